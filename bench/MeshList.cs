/*
 * Steps each named scene through 120 fixed frames, then walks its objects once and adds up
 * triangles per object name, so objects that share a name share a row.
 */
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;

namespace BusBay.Bench;

/// <summary>
/// <c>--meshes SCENE...</c>: where a scene's triangles are, by object name (static ones marked [s]), after two
/// seconds of play, heaviest first. For finding what to make lighter.
/// </summary>
public static class MeshList
{
    public static int Run(string[] names)
    {
        var log = new Log();
        foreach (var name in names)
        {
            var app = SceneBench.NewApp(name, log);
            for (int i = 0; i < 120; i++) app.Step(1f / 60f);
            var scene = app.Scenes.Active!;
            var rows = new Dictionary<string, (int n, long tris, bool stat)>();
            long total = 0;
            foreach (var o in scene.AllObjects)
            {
                // Only what could be drawn counts: objects and renderers that are off, and sky
                // materials, add nothing to rows or total.
                if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
                foreach (var c in o.Components)
                    if (c is MeshRenderer { Enabled: true, Mesh: { } m } r && r.DrawnMaterial.Kind != MaterialKind.Sky)
                    {
                        string key = o.Name + (o.IsStatic ? " [s]" : "");
                        // A name not met yet leaves v all zeros, so its first renderer starts the
                        // row at 1.
                        rows.TryGetValue(key, out var v);
                        // Three indices make a triangle. A mesh shared by two renderers counts
                        // twice, as this weighs drawing, not memory.
                        rows[key] = (v.n + 1, v.tris + m.Indices.Length / 3, o.IsStatic);
                        total += m.Indices.Length / 3;
                    }
            }
            Console.WriteLine($"== {name}: {total} triangles in scene");
            foreach (var kv in rows.OrderByDescending(k => k.Value.tris).Take(25))
                Console.WriteLine($"  {kv.Value.tris,8} {kv.Value.n,5}x {kv.Key}");
        }
        return 0;
    }
}
