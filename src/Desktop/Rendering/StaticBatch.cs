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
    public long Signature;
    public bool Built;
    public int Rebuilds;
    public bool Unstable;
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

    /// <summary>One piece of the merged mesh: the triangles whose centres fall in one cell of the ground grid,
    /// so the parts of a large level behind the camera are not drawn.</summary>
    public sealed class Chunk
    {
        public GpuMesh Mesh = null!;
        public Vector3 Center;
        public float Radius;
    }

    /// <summary>Side of a grid cell in metres.</summary>
    public const float CellSize = 48f;

    public readonly List<Chunk> Chunks = new();

    public int TriangleCount;

    /// <summary>Merges the active members into world-space vertices, split by grid cell.</summary>
    public List<(GpuVertex[] Vertices, Vector3 Min, Vector3 Max)> Merge()
    {
        // All triangles in world space first, then binned by the cell of their centre.
        int total = 0;
        foreach (var r in Members)
            if (IsOn(r)) total += r.Mesh!.Indices.Length - r.Mesh.Indices.Length % 3;
        var verts = new GpuVertex[total];
        int at = 0;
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
                var nn = Vector3.TransformNormal(nrm[k], normal);
                float len = nn.Length();
                if (len > 1e-8f) nn /= len;
                verts[at++] = new GpuVertex { Position = Vector3.Transform(pos[k], world), Normal = nn, Color = GpuVertex.Pack(col[k]) };
            }
        }
        TriangleCount = total / 3;

        var cells = new Dictionary<long, int>();
        var cellOf = new long[total / 3];
        for (int t = 0; t < cellOf.Length; t++)
        {
            var c = (verts[t * 3].Position + verts[t * 3 + 1].Position + verts[t * 3 + 2].Position) / 3f;
            long key = ((long)(int)MathF.Floor(c.X / CellSize) << 32) ^ (uint)(int)MathF.Floor(c.Z / CellSize);
            cellOf[t] = key;
            cells[key] = cells.TryGetValue(key, out int count) ? count + 1 : 1;
        }
        var pieces = new Dictionary<long, (GpuVertex[] V, int N)>();
        foreach (var (key, count) in cells) pieces[key] = (new GpuVertex[count * 3], 0);
        for (int t = 0; t < cellOf.Length; t++)
        {
            var (v, n) = pieces[cellOf[t]];
            v[n] = verts[t * 3];
            v[n + 1] = verts[t * 3 + 1];
            v[n + 2] = verts[t * 3 + 2];
            pieces[cellOf[t]] = (v, n + 3);
        }
        var result = new List<(GpuVertex[], Vector3, Vector3)>(pieces.Count);
        foreach (var (v, _) in pieces.Values)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var vert in v)
            {
                min = Vector3.Min(min, vert.Position);
                max = Vector3.Max(max, vert.Position);
            }
            result.Add((v, min, max));
        }
        return result;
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
