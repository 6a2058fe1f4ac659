using System.Collections;
using System.Globalization;
using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Garage;
using BusBay.Game.Menus;
using BusBay.Engine.Driving;
using BusBay.Game.State;
using BusBay.Game.Scenes;

namespace BusBay.Game.Route;

/// <summary>
/// The controller of the route level scene: puts out the chosen level and bus, starts the music and the sky,
/// shows the fail, pause and complete panels behind an advertisement, serves the panel and driving-screen
/// buttons, and sells a continue from the last checkpoint for 50 coins.
/// </summary>
public sealed class GamePlayNew : ControlLayout
{
    /// <summary>What a continue from the last checkpoint costs.</summary>
    public const int ContinuePrice = Prices.Continue;

    public AudioSource[] music = null!;
    public SceneObject[] Player = null!;
    public SceneObject[] Cam = null!;
    public SceneObject[] Level = null!;
    public Material[] Sky = null!;
    public SceneObject temp = null!;
    public SceneObject failPanel = null!;
    public SceneObject pausePanel = null!;
    public SceneObject completePanel = null!;
    public SceneObject loadingPanel = null!;
    public SceneObject adLoading = null!;
    public SceneObject chancePanel = null!;
    public SceneObject lessCoinsPanel = null!;
    public Label levelNo = null!;
    public Label coins = null!;
    public Label compCoins = null!;
    private int camNo;
    private int musicNum;
    public SceneObject plane = null!;
    /// <summary>The stars and times of the complete panel.</summary>
    public RecordPanel record = null!;
    /// <summary>The line of the pause panel that says which route this is.</summary>
    public Label pauseLevel = null!;
    /// <summary>The root of a player's own route, built when one is played (empty and off otherwise).</summary>
    public SceneObject playerLevel = null!;
    private readonly RunTimer _runTime = new();
    private bool _booked;

    /// <summary>The player's route this run plays, or null when it plays one of the game's.</summary>
    public static PlayerLevel? Mine => MyLevelsList.Chosen is { Kind: Content.LevelKind.Route } mine ? mine : null;

    /// <summary>The root of the level this run plays: a player's route, or the entry of <see cref="Level"/> chosen.</summary>
    public SceneObject PlayedRoot => Mine is not null ? playerLevel : Level[LevelSelection2.LevelNo];

    /// <summary>The course and continues of the level this run plays.</summary>
    public RouteLevel? PlayedLevel => PlayedRoot.GetComponent<RouteLevel>();

    /// <summary>Seconds this run has been driven so far: from the bus's first move, time with the bus free to move, up
    /// to the finish.</summary>
    public float RunSeconds => _runTime.Seconds;

    /// <summary>The bus being driven in this run.</summary>
    public SceneObject ActiveBus => Player[Garage.Store.counter];

    /// <summary>This run's music track.</summary>
    public AudioSource Track => music[musicNum];

    /// <summary>The camera that the last <see cref="ChangeCam"/> switched to (0 before any).</summary>
    public int CameraIndex => camNo;

    protected override void OnCreated()
    {
        plane.SetActive(true);
        PlayedRoot.SetActive(true);
        Player[Garage.Store.counter].SetActive(true);
    }

    protected override void OnFirstFrame()
    {
        Clock.TimeScale = 1f;
        musicNum = Random.Range(0, music.Length);
        if (Store.GetInt(Keys.Music) != 0) music[musicNum].Stop();
        else music[musicNum].Play();
        Scene.Skybox = Sky[Random.Range(0, Sky.Length)];
        camNo = 0;
        var mine = Mine;
        // A player's route has no number of the game's: the chip says it is one of the player's own.
        levelNo.Text = mine is not null ? "MY" : (LevelSelection2.LevelNo + 1).ToString(CultureInfo.InvariantCulture);
        var route = PlayedLevel;
        pauseLevel.Text = mine is not null ? "MY LEVEL  ·  " + mine.Title.ToUpperInvariant()
            : "ROUTE " + levelNo.Text + " OF " + Level.Length.ToString(CultureInfo.InvariantCulture) +
              (string.IsNullOrEmpty(route?.title) ? "" : "  ·  " + route.title.ToUpperInvariant());
        SetControlSide();
        _runTime.Reset();
        _booked = false;
        Ads.OnPause = false;
        Ads.HideTopBanner();
        Ads.HideTopRightBanner();
        Ads.ShowBannerTopLeft();
    }

    protected override void OnFrame()
    {
        var bus = ActiveBus;
        _runTime.Tick(Clock.FrameTime, !_booked && !bus.GetComponent<RigidBody>()!.IsKinematic, bus.GetComponent<VehicleController>());
    }

    /// <summary>Stores the completion key of the level this run plays: "lv" + (<see cref="LevelSelection2.LevelNo"/> + 1),
    /// or a player's route's own key (and then no key of the game's).</summary>
    public void StoreCompletion()
    {
        if (Mine is { } mine) Store.SetInt(mine.RecordKey, 1);
        else Store.SetInt(Keys.RouteLevel(LevelSelection2.LevelNo + 1), 1);
    }

    /// <summary>Books the stars and the best time of this run: called in the frame the finish is booked.</summary>
    public void BookRecord(int contacts)
    {
        if (_booked) return;
        _booked = true;
        if (Mine is { } mine)
        {
            record.Show(LevelRecords.Book(Store, mine.RecordKey, contacts, _runTime.Seconds, mine.ParSeconds(),
                Aids.DrivingAidsLayer.Assisted(Scene)));
            return;
        }
        int number = LevelSelection2.LevelNo + 1;
        double par = ParTimes.ParSeconds(true, number, Garage.Store.counter);
        record.Show(LevelRecords.Book(Store, true, number, contacts, _runTime.Seconds, par, Aids.DrivingAidsLayer.Assisted(Scene)));
    }

    /// <summary>Shows a panel after the advertisement: "F" fail, "P" pause, "C" complete (which also unlocks the
    /// next level); any other text only runs the advertisement.</summary>
    private IEnumerator ShowPanel(string action)
    {
        music[musicNum].Pause();
        adLoading.SetActive(true);
        yield return Wait.For(2f);
        ShowAd(action);
        yield return Wait.For(0.5f);
        adLoading.SetActive(false);
        switch (action)
        {
            case "F":
                failPanel.SetActive(true);
                break;
            case "P":
                pausePanel.SetActive(true);
                break;
            case "C":
                completePanel.SetActive(true);
                StoreCompletion();
                break;
        }
    }

    private void ShowAd(string ad)
    {
        _ = ad;
        Ads.ShowInterstitial();
        Ads.ShowBannerTopRight();
    }

    public void GameFail() => StartRoutine(ShowPanel("F"));

    public void GamePause()
    {
        // The interstitial of a pause puts up no card: a pause is not a moment to wait for.
        Ads.OnPause = true;
        StartRoutine(ShowPanel("P"));
        Body.IsKinematic = true;
    }

    public void GameComplete() => StartRoutine(ShowPanel("C"));

    public void ChangeCam()
    {
        for (int i = 0; i < Cam.Length; i++) Cam[i].SetActive(false);
        if (camNo >= Cam.Length - 1) camNo = 0;
        else camNo++;
        Cam[camNo].SetActive(true);
    }

    public void Resume()
    {
        Ads.OnPause = false;
        Clock.TimeScale = 1f;
        Body.IsKinematic = false;
        pausePanel.SetActive(false);
        if (Store.GetInt(Keys.Music) == 0) music[musicNum].Play();
        Ads.HideTopRightBanner();
    }

    public void Replay()
    {
        CallLater(nameof(DelayLoad), 1f);
        loadingPanel.SetActive(true);
    }

    private void DelayLoad() => Scenes.Load(Scenes.ActiveBuildIndex);

    public void Home() => Scenes.Load(0);

    public void Next()
    {
        // A player's route has no next one: Next does what it does on the mode's last level.
        if (Mine is not null || LevelSelection2.LevelNo >= Level.Length - 1)
        {
            GoToLevels();
            return;
        }
        LevelSelection2.LevelNo++;
        loadingPanel.SetActive(true);
        CallLater(nameof(DelayLoad), 1f);
    }

    public void GoToLevels() => Scenes.Load(BuildList.LevelSelection2);

    /// <summary>Opens the replay viewer on the run just finished (the complete panel's "WATCH RUN").</summary>
    public void WatchRun() => GetComponent<Replays.WatchRun>()?.Watch();

    /// <summary>Back to the list of the player's own levels (the panels of a player's route have this button).</summary>
    public void MyLevels() => Scenes.Load(BuildList.MyLevels);

    /// <summary>The paid continue: 50 coins put the bus back at the respawn marker; without them the less-coins
    /// panel comes up and the bus stays where it stopped.</summary>
    public void ResetPosition()
    {
        int t = Store.GetInt(Keys.TotalScore);
        var body = Body;
        body.IsKinematic = true;
        if (t < ContinuePrice)
        {
            lessCoinsPanel.SetActive(true);
        }
        else
        {
            body.IsKinematic = false;
            Store.SetInt(Keys.TotalScore, Store.GetInt(Keys.TotalScore) - ContinuePrice);
            var bus = ActiveBus.Transform;
            bus.Position = temp.Transform.Position;
            bus.Rotation = temp.Transform.Rotation;
            Clock.TimeScale = 1f;
        }
        chancePanel.SetActive(false);
        plane.SetActive(true);
    }

    public void NotNow()
    {
        chancePanel.SetActive(false);
        lessCoinsPanel.SetActive(false);
        GameFail();
    }

    private RigidBody Body => ActiveBus.GetComponent<RigidBody>()
                              ?? throw new InvalidOperationException($"The bus '{ActiveBus.Name}' has no rigid body.");
}
