using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;

namespace BusBay.Engine.Tests;

/// <summary>A small app for engine tests: a build list of scenes made from lambdas, stepped by a harness.</summary>
internal static class TestWorld
{
    public static App App(params (string Name, Action<Scene> Build)[] scenes)
    {
        var app = new App(SavedSettings.InMemory(), seed: 1);
        foreach (var (name, build) in scenes) app.Scenes.Add(name, build);
        return app;
    }

    /// <summary>An app with one scene "Test" built by <paramref name="build"/>, loaded and run for one frame.</summary>
    public static Harness Run(Action<Scene> build, float frameTime = 0.02f)
    {
        var h = new Harness(App(("Test", build)), frameTime);
        h.Load("Test");
        return h;
    }

    public static T Add<T>(Scene scene, string name, Vector3 position = default) where T : Script, new()
    {
        var obj = scene.CreateObject(name, position);
        return obj.AddComponent<T>();
    }

    public static BoxCollider Box(SceneObject obj, Vector3 size, bool trigger = false)
    {
        var c = obj.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }
}

/// <summary>Writes every callback it gets into a shared list, tagged with its name.</summary>
internal class Recorder : Script
{
    public List<string> Events = new();
    public string Label = "";

    private string P(string e) => Label.Length == 0 ? e : $"{Label}:{e}";

    protected override void OnCreated() => Events.Add(P("created"));
    protected override void OnFirstFrame() => Events.Add(P("first"));
    protected override void OnFrame() => Events.Add(P("frame"));
    protected override void OnPhysicsStep() => Events.Add(P("physics"));
    protected override void OnAfterFrame() => Events.Add(P("after"));
    protected override void OnTriggerEntered(Collider other) => Events.Add(P($"enter {other.Owner.Name}"));
    protected override void OnTriggerLeft(Collider other) => Events.Add(P($"leave {other.Owner.Name}"));
    public void Later() => Events.Add(P("later"));
}
