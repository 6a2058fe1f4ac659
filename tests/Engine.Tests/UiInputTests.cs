using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Testing;
using BusBay.Engine.UI;

namespace BusBay.Engine.Tests;

public class UiInputTests
{
    private sealed class Screen
    {
        public Harness H = null!;
        public readonly List<string> Clicks = new();
        public SceneObject Back = null!, Front = null!, Panel = null!, Overlay = null!;
    }

    /// <summary>Two overlapping buttons (Front drawn over Back), a pointer-blocking panel and a see-through overlay, all
    /// around the canvas point (500, 500).</summary>
    private static Screen Make()
    {
        var sc = new Screen();
        sc.H = TestWorld.Run(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            SceneObject Element(string name, Vector2 at, Vector2 size)
            {
                var o = canvas.CreateChild(name, new Vector3(at, 0f));
                o.AddComponent<UiRect>().Size = size;
                return o;
            }
            sc.Back = Element("Back", new Vector2(500f, 500f), new Vector2(300f, 100f));
            sc.Back.AddComponent<Image>();
            sc.Back.AddComponent<Button>().OnClick("Menu.Back", () => sc.Clicks.Add("Back"));
            sc.Front = Element("Front", new Vector2(600f, 500f), new Vector2(300f, 100f));
            sc.Front.AddComponent<Image>();
            sc.Front.AddComponent<Button>().OnClick("Menu.Front", () => sc.Clicks.Add("Front"));
            sc.Front.CreateChild("Caption").AddComponent<Label>().Text = "Front";
            sc.Overlay = Element("Overlay", new Vector2(960f, 540f), new Vector2(1920f, 1080f));
            sc.Overlay.AddComponent<Image>(); // drawn over everything but lets clicks through
            sc.Panel = Element("Panel", new Vector2(960f, 540f), new Vector2(1920f, 1080f));
            sc.Panel.AddComponent<Image>().BlocksPointer = true;
            sc.Panel.SetActive(false);
        });
        return sc;
    }

    public enum Change { None, FrontHidden, FrontDisabled, PanelShown, PanelImageDisabled }

    [Theory]
    [InlineData(Change.None, 550f, "Front")]          // overlap: the topmost wins
    [InlineData(Change.None, 400f, "Back")]           // only Back is there
    [InlineData(Change.None, 1000f, "")]              // nothing pressable
    [InlineData(Change.FrontHidden, 550f, "Back")]
    [InlineData(Change.FrontDisabled, 550f, "")]      // a disabled button ignores the click and still covers Back
    [InlineData(Change.FrontDisabled, 700f, "")]
    [InlineData(Change.PanelShown, 400f, "")]          // a blocking panel stops clicks beneath
    [InlineData(Change.PanelImageDisabled, 400f, "Back")]
    public void A_click_goes_to_the_topmost_active_button_under_the_pointer(Change change, float x, string clicked)
    {
        var sc = Make();
        switch (change)
        {
            case Change.FrontHidden: sc.Front.SetActive(false); break;
            case Change.FrontDisabled: sc.Front.GetComponent<Button>()!.Enabled = false; break;
            case Change.PanelShown: sc.Panel.SetActive(true); break;
            case Change.PanelImageDisabled: sc.Panel.SetActive(true); sc.Panel.GetComponent<Image>()!.Enabled = false; break;
        }
        sc.H.Click(new Vector2(x, 500f));
        Assert.Equal(clicked.Length == 0 ? Array.Empty<string>() : new[] { clicked }, sc.Clicks);
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_button()
    {
        var sc = Make();
        var input = sc.H.App.Input;
        var ui = sc.H.App.Ui;
        input.SetPointer(ui.ToScreen(new Vector2(400f, 500f)), true);
        sc.H.Step();
        Assert.Equal(ButtonState.Pressed, sc.Back.GetComponent<Button>()!.State);
        input.SetPointer(ui.ToScreen(new Vector2(1500f, 900f)), true);
        sc.H.Step();
        input.SetPointer(ui.ToScreen(new Vector2(1500f, 900f)), false);
        sc.H.Step();
        Assert.Empty(sc.Clicks);
        Assert.Equal(ButtonState.Normal, sc.Back.GetComponent<Button>()!.State);
        input.SetPointer(ui.ToScreen(new Vector2(400f, 500f)), false);
        sc.H.Step();
        Assert.Equal(ButtonState.Hover, sc.Back.GetComponent<Button>()!.State);
    }

    [Fact]
    public void A_window_of_another_size_maps_onto_the_reference_canvas()
    {
        var sc = Make();
        sc.H.App.Ui.ScreenSize = new Vector2(1280f, 720f);
        sc.H.Click(new Vector2(400f, 500f));
        Assert.Equal(new[] { "Back" }, sc.Clicks);
        Assert.True(Vector2.Distance(new Vector2(400f, 500f), sc.H.App.Ui.ToCanvas(new Vector2(266.6667f, 333.3333f))) < 0.01f);
    }

    [Fact]
    public void A_failing_handler_is_logged_the_other_handlers_run_and_the_game_goes_on()
    {
        var sc = Make();
        sc.Back.GetComponent<Button>()!.OnClick("Menu.Broken", () => throw new InvalidOperationException("boom"));
        sc.Back.GetComponent<Button>()!.OnClick("Menu.After", () => sc.Clicks.Add("After"));
        sc.H.Click(new Vector2(400f, 500f));
        Assert.Equal(new[] { "Back", "After" }, sc.Clicks);
        Assert.Single(sc.H.App.Log.Lines, l => l.Contains("Menu.Broken") && l.Contains("boom"));
        Assert.Equal(1, sc.H.App.ScriptErrors);
        sc.H.Step(3);

        sc.H.App.RethrowScriptErrors = true;
        Assert.Throws<InvalidOperationException>(() => sc.H.Click(new Vector2(400f, 500f)));
    }

    [Fact]
    public void A_shortcut_key_presses_only_a_button_that_can_be_pressed()
    {
        var sc = Make();
        var back = sc.Back.GetComponent<Button>()!;
        back.Shortcut = Key.Escape;
        sc.Back.SetActive(false);
        sc.H.App.Input.TapKey(Key.Escape);
        sc.H.Step();
        Assert.Empty(sc.Clicks);
        sc.Back.SetActive(true);
        sc.Panel.SetActive(true); // a panel over the button: the key must not press what the player cannot see
        sc.H.App.Input.TapKey(Key.Escape);
        sc.H.Step();
        Assert.Empty(sc.Clicks);
        sc.Panel.SetActive(false);
        sc.H.App.Input.TapKey(Key.Escape);
        sc.H.Step();
        Assert.Equal(new[] { "Back" }, sc.Clicks);
    }

    private sealed class InputLog : Script
    {
        public readonly List<string> Seen = new();
        protected override void OnFrame()
        {
            var i = Input;
            var parts = new List<string>();
            if (i.PointerPressed) parts.Add("down");
            if (i.PointerReleased) parts.Add("up");
            if (i.KeyPressed(Key.Space)) parts.Add("space");
            if (i.KeyHeld(Key.Space)) parts.Add("space-held");
            for (int t = 0; t < i.TouchCount; t++)
            {
                var touch = i.GetTouch(t);
                parts.Add($"touch{touch.Id} {touch.Phase} {touch.Delta.X}");
            }
            Seen.Add(string.Join(",", parts));
        }
    }

    [Fact]
    public void Input_edges_last_one_frame_and_the_mouse_acts_as_touch_0()
    {
        var h = TestWorld.Run(s => TestWorld.Add<InputLog>(s, "log"));
        var log = h.Scene.Find("log")!.GetComponent<InputLog>()!;
        var input = h.App.Input;
        log.Seen.Clear();
        void Frame(Action a) { a(); h.Step(); }

        Frame(() => input.SetPointer(new Vector2(100f, 100f), true));
        Frame(() => { });
        Frame(() => input.SetPointer(new Vector2(130f, 100f), true));
        Frame(() => input.SetPointer(new Vector2(130f, 100f), false));
        Frame(() => { });
        Frame(() => { input.SetPointer(new Vector2(10f, 10f), true); input.SetPointer(new Vector2(10f, 10f), false); });
        Frame(() => { });
        Frame(() => input.SetKey(Key.Space, true));
        Frame(() => { });
        Frame(() => input.SetKey(Key.Space, false));
        Assert.Equal(new[]
        {
            "down,touch0 Began 0",
            "touch0 Stationary 0",
            "touch0 Moved 30",
            "up,touch0 Ended 0",
            "",
            "down,up,touch0 Began 0", // pressed and let go within one frame
            "touch0 Ended 0",
            "space,space-held",
            "space-held",
            "",
        }, log.Seen);
    }

    [Fact]
    public void Real_touches_win_over_the_mouse_and_report_movement_once()
    {
        var h = TestWorld.Run(s => TestWorld.Add<InputLog>(s, "log"));
        var log = h.Scene.Find("log")!.GetComponent<InputLog>()!;
        var input = h.App.Input;
        log.Seen.Clear();
        input.SetPointer(new Vector2(5f, 5f), true);
        input.SetTouches(new Touch(3, new Vector2(50f, 50f), new Vector2(4f, 0f), TouchPhase.Moved));
        h.Step();
        h.Step();
        input.ClearTouches();
        input.AddTouch(new Touch(3, new Vector2(50f, 50f), Vector2.Zero, TouchPhase.Ended));
        h.Step();
        Assert.Equal(new[] { "down,touch3 Moved 4", "touch3 Stationary 0", "touch3 Ended 0" }, log.Seen);
    }

    [Theory]
    [InlineData("https://busbay.example/privacy", true)]
    [InlineData("http://busbay.example/", true)]
    [InlineData("HTTPS://apps.busbay.example/details?id=com.busbay.game&x=1", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    [InlineData("https://busbay.example/a b", false)]
    [InlineData("https://busbay.example/\nrm", false)]
    [InlineData("https://busbay.example/\u0007", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("busbay.example/privacy", false)]
    [InlineData("../privacy.html", false)]
    [InlineData("--help", false)]
    [InlineData("-a https://busbay.example", false)]
    [InlineData("ftp://busbay.example/", false)]
    [InlineData("https://", false)]
    [InlineData("mailto:someone@busbay.example", false)]
    [InlineData("https://user:pass@busbay.example/", false)]
    [InlineData("https://apps.busbay.example@elsewhere.example/", false)]
    [InlineData("https://@busbay.example/", false)]
    [InlineData("http://user@busbay.example:8080/x", false)]
    [InlineData("https://busbay.example/@busbay", true)]
    [InlineData("https://busbay.example/?from=a@b", true)]
    [InlineData("https://busbay.example/\u202Egpj.exe", false)]
    [InlineData("https://busbay\u2066.example/", false)]
    [InlineData("https://busbay.example/\u200Fprivacy", false)]
    // Hosts that can pass for another one: letters of other alphabets, written out or in their ASCII form.
    [InlineData("https://busb\u0430y.example/", false)]
    [InlineData("https://xn--busby-4nf.example/", false)]
    [InlineData("https://shop.XN--80ak6aa92e.com/", false)]
    [InlineData("https://\uFF42usbay.example/", false)]
    [InlineData("https://\u4F8B\u3048.jp/", false)]
    [InlineData("https://busbay%2Eexample/", false)]
    [InlineData("https://busbay.example\u3002com/", false)]
    [InlineData("https://BusBay.Example:8443/x?q=\u00FC", true)]
    [InlineData("https://bus-bay_1.example./", true)]
    [InlineData("http://192.168.0.10/", true)]
    [InlineData("http://[::1]:8080/", true)]
    public void Only_absolute_web_addresses_are_opened(string? address, bool safe)
    {
        Assert.Equal(safe, WebAddress.IsSafe(address, out var reason));
        Assert.Equal(safe, reason.Length == 0);
        var app = new App(Storage.SavedSettings.InMemory());
        var platform = (RecordingPlatform)app.Platform;
        Assert.Equal(safe, app.OpenAddress(address));
        Assert.Equal(safe ? new[] { address! } : Array.Empty<string>(), platform.Opened);
        Assert.Equal(safe ? 0 : 1, app.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }
}

public class LongAddressTests
{
    [Fact]
    public void A_huge_refused_address_is_logged_cut_short()
    {
        var app = new App(Storage.SavedSettings.InMemory());
        string address = "https://busbay.example/" + new string('a', 100_000) + "\u202E";
        for (int click = 0; click < 3; click++) Assert.False(app.OpenAddress(address));
        var lines = app.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Equal(3, lines.Count);
        foreach (var line in lines)
        {
            Assert.InRange(line.Text.Length, 40, 600);
            Assert.StartsWith("Not opening \"https://busbay.example/aaaa", line.Text);
            Assert.Contains("(100024 characters)", line.Text);
        }
    }
}

public class HarnessAndAudioTests
{
    private sealed class Dragged : Script
    {
        public float Moved;
        public List<Input.TouchPhase> Phases = new();
        protected override void OnFrame()
        {
            if (Input.TouchCount != 1) return;
            var t = Input.GetTouch(0);
            Phases.Add(t.Phase);
            Moved += t.Delta.X;
        }
    }

    [Fact]
    public void A_drag_is_one_touch_that_begins_moves_and_ends()
    {
        var h = TestWorld.Run(s => TestWorld.Add<Dragged>(s, "d"));
        var d = h.Scene.Find("d")!.GetComponent<Dragged>()!;
        h.Drag(new Vector2(100f, 500f), new Vector2(700f, 500f), 6);
        Assert.Equal(TouchPhase.Began, d.Phases[0]);
        Assert.Equal(TouchPhase.Ended, d.Phases[^1]);
        Assert.All(d.Phases.Skip(1).SkipLast(1), p => Assert.Equal(TouchPhase.Moved, p));
        Assert.Equal(600f, d.Moved, 1); // in reference pixels, as the harness runs at the reference size
    }

    [Fact]
    public void A_sound_set_to_play_on_start_plays_when_its_scene_goes_live_or_its_object_is_shown()
    {
        Audio.AudioSource? music = null, chime = null;
        var h = TestWorld.Run(s =>
        {
            music = s.CreateObject("Music").AddComponent<Audio.AudioSource>();
            music.PlayOnStart = true;
            chime = s.CreateObject("Chime").AddComponent<Audio.AudioSource>();
            chime.PlayOnStart = true;
            chime.Owner.SetActive(false);
            s.CreateObject("Quiet").AddComponent<Audio.AudioSource>();
        });
        Assert.True(music!.IsPlaying);
        Assert.False(chime!.IsPlaying);
        Assert.False(h.Scene.Find("Quiet")!.GetComponent<Audio.AudioSource>()!.IsPlaying);
        chime.Owner.SetActive(true);
        Assert.True(chime.IsPlaying);
        music.Pause();
        Assert.Equal((false, true), (music.IsPlaying, music.IsPaused));
        music.Play();
        music.Stop();
        Assert.Equal((false, false, 2), (music.IsPlaying, music.IsPaused, music.PlayCount));
    }
}

/// <summary>How large the flowing parts of the interface are drawn: the design fitted to the window (turned for
/// portrait), never under half its size, times the text size while the room left is at least the least every
/// flowing screen lays out in.</summary>
public class FlowScaleTests
{
    [Theory]
    [InlineData(1920, 1080, 1.0f, 1.0f)]
    [InlineData(1280, 720, 1.0f, 0.6667f)]
    [InlineData(1280, 720, 2.0f, 1.3333f)]    // 960 × 540 units of room: the least
    [InlineData(1920, 1080, 2.0f, 2.0f)]
    [InlineData(800, 600, 1.0f, 0.5f)]        // half the design at least: 1600 × 1200 units
    [InlineData(800, 600, 2.0f, 0.8333f)]     // held at 960 units across
    [InlineData(2560, 1080, 2.0f, 2.0f)]
    [InlineData(1080, 1920, 1.0f, 1.0f)]      // portrait: the design turned, 1080 × 1920 units
    [InlineData(1080, 1920, 2.0f, 1.5f)]      // held at 720 units across
    [InlineData(320, 180, 1.0f, 0.3333f)]     // a tiny window: the least room, smaller than half
    public void The_flowing_interface_fits_the_window_at_the_text_size_within_the_least_room(int w, int h, float text, float expected)
    {
        float scale = UiSystem.FlowScale(new System.Numerics.Vector2(w, h), text);
        Assert.Equal(expected, scale, 3);
        var room = new System.Numerics.Vector2(w, h) / scale;
        var least = h > w ? UiSystem.MinFlowPortrait : UiSystem.MinFlowLandscape;
        Assert.True(room.X >= least.X - 0.5f && room.Y >= least.Y - 0.5f, $"{room} is less room than {least}");
    }
}
