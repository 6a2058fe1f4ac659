using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.UI;

namespace BusBay.Game.State;

/// <summary>
/// Keeps the driving screen's controls (and the driver's aids) at the window's edges and corners whatever its shape. The interface is laid out
/// on a 16:9 canvas that the window shows whole; a wider window (21:9, 32:10) has room at the sides, a taller one (4:3,
/// 16:10) above and below. Each item keeps to the side of the canvas it is on (left or right half) and to the edge it is
/// given (top or bottom), moved out by that room; so a group laid out together (the pedals and the handbrake, the column
/// of view buttons) moves together. Then the controls are put back at their (moved) anchors.
/// </summary>
public sealed class EdgeAnchors : Script
{
    public SceneObject[] items = Array.Empty<SceneObject>();
    /// <summary>Per item, the edge it keeps to: -1 the top, 1 the bottom.</summary>
    public int[] edges = Array.Empty<int>();
    /// <summary>Per item, the side it keeps to where it is not to follow its half of the canvas: -1 the left, 1 the
    /// right, 0 neither (a group laid out round the middle, such as the level and coin chips). Empty: by half.</summary>
    public int[] Sides { get; init; } = Array.Empty<int>();
    /// <summary>The controller whose controls sit at some of the items (the anchors), or none.</summary>
    public ControlLayout? Layout { get; init; }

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
            // An item centred on the canvas (the readout between the controls) stays centred.
            float middle = Canvas.ReferenceWidth * 0.5f;
            float side = i < Sides.Length ? Math.Sign(Sides[i]) : MathF.Abs(p.X - middle) < 1f ? 0f : p.X < middle ? -1f : 1f;
            _side[i] = new Vector2(side, i < edges.Length ? Math.Sign(edges[i]) : 0f);
        }
        _applied = Vector2.Zero;
        Apply(true);
    }

    protected override void OnFrame() => Apply(false);

    private void Apply(bool force)
    {
        var ui = App.Ui;
        if (ui.Scale <= 0f) return;
        var room = ui.EdgeRoom;
        if (!force && Vector2.DistanceSquared(room, _applied) < 0.25f) return;
        _applied = room;
        for (int i = 0; i < items.Length; i++)
            items[i].Transform.Position = _rest[i] + new Vector3(_side[i].X * room.X, _side[i].Y * room.Y, 0f);
        Layout?.PlaceControls();
    }
}
