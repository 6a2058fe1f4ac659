using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Game.Menus;
using BusBay.Game.State;

namespace BusBay.Game.Route;

/// <summary>
/// Sits on every bus of the route level scene and reacts to the zones of the course: collects coins, moves the
/// respawn marker at checkpoints, spends a chance or fails the level at fail zones, removes stop markers, and
/// books the coins and the unlock and completes the level at the finish.
/// </summary>
public sealed class PlayerControllerNew : Script
{
    /// <summary>Seconds from reaching the finish to the completion sequence.</summary>
    public const float CompleteDelay = 3f;

    public GamePlayNew player = null!;
    public DrivingButton bus = null!;
    public int totalChances;
    public int levelCoins;
    public AudioSource coinSound = null!;
    public ChaseCamera vehicleCam = null!;

    private bool _finished;

    /// <summary>Fail-zone contacts in this run.</summary>
    public int FailContacts { get; private set; }

    /// <summary>The finish of this run has been booked.</summary>
    public bool Finished => _finished;

    protected override void OnTriggerEntered(Collider other)
    {
        var zone = other.Owner;
        // Several entries can arrive in one physics step; one that belongs to a zone already used up (switched
        // off or taken) counts for nothing.
        if (!zone.ActiveInHierarchy || zone.DestroyRequested) return;
        string tag = zone.Tag;
        if (tag == ZoneTags.Coin)
        {
            Destroy(zone);
            coinSound.Play();
            levelCoins += 10;
            player.coins.Text = CoinTexts.Of(levelCoins);
        }
        else if (tag == ZoneTags.Check1)
        {
            player.temp.Transform.Position = zone.Transform.Position;
        }
        else if (tag == ZoneTags.Failed)
        {
            zone.SetActive(false);
            FailContacts++;
            if (totalChances <= 0)
            {
                player.GameFail();
            }
            else
            {
                totalChances--;
                player.chancePanel.SetActive(true);
            }
            Owner.GetComponent<RigidBody>()!.IsKinematic = true;
        }
        else if (tag == ZoneTags.Stop)
        {
            Destroy(zone);
        }
        else if (tag == ZoneTags.Finish)
        {
            // The run's coins are booked once: driving out of the finish and back in must not pay them again.
            if (_finished) return;
            _finished = true;
            zone.GetChild(0).SetActive(true);
            player.compCoins.Text = CoinTexts.Of(levelCoins);
            Store.SetInt(Keys.TotalScore, Balance.Plus(Store.GetInt(Keys.TotalScore), levelCoins));
            // The next route opens in the same frame as the coins are paid, so the two reach the disk together: a
            // quit while the panel is still on its way keeps both. The panel writes the same key again.
            player.StoreCompletion();
            player.BookRecord(FailContacts);
            bus.Held = true;
            CallLater(nameof(Complete), CompleteDelay);
        }
    }

    private void Complete() => player.GameComplete();
}
