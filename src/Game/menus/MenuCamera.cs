using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Game.Menus;

/// <summary>
/// The slow camera behind a menu: it circles (or swings to and fro around) a point of the backdrop, looking at it,
/// with the point kept a little to one side of the picture so the menu's panels do not hide it.
/// </summary>
public sealed class MenuCamera : Script
{
    /// <summary>The point the camera circles and looks at.</summary>
    public Vector3 Center;
    public float Radius = 14f;
    /// <summary>Height of the camera above <see cref="Center"/>.</summary>
    public float Height = 4f;
    /// <summary>Where the camera starts, in degrees of yaw around the centre (0: on the centre's +z side).</summary>
    public float StartAngle;
    /// <summary>Degrees per second while circling; with a <see cref="Sweep"/>, swings per second (in degrees of phase).</summary>
    public float Speed = 3f;
    /// <summary>When above 0 the camera swings this many degrees either side of <see cref="StartAngle"/>.</summary>
    public float Sweep;
    /// <summary>Metres the look point moves to the camera's left, which puts the centre right of the middle
    /// (negative: left of the middle).</summary>
    public float ScreenShift;

    private float _elapsed;

    protected override void OnCreated() => Place();

    protected override void OnFrame()
    {
        _elapsed += Clock.FrameTime;
        Place();
    }

    private void Place()
    {
        float angle = Sweep > 0f
            ? StartAngle + Sweep * MathF.Sin(_elapsed * Speed * MathX.Deg2Rad)
            : StartAngle + _elapsed * Speed;
        PlaceAround(Transform, Center, Radius, Height, angle, ScreenShift);
    }

    /// <summary>Puts a camera on the circle around <paramref name="center"/> at <paramref name="angle"/> degrees, looking at
    /// the centre moved <paramref name="screenShift"/> metres to the camera's left.</summary>
    public static void PlaceAround(Transform camera, Vector3 center, float radius, float height, float angle, float screenShift)
    {
        float a = angle * MathX.Deg2Rad;
        var position = center + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        var forward = center - position;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) forward = Vector3.UnitZ;
        var right = Vector3.Normalize(Vector3.Cross(MathX.Up, forward));
        camera.Position = position;
        camera.LookAt(center - right * screenShift);
    }
}
