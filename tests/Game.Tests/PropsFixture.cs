using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Game.State;

namespace BusBay.Game.Tests;

/// <summary>Small scenes for the prop and camera tests: one builder, a harness, and a stand-in bus.</summary>
internal static class PropsFixture
{
    public const string SceneName = "Fixture";

    /// <summary>Builds a one-scene app around <paramref name="build"/>, loads it (one frame runs) and returns the harness.</summary>
    public static Harness Run(Action<Scene> build, float frameTime = 1f / 60f, int? seed = null, Action<App>? beforeLoad = null)
    {
        SharedFields.Reset();
        var app = new App(SavedSettings.InMemory(), seed: seed) { RethrowScriptErrors = true };
        app.Scenes.Add(SceneName, build);
        beforeLoad?.Invoke(app);
        var h = new Harness(app, frameTime);
        h.Load(SceneName);
        return h;
    }

    /// <summary>A stand-in bus: tagged "Player", a rigid body without motion and a bus-sized box; tests move it by
    /// setting its position between frames.</summary>
    public static SceneObject Bus(Scene scene, Vector3 position, string name = "Bus", string tag = "Player")
    {
        var bus = scene.CreateObject(name, position);
        bus.Tag = tag;
        bus.AddComponent(new RigidBody());
        bus.AddComponent(new BoxCollider { Center = new Vector3(0, 1.5f, 0), Size = new Vector3(2.5f, 3f, 12f) });
        return bus;
    }

    /// <summary>A trigger volume carrying script <typeparamref name="T"/>.</summary>
    public static T Volume<T>(Scene scene, string name, Vector3 position, Vector3 size) where T : Script, new()
    {
        var obj = scene.CreateObject(name, position);
        obj.IsStatic = true;
        obj.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return obj.AddComponent<T>();
    }

    public static Camera MainCamera(Scene scene, Vector3 position, float fov = 60f)
    {
        var obj = scene.CreateObject("Main Camera", position);
        obj.Tag = "MainCamera";
        return obj.AddComponent(new Camera { FieldOfView = fov });
    }

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        var d = Quaternion.Normalize(Quaternion.Conjugate(Quaternion.Normalize(a)) * Quaternion.Normalize(b));
        double v = Math.Sqrt((double)d.X * d.X + (double)d.Y * d.Y + (double)d.Z * d.Z);
        return (float)(2.0 * Math.Atan2(v, Math.Abs((double)d.W)) * 180.0 / Math.PI);
    }
}
