using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Testing;
using BusBay.Engine.UI;

namespace BusBay.Engine.Tests;

public class UiFocusTests
{
    private readonly List<string> _clicks = new();
    private readonly Harness _h;
    private SceneObject _panel = null!;

    /// <summary>Four buttons in a square (TL, TR, BL, BR; BR also answers Enter), a button that only the pointer works
    /// (Drive), and a panel that covers them all with two buttons of its own (Keep, Leave; Leave answers Esc).</summary>
    public UiFocusTests()
    {
        _h = TestWorld.Run(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            Button Make(SceneObject parent, string name, float x, float y)
            {
                var o = parent.CreateChild(name, new Vector3(x, y, 0f));
                o.AddComponent<UiRect>().Size = new Vector2(200f, 100f);
                o.AddComponent<Image>();
                return o.AddComponent<Button>().OnClick("Test." + name, () => _clicks.Add(name));
            }
            Make(canvas, "TL", 400f, 300f);
            Make(canvas, "TR", 800f, 300f);
            Make(canvas, "BL", 400f, 600f);
            Make(canvas, "BR", 800f, 600f).Shortcut = Key.Enter;
            Make(canvas, "Drive", 1600f, 300f).Focusable = false;
            _panel = canvas.CreateChild("Panel", new Vector3(960f, 540f, 0f));
            _panel.AddComponent<UiRect>().Size = new Vector2(1920f, 1080f);
            _panel.AddComponent<Image>().BlocksPointer = true;
            Make(_panel, "Keep", 700f, 500f);
            Make(_panel, "Leave", 1200f, 500f).Shortcut = Key.Escape;
            _panel.SetActive(false);
        }, 1f / 60f);
    }

    private string? Focused => _h.App.Ui.Focused?.Owner.Name;

    private void Tap(Key key, bool shift = false)
    {
        if (shift) _h.App.Input.SetKey(Key.LeftShift, true);
        _h.App.Input.TapKey(key);
        _h.Step();
        if (shift) _h.App.Input.SetKey(Key.LeftShift, false);
    }

    [Fact]
    public void The_first_move_shows_the_focus_and_the_arrows_move_it_by_place()
    {
        Assert.Null(Focused);
        Tap(Key.Down);
        Assert.Equal("TL", Focused);
        Assert.True(_h.App.Ui.Focused!.Focused);
        Tap(Key.Right);
        Assert.Equal("TR", Focused); // Drive, further right, is for the pointer only
        Tap(Key.Right);
        Assert.Equal("TR", Focused);
        Tap(Key.Down);
        Assert.Equal("BR", Focused);
        Tap(Key.Left);
        Assert.Equal("BL", Focused);
        Tap(Key.Up);
        Assert.Equal("TL", Focused);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void Tab_walks_in_reading_order_and_wraps_and_shift_tab_walks_back()
    {
        Tap(Key.Tab);
        var seen = new List<string?>();
        for (int i = 0; i < 5; i++) { seen.Add(Focused); Tap(Key.Tab); }
        Assert.Equal(new[] { "TL", "TR", "BL", "BR", "TL" }, seen);
        Tap(Key.Tab, shift: true);
        Assert.Equal("TL", Focused);
        Tap(Key.Tab, shift: true);
        Assert.Equal("BR", Focused);
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_before_that_its_shortcut()
    {
        Tap(Key.Enter);
        Assert.Equal(new[] { "BR" }, _clicks); // no focus yet: the button that answers Enter
        Tap(Key.Up);
        Assert.Equal("TL", Focused);
        Tap(Key.Enter);
        Assert.Equal(new[] { "BR", "TL" }, _clicks);
        // The mouse takes over: the focus is hidden again.
        _h.App.Input.SetPointer(new Vector2(50f, 50f), false);
        _h.Step();
        Assert.Null(Focused);
        Assert.False(_h.Scene.Find("TL")!.GetComponent<Button>()!.Focused);
    }

    [Fact]
    public void A_panel_takes_the_focus_and_escape_reaches_only_its_back_button()
    {
        Tap(Key.Down);
        Assert.Equal("TL", Focused);
        _panel.SetActive(true);
        _h.Step();
        Assert.Equal("Keep", Focused);
        Tap(Key.Left);
        Tap(Key.Down);
        Assert.Equal("Keep", Focused); // what the panel covers is out of reach
        Tap(Key.Right);
        Assert.Equal("Leave", Focused);
        Tap(Key.Enter);
        Tap(Key.Escape);
        Assert.Equal(new[] { "Leave", "Leave" }, _clicks);
    }

    [Fact]
    public void Escape_does_nothing_where_no_button_answers_it()
    {
        Tap(Key.Escape);
        Tap(Key.Down);
        Tap(Key.Escape);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void A_bound_action_presses_the_button_that_answers_it_only_while_it_shows()
    {
        var drive = _h.Scene.Find("Drive")!.GetComponent<Button>()!;
        drive.ShortcutAction = GameAction.Camera;
        _h.App.Input.TapAction(GameAction.Camera);
        _h.Step();
        Assert.Equal(new[] { "Drive" }, _clicks);
        _panel.SetActive(true);
        _h.App.Input.TapAction(GameAction.Camera);
        _h.Step();
        Assert.Single(_clicks);
    }

    [Fact]
    public void With_nothing_to_focus_the_keys_do_nothing()
    {
        foreach (var name in new[] { "TL", "TR", "BL", "BR" }) _h.Scene.Find(name)!.SetActive(false);
        Tap(Key.Down);
        Tap(Key.Enter);
        Assert.Null(Focused);
        Assert.Empty(_clicks);
    }
}
