using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;

namespace BusBay.Bench;

/// <summary>
/// <c>--census SCENE...</c>: what a scene keeps in managed memory after two seconds of play: live heap, mesh data
/// (distinct meshes), sound clips, objects and components. For finding where memory goes.
/// </summary>
public static class Census
{
    public static int Run(string[] names)
    {
        var log = new Log();
        foreach (var name in names)
        {
            var app = SceneBench.NewApp(name, log);
            for (int i = 0; i < 120; i++) app.Step(1f / 60f);
            GC.Collect(2, GCCollectionMode.Forced, true, true);
            var scene = app.Scenes.Active!;
            var meshes = new HashSet<Mesh>();
            var clips = new HashSet<AudioClip>();
            int components = 0;
            foreach (var o in scene.AllObjects)
                foreach (var c in o.Components)
                {
                    components++;
                    if (c is MeshRenderer { Mesh: { } m }) meshes.Add(m);
                    if (c is AudioSource { Clip: { } a }) clips.Add(a);
                }
            long meshBytes = 0;
            foreach (var m in meshes) meshBytes += m.Positions.Length * 24L + m.Colors.Length * 16L + m.Indices.Length * 4L;
            long clipBytes = 0;
            foreach (var a in clips) clipBytes += a.Samples.Length * 2L;
            Console.WriteLine($"{name}: live {GC.GetTotalMemory(false) / 1e6:F1} MB, meshes {meshes.Count} {meshBytes / 1e6:F1} MB, " +
                              $"clips {clips.Count} {clipBytes / 1e6:F1} MB, objects {scene.AllObjects.Count}, components {components}");
        }
        return 0;
    }
}
