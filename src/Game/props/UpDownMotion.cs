using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Game.Props;

/// <summary>
/// What the two bobbers share: from the start height down by <c>units</c> and back up at 5 units per second. The
/// travel is along the object's own up axis while the turning points are world heights. Each bobber says when it
/// moves (every frame or every physics step) by calling <see cref="Bob"/>.
/// </summary>
public abstract class UpDownMotion : Script
{
    private float speed;
    private Vector3 direction;
    private float min;
    private float max;
    private readonly float units;

    protected UpDownMotion(float units) => this.units = units;

    protected override void OnFirstFrame()
    {
        max = Transform.Position.Y;
        min = max - units;
        direction = -MathX.Up;
    }

    /// <summary>Moves one step of the frame time and turns round at the ends.</summary>
    protected void Bob()
    {
        speed = 5f;
        Transform.Translate(direction * speed * Clock.FrameTime);
        float height = Transform.Position.Y;
        if (height >= max) direction = -MathX.Up;
        if (height <= min) direction = MathX.Up;
    }
}
