using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;

namespace BusBay.Game.Route;

/// <summary>
/// The bus's headlights on a dark route: two lights carried ahead of the bus's nose, low over the road, so the
/// stretch the driver is heading into is lit and the rest stays dark.
/// </summary>
public sealed class Headlights : Script
{
    public PlayerControllerNew[] buses = null!;
    /// <summary>The near and the far pool of light.</summary>
    public SceneObject near = null!;
    public SceneObject far = null!;

    private VehicleController? _bus;

    protected override void OnFrame() => Follow();

    protected override void OnFirstFrame() => Follow();

    private void Follow()
    {
        _bus ??= buses.Length > 0 && buses[0].player?.Player is not null ? buses[0].player.ActiveBus.GetComponent<VehicleController>() : null;
        if (_bus is null) return;
        Place(near, far, _bus.Transform, _bus.Length - _bus.RearOverhang);
    }

    /// <summary>Puts the two pools of light ahead of a bus whose nose is <paramref name="nose"/> metres ahead of its origin.</summary>
    public static void Place(SceneObject near, SceneObject far, Transform bus, float nose)
    {
        var fwd = bus.Forward;
        fwd.Y = 0f;
        if (fwd.LengthSquared() < 1e-6f) return;
        fwd = Vector3.Normalize(fwd);
        var front = bus.Position + fwd * nose;
        near.Transform.Position = front + fwd * 5f + new Vector3(0f, 1.6f, 0f);
        far.Transform.Position = front + fwd * 15f + new Vector3(0f, 2.2f, 0f);
    }
}
