/*
 * Checks the loading overlays from opening to scene change, including failed loads, and the timed
 * splash screen. Most loader tests use LoaderFixture, where the test sets the reported progress by
 * hand and steps frames; others run the full game's level lists, and one builds a scene on a
 * second thread. Reported progress is divided by 0.9 before it is shown, because a load is held at
 * 0.9 until activation is allowed. Time is simulated, 0.05 seconds a frame, so waits of seconds
 * pass by stepping.
 */
using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Game.Content;
using BusBay.Engine.Testing;
using BusBay.Game.Menus;
using BusBay.Game.Scenes;

namespace BusBay.Game.Tests;

public class LoadingTests
{
    /// <summary>
    /// The bar value is reported / 0.9 and the label is that times 100, rounded: 0.45 gives 0.5 and
    /// "50 %". The true and false rows expect the same results from the slider and the fill image.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, "0 %", 0f)]
    [InlineData(true, 0.45f, "50 %", 0.5f)]
    [InlineData(true, 0.5625f, "62 %", 0.625f)] // 62.5 exactly: the tie goes to the even number
    [InlineData(true, 0.3375f, "38 %", 0.3375f / 0.9f)] // a hair above 0.375 in single precision
    [InlineData(false, 0f, "0 %", 0f)]
    [InlineData(false, 0.45f, "50 %", 0.5f)]
    [InlineData(false, 0.5625f, "62 %", 0.625f)]
    [InlineData(false, 0.3375f, "38 %", 0.3375f / 0.9f)]
    public void A_held_load_shows_its_progress_as_a_whole_percentage_and_on_the_bar(bool slider, float reported, string label, float bar)
    {
        // The target's builder sets the progress as the load starts, so the loader's first pass
        // already shows it and no extra step is needed.
        var f = LoaderFixture.Create(slider, reported).UntilLoadStarts();

        Assert.Equal(label, f.Parts.Percentage.Text);
        Assert.Equal(bar, f.Bar);
        Assert.Equal(bar, f.Loader.ShownProgress);
        // Below 0.9 the load must stay held, with no release of unused assets requested yet.
        Assert.False(f.Load!.AllowActivation);
        Assert.Equal(0, f.H.App.Scenes.ReleaseRequests);

        // The loader keeps watching: a later reading moves the label and the bar on the next pass.
        f.Load.ManualProgress = 0.675f;
        f.H.Step();
        Assert.Equal("75 %", f.Parts.Percentage.Text);
        // 0.675 / 0.9 is 0.75 on paper but may be off by a rounding error in single precision,
        // hence five decimals.
        Assert.Equal(0.75f, f.Bar, 5);
        Assert.Equal("List", f.H.Scene.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_the_held_progress_the_bar_is_full_activation_is_allowed_and_unused_assets_are_released(bool slider)
    {
        var f = LoaderFixture.Create(slider, 0.9f).UntilLoadStarts();

        Assert.Equal("100 %", f.Parts.Percentage.Text);
        Assert.Equal(1f, f.Bar);
        Assert.True(f.Load!.AllowActivation);
        Assert.Equal(1, f.H.App.Scenes.ReleaseRequests);

        // The fixture's Load property asks the app for the current load at each call, so the
        // reference is kept before the step that swaps the scene.
        var load = f.Load;
        f.H.Step();
        Assert.Equal("Target", f.H.Scene.Name);
        Assert.True(load.IsDone);
    }

    [Fact]
    public void The_label_text_is_only_replaced_when_the_percentage_changes()
    {
        var f = LoaderFixture.Create(true, 0.45f).UntilLoadStarts();
        string shown = f.Parts.Percentage.Text;
        f.Load!.ManualProgress = 0.4501f; // still 50 %
        f.H.Step(3);
        // Compares references, not text: a newly formatted "50 %" would be equal but still fail.
        // 0.4501 / 0.9 is about 0.5001, so the percentage has not moved.
        Assert.Same(shown, f.Parts.Percentage.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void While_the_bar_moves_a_frame_allocates_nothing(bool slider)
    {
        var f = LoaderFixture.Create(slider, 0.1f).UntilLoadStarts();
        // Warm-up: one-time allocations happen here, outside the measurement. It covers roughly 11
        // % to 32 %.
        for (int i = 0; i < 20; i++) { f.Load!.ManualProgress = 0.1f + i * 0.01f; f.H.Step(); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        // A step of 0.009 is one percent on the label, so the text changes in each of these
        // frames, from 33 % to 92 %, and must come from strings that already exist. The last value
        // is 0.831, below 0.9, so no scene change falls inside the measurement.
        for (int i = 0; i < 60; i++) { f.Load!.ManualProgress = 0.3f + i * 0.009f; f.H.Step(); }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("92 %", f.Parts.Percentage.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Showing_the_overlay_again_does_not_start_a_second_load(bool slider)
    {
        var f = LoaderFixture.Create(slider, 0.2f).UntilLoadStarts();
        var first = f.Load;

        f.Parts.Root.SetActive(false);
        f.H.Step();
        f.Parts.Root.SetActive(true);
        // Five seconds outlasts the start delays the game's lists use, so a second start scheduled
        // by reopening would have shown up as a different load object.
        f.H.Seconds(5f);

        Assert.Same(first, f.Load);
    }

    [Theory]
    [InlineData(BuildList.LevelSelection, "LevelSelection1.Level01", 4f)]
    [InlineData(BuildList.LevelSelection2, "LevelSelection2.SelectLevel", 0.2f)]
    public void A_loader_starts_loading_its_delay_and_one_frame_after_its_overlay_opens(string list, string level, float delay)
    {
        var h = MenuFixtures.Game();
        h.Load(list);
        h.Press(level); // the overlay opens in the frame of the click
        h.Step();       // its set-up runs before the next frame and schedules the start
        Assert.True(h.Script<LoadingScreen>().IsCallPending("LoadingEnable"));
        Assert.Null(h.App.Scenes.CurrentBackgroundLoad);

        // Returns -1 if no load starts within 200 frames, which then fails the comparison below.
        int frames = MenuFixtures.FramesUntilBackgroundLoad(h, 200);

        // A delay of 4 seconds is 80 frames, plus one, so 81; 0.2 seconds gives 5. Rounding comes
        // before the cast because the cast truncates, and a quotient just under 80 would become
        // 79.
        Assert.Equal((int)MathF.Round(delay / MenuFixtures.FrameTime) + 1, frames);
        Assert.Equal(LoadingPriority.High, h.App.Scenes.BackgroundPriority);
    }

    [Theory]
    [InlineData(BuildList.LevelSelection, "LevelSelection1.Level01")]
    [InlineData(BuildList.LevelSelection2, "LevelSelection2.SelectLevel")]
    public void A_loader_whose_scene_is_not_in_the_build_closes_and_leaves_the_list_usable(string list, string level)
    {
        var h = MenuFixtures.Game();
        h.Load(list);
        // Must be set before the press, since the loader reads the name when its delayed start
        // runs.
        h.Script<LoadingScreen>().SceneName = "Level99";

        h.Press(level);
        Assert.True(h.IsActive("Loading"));
        Assert.False(h.IsActive("LevelsPanel"));
        h.Seconds(5f);

        // Exactly one line after five seconds shows that the loader gives up instead of trying
        // again each frame.
        Assert.Equal(1, h.App.Log.Lines.Count(l => l.Contains("\"Level99\"")));
        Assert.False(h.IsActive("Loading"));
        Assert.True(h.IsActive("LevelsPanel"));
        Assert.Equal(list, h.Scene.Name);

        // The list works again, and another try fails the same clean way.
        h.Press(level);
        Assert.True(h.IsActive("Loading"));
        h.Seconds(5f);
        Assert.Equal(2, h.App.Log.Lines.Count(l => l.Contains("\"Level99\"")));
        Assert.False(h.IsActive("Loading"));
        Assert.True(h.IsActive("LevelsPanel"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_that_fails_to_build_closes_the_overlay_and_the_failure_is_logged_once(bool slider)
    {
        var f = LoaderFixture.Create(slider, 0.45f, failBuild: true);
        bool reported = false;
        // Subscribed before the load starts, so the event cannot be missed.
        f.Loader.LoadFailed += () => reported = true;
        f.UntilLoadStarts();
        // UntilLoadStarts returns while the failed load is still the current one; these frames let
        // the loader notice the failure and close.
        f.H.Step(3);

        Assert.True(reported);
        Assert.False(f.Parts.Root.ActiveSelf);
        Assert.Equal("List", f.H.Scene.Name);
        Assert.Null(f.H.App.Scenes.CurrentBackgroundLoad);
        Assert.Equal(0, f.H.App.Scenes.ReleaseRequests);
        Assert.Single(f.H.App.Log.Lines, l => l.Contains("\"Target\"") && l.Contains("the level data is damaged"));
    }

    [Fact]
    public void A_level_built_on_the_loader_thread_moves_the_bar_while_the_menu_keeps_running_and_then_takes_over()
    {
        // Leaves the background load mode at its default, unlike the fixtures, because this test
        // needs the scene to be built on another thread.
        var app = new App(SavedSettings.InMemory());
        var h = new Harness(app, MenuFixtures.FrameTime);
        using var halfway = new ManualResetEventSlim();
        using var finish = new ManualResetEventSlim();
        int builderThread = 0;
        // Waits between the two threads: only a hang runs out of them, never a slow or busy machine.
        var patience = TimeSpan.FromMinutes(1);
        LoadingOverlayParts parts = null!;
        app.Scenes.Add("List", scene =>
        {
            parts = MenuUi.LoadingOverlay(UiKit.Canvas(scene), "Loading", "LOADING", 0, LoadingBar.Fill);
            parts.Root.AddComponent(new Loadingg { loadingImg = parts.Fill!, precentage_lbl = parts.Percentage, SceneName = "Level" });
            parts.Root.SetActive(true);
        });
        app.Scenes.Add("Level", scene =>
        {
            // Written before halfway is set and read after the test has waited for it, so the test
            // thread sees the value.
            builderThread = Environment.CurrentManagedThreadId;
            scene.BuildProgress?.Invoke(0.5f);
            halfway.Set();
            // Holds the build at the halfway point until the test has looked at the bar. On the
            // test thread this would block until the patience runs out, as finish is set further
            // down by that same thread.
            finish.Wait(patience);
            scene.CreateObject("LevelMarker");
        });
        h.Load("List");
        Assert.True(h.StepUntil(() => app.Scenes.CurrentBackgroundLoad is not null, 1f));
        var load = app.Scenes.CurrentBackgroundLoad!;
        Assert.True(halfway.Wait(patience));

        h.Step(3); // the menu goes on drawing frames while the level is being built
        // A builder's own 0.5 is shown as 50 %, whereas a hand-set load progress needs 0.45 for
        // that.
        Assert.Equal("50 %", parts.Percentage.Text);
        Assert.Equal(0.5f, parts.Fill!.FillAmount);
        Assert.Equal("List", h.Scene.Name);
        Assert.NotEqual(Environment.CurrentManagedThreadId, builderThread);

        finish.Set();
        // The loader thread finishes in its own time; once it has, the level takes over within a few frames.
        Assert.True(load.WaitUntilBuilt(patience));
        Assert.True(h.StepUntil(() => h.Scene.Name == "Level", 5f));
        Assert.NotNull(h.Scene.Find("LevelMarker"));
    }

    [Fact]
    public void The_splash_moves_on_to_the_main_menu_after_six_seconds_even_after_a_paused_level()
    {
        var h = MenuFixtures.Game();
        // Stands for a level left while paused. At this scale six seconds would take 600, so the
        // splash has to restore normal speed, as checked below.
        h.App.Clock.TimeScale = 0.01f;
        h.App.Start(0);
        h.Step();
        Assert.Equal(BuildList.Splash, h.Scene.Name);
        Assert.Equal(1f, h.App.Clock.TimeScale);

        // With the one step above this comes to 5.95 seconds, just short of six; the next 0.2
        // carries it to 6.15.
        h.Seconds(5.9f);
        Assert.Equal(BuildList.Splash, h.Scene.Name);
        h.Seconds(0.2f);
        Assert.Equal(BuildList.MainMenu, h.Scene.Name);
    }

    [Fact]
    public void The_splash_bar_fills_over_the_six_seconds()
    {
        var h = MenuFixtures.Game();
        h.Load(BuildList.Splash);
        var bar = h.Component<BusBay.Engine.UI.Image>("Bar");
        h.Seconds(3f);
        Assert.InRange(bar.FillAmount, 0.45f, 0.55f);
        // Stops at 5.9 seconds, where the bar should be near 0.98, because at six the main menu
        // replaces the scene that holds it.
        h.Seconds(2.9f);
        Assert.InRange(bar.FillAmount, 0.95f, 1f);
    }
}
