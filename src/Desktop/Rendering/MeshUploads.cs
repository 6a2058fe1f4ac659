using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using Mesh = BusBay.Engine.Rendering.Mesh;

namespace BusBay.Desktop.Rendering;

/// <summary>
/// The meshes the renderer has handed to the driver: each engine mesh's copy (made on first use and again when the
/// mesh changes) and the merged chunks of static scenery. When the scene changes, what the new scene cannot draw is
/// let go before the new scene's meshes go up, so the two scenes' copies are never held at once; a few frames later
/// what it has not drawn goes too (it goes up again if it is ever drawn).
/// </summary>
internal sealed class MeshUploads
{
    private readonly List<GpuMesh> _uploaded = new();
    private long _keep;

    /// <summary>The driver's copy of a mesh, made now when there is none or the mesh has changed since.</summary>
    public GpuMesh For(Mesh mesh, MergeBuffers room, in VertexLayout layout, bool share, long frame, out bool uploaded)
    {
        uploaded = false;
        if (mesh.HostData is GpuMesh g && g.Vao != 0 && g.SourceVersion == mesh.Version)
        {
            g.LastUsedFrame = frame;
            return g;
        }
        if (mesh.HostData is GpuMesh old) Free(old);
        g = GpuMesh.Upload(GpuMesh.Expand(mesh, room), layout, share ? room : null);
        g.Source = mesh;
        g.SourceVersion = mesh.Version;
        g.LastUsedFrame = frame;
        mesh.HostData = g;
        _uploaded.Add(g);
        uploaded = true;
        return g;
    }

    /// <summary>Keeps a copy that belongs to no engine mesh (a merged chunk) until it is freed.</summary>
    public void Add(GpuMesh g) => _uploaded.Add(g);

    public void Free(GpuMesh g)
    {
        Forget(g);
        _uploaded.Remove(g);
    }

    /// <summary>Lets go of every copy that no renderer of <paramref name="scene"/> (shown or not) draws: the last
    /// scene's meshes, as the new one starts. Merged chunks are freed by their batches.</summary>
    public void KeepOnlyMeshesOf(Scene scene)
    {
        long keep = ++_keep;
        var all = scene.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var comps = all[i].Components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is MeshRenderer { Mesh.HostData: GpuMesh g }) g.KeepMark = keep;
        }
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            var g = _uploaded[i];
            if (g.Source is null || g.KeepMark == keep) continue;
            Forget(g);
            _uploaded.RemoveAt(i);
        }
    }

    /// <summary>Lets go of every copy not drawn since <paramref name="frame"/>.</summary>
    public void FreeNotDrawnSince(long frame)
    {
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            var g = _uploaded[i];
            if (g.LastUsedFrame >= frame) continue;
            Forget(g);
            _uploaded.RemoveAt(i);
        }
    }

    public void FreeAll()
    {
        foreach (var g in _uploaded) Forget(g);
        _uploaded.Clear();
    }

    private static void Forget(GpuMesh g)
    {
        if (g.Source is { } src && ReferenceEquals(src.HostData, g)) src.HostData = null;
        g.Free();
    }
}
