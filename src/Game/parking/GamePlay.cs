using System.Collections;
using System.Globalization;
using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Menus;
using BusBay.Engine.Driving;
using BusBay.Game.State;
using GarageStore = BusBay.Game.Garage.Store;
using BusBay.Game.Scenes;

namespace BusBay.Game.Parking;

/// <summary>
/// The parking level controller: sets up the chosen level and bus, watches the flags the zones raise (continue
/// offer, fail, parking spot, booking, unlock), and runs the pause, fail and complete sequences and the buttons
/// of their panels.
/// </summary>
public sealed class GamePlay : ControlLayout
{
    /// <summary>The bus has reached the parking target and the completion is not booked yet.</summary>
    public static bool dropBool;

    /// <summary>The level has failed.</summary>
    public static bool isFailed;

    /// <summary>The coins of the level just completed.</summary>
    public static int currentCoins;

    public AudioSource[] music = null!;
    public SceneObject[] Bus = null!;
    private SceneObject playerTag = null!;
    public SceneObject failPanel = null!;
    public SceneObject pausePanel = null!;
    public SceneObject completePanel = null!;
    public SceneObject vehicleButtons = null!;
    public SceneObject Coin_Info_Panel = null!;
    public SceneObject Controlss = null!;
    public SceneObject lv1 = null!;
    public SceneObject lv2 = null!;
    public SceneObject lv3 = null!;
    public SceneObject lv4 = null!;
    public SceneObject lv5 = null!;
    public SceneObject lv6 = null!;
    public SceneObject lv7 = null!;
    public SceneObject lv8 = null!;
    public SceneObject lv9 = null!;
    public SceneObject lv10 = null!;
    public SceneObject lv11 = null!;
    public SceneObject lv12 = null!;
    public SceneObject lv13 = null!;
    public SceneObject lv14 = null!;
    public SceneObject lv15 = null!;
    public SceneObject lv16 = null!;
    public SceneObject lv17 = null!;
    public SceneObject lv18 = null!;
    public SceneObject lv19 = null!;
    public SceneObject lv20 = null!;
    public SceneObject Planee = null!;
    public SceneObject[] cameras = null!;
    public SceneObject LoadingAd = null!;
    public Material[] Skyboxes = null!;
    private int ind;
    private bool checkcf;
    private int musicNum;
    public Label lvlText = null!;
    private bool check;
    public Label coins = null!;
    public SceneObject Loadinggg = null!;
    public SceneObject Loadinggggg = null!;
    private int RandomNumber;
    /// <summary>The stars and times of the complete panel.</summary>
    public RecordPanel record = null!;
    private RigidBody? _body;
    private VehicleController? _vehicle;
    private readonly RunTimer _runTime = new();

    /// <summary>The bus the player drives in this level run (set up before the first frame).</summary>
    public SceneObject? DrivenBus => playerTag;

    /// <summary>Seconds this run has been driven so far: from the bus's first move, time with the bus free to move, up
    /// to the booked completion.</summary>
    public float RunSeconds => _runTime.Seconds;

    /// <summary>The index in <see cref="cameras"/> of the camera last activated by <see cref="Camera"/>.</summary>
    public int ActiveCameraIndex => ind;

    /// <summary>The level roots by index, level N's at N - 1, one per row of the catalogue; the named fields
    /// <see cref="lv1"/> … <see cref="lv20"/> are the first of them (see <see cref="HoldLevelRoots"/>).</summary>
    public SceneObject[] levelRoots = null!;

    /// <summary>The root of a player's own level, built when one is played (empty and off otherwise).</summary>
    public SceneObject playerLevel = null!;

    /// <summary>The root object of level <paramref name="level"/> (from 1), or none.</summary>
    public SceneObject? LevelRoot(int level) => level >= 1 && level <= levelRoots.Length ? levelRoots[level - 1] : null;

    /// <summary>Takes the scene's level roots, one per catalogue row in order, and gives the first ones their names
    /// (<c>lv1</c>, <c>lv2</c>, … as far as the controller has named fields).</summary>
    public void HoldLevelRoots(SceneObject[] roots)
    {
        levelRoots = roots;
        for (int i = 0; i < roots.Length; i++) NamedRoot(i + 1)?.SetValue(this, roots[i]);
    }

    private static System.Reflection.FieldInfo? NamedRoot(int level) =>
        typeof(GamePlay).GetField("lv" + level.ToString(CultureInfo.InvariantCulture), System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);

    protected override void OnFirstFrame()
    {
        Clock.TimeScale = 1f;
        Planee.SetActive(true);
        int level = LevelSelection1.LevelNo;
        var mine = ParkingPlay.Mine;
        // A player's level has no number of the game's: the chip says it is one of the player's own.
        lvlText.Text = mine is not null ? "MY" : level.ToString(CultureInfo.InvariantCulture);
        RandomNumber = Random.Range(0, 3);
        checkcf = true;
        ind = 0;
        isFailed = false;
        check = false;
        Bus[GarageStore.counter].SetActive(true);
        playerTag = Bus[GarageStore.counter];
        _body = playerTag.GetComponent<RigidBody>();
        _vehicle = playerTag.GetComponent<VehicleController>();
        _runTime.Reset();
        SetControlSide();
        if (mine is not null || App.Catalog().PlaysParkingLevel(level))
        {
            playerTag.Transform.Position = RespawnPoses.Initial.Position;
            playerTag.Transform.Rotation = MathX.Euler(RespawnPoses.Initial.Euler);
            Scene.Skybox = Skyboxes[RandomNumber];
            (mine is not null ? playerLevel : LevelRoot(level)!).SetActive(true);
        }
        musicNum = Random.Range(0, music.Length);
        if (Store.GetInt(Keys.Music) == 0) music[musicNum].Play();
        else music[musicNum].Stop();
        dropBool = false;
        Ads.OnPause = false;
        Ads.HideTopBanner();
        Ads.HideTopRightBanner();
        Ads.ShowBannerTopLeft();
    }

    protected override void OnFrame()
    {
        _runTime.Tick(Clock.FrameTime, checkcf && _body is { IsKinematic: false }, _vehicle);
        // 1. A fail-zone contact opens the paid-continue offer, for the first and the second contact only.
        if ((Parkingg.counterr == 1 || Parkingg.counterr == 2) && Parkingg.mybool)
        {
            Coin_Info_Panel.SetActive(true);
            vehicleButtons.SetActive(false);
            Freeze(true);
            Parkingg.mybool = false;
        }
        // 2. The level has failed and nothing was booked yet.
        if (isFailed && checkcf && !dropBool)
        {
            checkcf = false;
            StartRoutine("GameFail");
        }
        // 3. The bus is in the final parking spot.
        if (ParkPoint1.isCollided1)
        {
            ParkPoint1.isCollided1 = false;
            StartRoutine("CompAd");
        }
        // 4. Book the completion once.
        if (dropBool && checkcf)
        {
            checkcf = false;
            currentCoins = Parkingg.Coinss;
            coins.Text = currentCoins.ToString(CultureInfo.InvariantCulture);
            Store.SetInt(Keys.TotalScore, Balance.Plus(Store.GetInt(Keys.TotalScore), currentCoins));
            BookRecord();
            check = true;
            dropBool = false;
        }
        // 5. Unlock the next level; a player's level books its own key instead, and no key of the game's.
        if (check)
        {
            int level = LevelSelection1.LevelNo;
            if (ParkingPlay.Mine is { } mine) Store.SetInt(mine.RecordKey, 1);
            else if (App.Catalog().PlaysParkingLevel(level)) Store.SetInt(Keys.ParkingLevel(level), 1);
            check = false;
        }
    }

    /// <summary>The stars and the best time of this run, kept in the frame the completion is booked.</summary>
    private void BookRecord()
    {
        if (ParkingPlay.Mine is { } mine)
        {
            record.Show(LevelRecords.Book(Store, mine.RecordKey, Parkingg.counterr, _runTime.Seconds, mine.ParSeconds(),
                Aids.DrivingAidsLayer.Assisted(Scene)));
            return;
        }
        int level = LevelSelection1.LevelNo;
        if (!App.Catalog().PlaysParkingLevel(level)) return;
        double par = ParTimes.ParSeconds(false, level, GarageStore.counter);
        record.Show(LevelRecords.Book(Store, false, level, Parkingg.counterr, _runTime.Seconds, par, Aids.DrivingAidsLayer.Assisted(Scene)));
    }

    /// <summary>Switches to the next camera of <see cref="cameras"/>.</summary>
    public void Camera()
    {
        for (int i = 0; i < cameras.Length; i++) cameras[i].SetActive(false);
        cameras[ind].SetActive(false);
        ind = ind == cameras.Length - 1 ? 0 : ind + 1;
        cameras[ind].SetActive(true);
    }

    public void ChangeSkybox() => Scene.Skybox = Skyboxes[0];

    public void Pause()
    {
        // The interstitial of a pause puts up no card: a pause is not a moment to wait for.
        Ads.OnPause = true;
        StartRoutine("PauseAd");
    }

    public void Resume()
    {
        Ads.OnPause = false;
        Clock.TimeScale = 1f;
        pausePanel.SetActive(false);
        vehicleButtons.SetActive(true);
        Ads.HideTopRightBanner();
    }

    public void Replay()
    {
        Clock.TimeScale = 1f;
        Loadinggg.SetActive(false);
        Controlss.SetActive(true);
        CallLater(nameof(DelayLoad), 1f);
        Loadinggggg.SetActive(true);
    }

    public void Next()
    {
        // A player's level has no next one: Next does what it does on the mode's last level.
        if (ParkingPlay.Mine is not null || LevelSelection1.LevelNo >= Content.ParkingLevels.Playable)
        {
            Levels();
            return;
        }
        LevelSelection1.LevelNo++;
        CallLater(nameof(DelayLoad), 1f);
        Loadinggggg.SetActive(true);
    }

    public void Levels() => Scenes.Load(BuildList.LevelSelection);

    /// <summary>Opens the replay viewer on the run just finished (the complete panel's "WATCH RUN").</summary>
    public void WatchRun() => GetComponent<Replays.WatchRun>()?.Watch();

    public void Home() => Scenes.Load(0);

    /// <summary>Back to the list of the player's own levels (the panels of a player's level have this button).</summary>
    public void MyLevels() => Scenes.Load(BuildList.MyLevels);

    public void complete() => completePanel.SetActive(true);

    public void AdLoad() => LoadingAd.SetActive(false);

    private void DelayLoad() => Scenes.Load(Scenes.ActiveBuildIndex);

    private IEnumerator PauseAd()
    {
        vehicleButtons.SetActive(false);
        LoadingAd.SetActive(true);
        yield return Wait.For(0.2f);
        yield return Wait.For(1f);
        LoadingAd.SetActive(false);
        pausePanel.SetActive(true);
        Ads.ShowInterstitial();
        Ads.ShowBannerTopRight();
        Clock.TimeScale = 0.01f;
    }

    private IEnumerator CompAd()
    {
        Freeze(true);
        LoadingAd.SetActive(true);
        vehicleButtons.SetActive(false);
        yield return Wait.For(4f);
        complete();
        LoadingAd.SetActive(false);
        Ads.ShowInterstitial();
        Ads.ShowBannerTopRight();
        dropBool = true;
    }

    private IEnumerator GameFail()
    {
        Clock.TimeScale = 1f;
        LoadingAd.SetActive(true);
        vehicleButtons.SetActive(false);
        yield return Wait.For(1f);
        LoadingAd.SetActive(false);
        failPanel.SetActive(true);
        Ads.ShowInterstitial();
        Ads.ShowBannerTopLeft();
        Ads.ShowBannerTopRight();
        Log.Info("1");
        CallLater(nameof(AdLoad), 2f);
        isFailed = false;
    }

    /// <summary>Puts the bus back at the last checkpoint passed (or restarts the level when none was).</summary>
    public void Reset_Position()
    {
        Planee.SetActive(true);
        Freeze(true);
        Log.Info("_GamePlay Resett");
        int checkpoint = Parkingg.counterCheckPoint;
        if (checkpoint >= 1 && checkpoint <= 3)
        {
            if (ParkingPlay.Row(App.Catalog()) is { } row)
            {
                var pose = row.Pose(checkpoint);
                playerTag.Transform.Position = pose.Position;
                playerTag.Transform.Rotation = MathX.Euler(pose.Euler);
            }
        }
        else
        {
            Replay();
        }
        Clock.TimeScale = 1f;
        Coin_Info_Panel.SetActive(false);
        isFailed = false;
        vehicleButtons.SetActive(true);
        Freeze(false);
    }

    private void Freeze(bool frozen)
    {
        var body = playerTag.GetComponent<RigidBody>();
        if (body is not null) body.IsKinematic = frozen;
    }
}
