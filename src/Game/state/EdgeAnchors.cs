using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.UI;

namespace BusBay.Game.State;

/// <summary>
/// Keeps the driving screen's controls at the window's edges and corners whatever its shape. The interface is laid out
/// on a 16:9 canvas that the window shows whole; a wider window (21:9, 32:10) has room at the sides, a taller one (4:3,
/// 16:10) above and below. Each item near an edge of the canvas is moved out by that room to the window's edge; items
/// in the middle stay. Then the controls are put back at their (moved) anchors.
/// </summary>
public sealed class EdgeAnchors : Script
{
    /// <summary>How near an edge of the canvas (in canvas units) an item must be to follow it.</summary>
    public const float EdgeBand = 640f;
    public const float EdgeBandY = 330f;

    public SceneObject[] items = Array.Empty<SceneObject>();
    /// <summary>The controller whose controls sit at some of the items (the anchors), or none.</summary>
    public ControlLayout? layout;

    private Vector3[] _rest = Array.Empty<Vector3>();
    private Vector2[] _side = Array.Empty<Vector2>();
    private Vector2 _applied;

    /// <summary>The room moved out by, in canvas units, at each side (x) and at the top and bottom (y).</summary>
    public Vector2 Room => _applied;

    protected override void OnFirstFrame()
    {
        _rest = new Vector3[items.Length];
        _side = new Vector2[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            var p = items[i].Transform.Position;
            _rest[i] = p;
            _side[i] = new Vector2(
                p.X < EdgeBand ? -1f : p.X > Canvas.ReferenceWidth - EdgeBand ? 1f : 0f,
                p.Y < EdgeBandY ? -1f : p.Y > Canvas.ReferenceHeight - EdgeBandY ? 1f : 0f);
        }
        _applied = Vector2.Zero;
        Apply(true);
    }

    protected override void OnFrame() => Apply(false);

    private void Apply(bool force)
    {
        var ui = App.Ui;
        float scale = ui.Scale;
        if (scale <= 0f) return;
        var room = (ui.ScreenSize / scale - new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight)) * 0.5f;
        room = Vector2.Max(room, Vector2.Zero);
        if (!force && Vector2.DistanceSquared(room, _applied) < 0.25f) return;
        _applied = room;
        for (int i = 0; i < items.Length; i++)
            items[i].Transform.Position = _rest[i] + new Vector3(_side[i].X * room.X, _side[i].Y * room.Y, 0f);
        layout?.PlaceControls();
    }
}
