using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;

namespace BusBay.Desktop.Rendering;

/// <summary>
/// The static renderers of one static subtree that share a material, merged into one mesh in world space so
/// they draw in one call. The merge is kept while its members stay as they were (activation, pose, mesh);
/// when they change it is made again, and a group that keeps changing is drawn piece by piece instead.
/// </summary>
internal sealed class StaticBatch
{
    public const int MaxRebuilds = 6;

    public readonly SceneObject Root;
    public readonly Material Material;
    public readonly List<MeshRenderer> Members = new();
    public GpuMesh? Merged;
    public long Signature;
    public int Rebuilds;
    public bool Unstable;
    public Vector3 Center;
    public float Radius;

    public StaticBatch(SceneObject root, Material material)
    {
        Root = root;
        Material = material;
    }

    /// <summary>A fingerprint of what the merge depends on: which members are active, where they are, which meshes.</summary>
    public long ComputeSignature()
    {
        long h = 1469598103934665603L;
        var members = Members;
        for (int i = 0; i < members.Count; i++)
        {
            var r = members[i];
            var o = r.Owner;
            bool on = r.Enabled && o.ActiveInHierarchy && !o.IsDestroyed && r.Mesh is not null;
            h = (h ^ (on ? o.Id : -o.Id)) * 1099511628211L;
            if (!on) continue;
            h = (h ^ o.Transform.Version) * 1099511628211L;
            h = (h ^ ((long)r.Mesh!.Id << 20 | (uint)r.Mesh.Version)) * 1099511628211L;
        }
        return h;
    }

    /// <summary>Merges the active members into one list of world-space vertices.</summary>
    public GpuVertex[] Merge()
    {
        int total = 0;
        foreach (var r in Members)
            if (IsOn(r)) total += r.Mesh!.Indices.Length - r.Mesh.Indices.Length % 3;
        var verts = new GpuVertex[total];
        int at = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in Members)
        {
            if (!IsOn(r)) continue;
            var mesh = r.Mesh!;
            var world = r.Owner.Transform.WorldMatrix;
            var normal = NormalMatrix(world);
            var idx = mesh.Indices;
            var pos = mesh.Positions;
            var nrm = mesh.Normals;
            var col = mesh.Colors;
            int n = idx.Length - idx.Length % 3;
            for (int i = 0; i < n; i++)
            {
                int k = idx[i];
                if ((uint)k >= (uint)pos.Length) k = 0;
                var p = Vector3.Transform(pos[k], world);
                var nn = Vector3.TransformNormal(nrm[k], normal);
                float len = nn.Length();
                if (len > 1e-8f) nn /= len;
                verts[at++] = new GpuVertex { Position = p, Normal = nn, Color = GpuVertex.Pack(col[k]) };
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (total == 0) min = max = Vector3.Zero;
        Center = (min + max) * 0.5f;
        Radius = (max - min).Length() * 0.5f;
        return verts;
    }

    public static bool IsOn(MeshRenderer r) =>
        r.Enabled && r.Owner.ActiveInHierarchy && !r.Owner.IsDestroyed && r.Mesh is not null;

    /// <summary>The inverse transpose of a world matrix, for normals (row vectors).</summary>
    public static Matrix4x4 NormalMatrix(in Matrix4x4 world)
    {
        var m = world;
        m.M41 = m.M42 = m.M43 = 0f;
        if (!Matrix4x4.Invert(m, out var inv)) return Matrix4x4.Identity;
        return Matrix4x4.Transpose(inv);
    }
}
