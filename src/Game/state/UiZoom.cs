using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.UI;

namespace BusBay.Game.State;

/// <summary>
/// Scales a part of the interface (a menu's canvas, a level's panel) by the player's text size and the window's
/// shape, about a point of the canvas that stays where it is, and lays it out in the room the window gives it. The
/// driving screen itself keeps the 16:9 design that the window shows whole; what flows is every screen meant to be
/// read. The layout runs when the window's size or the text size changes, when it is asked to, and on the first
/// frame; it works after the frame's routines, so a panel a routine puts up is in its place from its first frame.
/// </summary>
public sealed class UiZoom : Script
{
    /// <summary>What is scaled: its children take the scale and the layout places them.</summary>
    public SceneObject target = null!;
    /// <summary>The point of the canvas that stays put (the middle of the canvas unless said otherwise).</summary>
    public Vector2 pivot = new(Canvas.ReferenceWidth * 0.5f, Canvas.ReferenceHeight * 0.5f);
    /// <summary>Places the target's children in the room given (in the target's own units); none for scale alone.</summary>
    public Action<ViewBox>? layout;
    /// <summary>Whether the text size scales it (the window's shape always does).</summary>
    public bool followsText = true;
    /// <summary>Labels whose text the layout sizes things by: a new text lays the target out again.</summary>
    public Label[] Watch { get; set; } = System.Array.Empty<Label>();
    private string?[] _seen = System.Array.Empty<string?>();

    private Vector3 _rest;
    private bool _restKnown;
    private Vector2 _screen;
    private float _text = -1f;
    private bool _dirty = true;

    /// <summary>The room of the last layout.</summary>
    public ViewBox View { get; private set; }

    /// <summary>Lays the target out again at the end of this frame (its content changed).</summary>
    public void Invalidate() => _dirty = true;

    protected override void OnFirstFrame() => Apply();

    protected override void OnAfterFrame() => Apply();

    /// <summary>Scales and lays out now if anything it depends on changed.</summary>
    public void Apply()
    {
        var ui = App.Ui;
        float text = followsText ? TextSizes.Read(Store) : 1f;
        var watch = Watch;
        if (_seen.Length != watch.Length)
        {
            _seen = new string?[watch.Length];
            _dirty = true;
        }
        for (int i = 0; i < watch.Length; i++)
        {
            if (ReferenceEquals(_seen[i], watch[i].Text)) continue;
            _seen[i] = watch[i].Text;
            _dirty = true;
        }
        if (!_dirty && ui.ScreenSize == _screen && text == _text) return;
        _dirty = false;
        _screen = ui.ScreenSize;
        _text = text;
        var t = target.Transform;
        if (!_restKnown)
        {
            _rest = t.Position;
            _restKnown = true;
        }
        float whole = ui.Scale;
        float k = whole > 0f ? UiSystem.FlowScale(ui.ScreenSize, text) / whole : 1f;
        var at = new Vector3(pivot, 0f) + (_rest - new Vector3(pivot, 0f)) * k;
        t.Position = at;
        t.LocalScale = new Vector3(k, k, 1f);
        var (min, max) = ui.View;
        var origin = new Vector2(at.X, at.Y);
        View = new ViewBox((min - origin) / k, (max - origin) / k, k);
        layout?.Invoke(View);
    }

    /// <summary>Puts a zoom on <paramref name="host"/> (an object that is always on) for <paramref name="target"/>.</summary>
    public static UiZoom On(SceneObject host, SceneObject target, Action<ViewBox>? layout = null, Vector2? pivot = null) =>
        host.AddComponent(new UiZoom
        {
            target = target,
            layout = layout,
            pivot = pivot ?? new Vector2(Canvas.ReferenceWidth * 0.5f, Canvas.ReferenceHeight * 0.5f),
        });
}
