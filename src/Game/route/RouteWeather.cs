using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Route;

/// <summary>
/// The weather of a route level: when the level is put out it darkens the night (so the road ahead is lit by the
/// bus's headlights) and, in rain, pulls the fog in; the rain itself is a sheet of streaks that falls round the bus,
/// one mesh moved down and wrapped each frame.
/// </summary>
public sealed class RouteWeather : Script
{
    /// <summary>Height of one repeat of the rain's streaks, metres; the mesh holds two.</summary>
    public const float RainRepeat = 12f;
    public const float RainSpeed = 16f;

    public PlayerControllerNew[] buses = null!;
    /// <summary>The falling streaks (null in dry weather).</summary>
    public SceneObject? rain;
    /// <summary>How much of the ambient light is left: 1 keeps the theme's, less darkens it.</summary>
    public float ambient = 1f;
    public bool wet;

    private float _fall;
    private Transform? _bus;

    protected override void OnCreated()
    {
        var l = Scene.Lighting;
        l.SkyAmbient = l.SkyAmbient.Scaled(ambient);
        l.GroundAmbient = l.GroundAmbient.Scaled(ambient);
        if (wet)
        {
            l.FogColor = l.FogColor.Scaled(0.8f);
            l.FogStart = MathF.Min(l.FogStart, 35f);
            l.FogEnd = MathF.Min(l.FogEnd, 260f);
        }
    }

    protected override void OnFrame()
    {
        if (rain is null) return;
        _bus ??= buses.Length > 0 && buses[0].player?.Player is not null ? buses[0].player.ActiveBus.Transform : null;
        if (_bus is null) return;
        _fall = (_fall + RainSpeed * Clock.FrameTime) % RainRepeat;
        var p = _bus.Position;
        rain.Transform.Position = new Vector3(p.X, p.Y - RainRepeat * 0.5f - _fall, p.Z);
    }

    /// <summary>Streaks of rain in a box <paramref name="size"/> metres across round the origin, repeating every
    /// <see cref="RainRepeat"/> metres upwards, twice over.</summary>
    public static Mesh RainMesh(float size, int streaks, int seed)
    {
        var rng = new System.Random(seed);
        var b = new Content.MeshBuilder();
        var color = new Rgba(0.72f, 0.8f, 0.92f);
        for (int i = 0; i < streaks; i++)
        {
            float x = ((float)rng.NextDouble() - 0.5f) * size;
            float z = ((float)rng.NextDouble() - 0.5f) * size;
            float y = (float)rng.NextDouble() * RainRepeat;
            for (int k = 0; k < 2; k++)
                b.Box(new Vector3(x, y + k * RainRepeat, z), new Vector3(0.025f, 0.9f, 0.025f), color);
        }
        return b.Build("rain");
    }
}
