using System.Globalization;
using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.UI;
using BusBay.Game.State;

namespace BusBay.Game.Parking;

/// <summary>
/// Sits on each bus of a parking level and turns its contacts with the level's zones into the shared flags and
/// counters the level controller reads: fail-zone contacts, the last checkpoint, coins and the parking target.
/// </summary>
public sealed class Parkingg : Script
{
    public SceneObject Planee = null!;

    /// <summary>Fail-zone contacts in this level run.</summary>
    public static int counterr;

    /// <summary>A fail-zone contact happened and the continue offer has not been opened for it yet.</summary>
    public static bool mybool;

    /// <summary>The checkpoint entered last: 0 none, 1, 2 or 3.</summary>
    public static int counterCheckPoint;

    public Label CoinsTxt = null!;

    /// <summary>Coins earned in this level run, 10 for every coin picked up.</summary>
    public static int Coinss;

    public AudioSource CoinSound = null!;

    private int _shownCoins = int.MinValue;

    protected override void OnFirstFrame()
    {
        Clock.TimeScale = 1f;
        Planee.SetActive(true);
        mybool = false;
        counterr = 0;
        counterCheckPoint = 0;
        Coinss = 0;
    }

    protected override void OnFrame()
    {
        if (counterr >= 3) GamePlay.isFailed = true;
        if (Coinss != _shownCoins)
        {
            _shownCoins = Coinss;
            CoinsTxt.Text = Coinss.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        var zone = other.Owner;
        string tag = zone.Tag;
        if (tag == ZoneTags.Check1) counterCheckPoint = 1;
        if (tag == ZoneTags.Check2) counterCheckPoint = 2;
        if (tag == ZoneTags.Check3) counterCheckPoint = 3;
        if (tag == ZoneTags.ParkPoint)
        {
            Log.Info("parked");
            GamePlay.dropBool = true;
        }
        if (tag == ZoneTags.Failed)
        {
            Log.Info("Failed");
            Planee.SetActive(false);
            mybool = true;
            counterr++;
        }
        if (tag == ZoneTags.Coin)
        {
            Destroy(zone);
            CoinSound.Play();
            Coinss += 10;
        }
    }
}
