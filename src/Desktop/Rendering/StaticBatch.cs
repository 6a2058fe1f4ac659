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
        /// <summary>Its box in the world.</summary>
        public Vector3 Min, Max;
    }

    /// <summary>Side of a grid cell in metres.</summary>
    public const float CellSize = 48f;

    public readonly List<Chunk> Chunks = new();

    public int TriangleCount;

    /// <summary>One cell's part of a merge: a run of <see cref="MergeBuffers.Sorted"/>.</summary>
    public readonly record struct Piece(int Start, int Count, Vector3 Min, Vector3 Max);

    /// <summary>Merges the active members into world-space vertices, sorted by grid cell into
    /// <paramref name="buffers"/>; each cell's run is one of the <paramref name="pieces"/>.</summary>
    public void Merge(MergeBuffers buffers, List<Piece> pieces)
    {
        pieces.Clear();
        int total = 0;
        foreach (var r in Members)
            if (IsOn(r)) total += r.Mesh!.Indices.Length - r.Mesh.Indices.Length % 3;
        int triangles = total / 3;
        TriangleCount = triangles;

        // Two passes over the members, so that no second copy of the whole merge is needed: the first numbers the
        // cells of the triangles' centres in the order they are met and counts each cell's triangles, the second
        // writes every triangle in world space straight into its cell's run.
        var cellIds = new Dictionary<long, int>();
        var cellOf = buffers.Cells(triangles);
        var counts = new List<int>();
        int t = 0;
        foreach (var r in Members)
        {
            if (!IsOn(r)) continue;
            var mesh = r.Mesh!;
            var world = r.Owner.Transform.WorldMatrix;
            var idx = mesh.Indices;
            var pos = mesh.Positions;
            int n = idx.Length - idx.Length % 3;
            for (int i = 0; i < n; i += 3, t++)
            {
                var c = (Vector3.Transform(pos[Corner(idx[i], pos)], world) + Vector3.Transform(pos[Corner(idx[i + 1], pos)], world)
                         + Vector3.Transform(pos[Corner(idx[i + 2], pos)], world)) / 3f;
                long key = GridKey.Of(c.X, c.Z, CellSize);
                if (!cellIds.TryGetValue(key, out int id))
                {
                    id = counts.Count;
                    cellIds[key] = id;
                    counts.Add(0);
                }
                cellOf[t] = id;
                counts[id]++;
            }
        }
        var next = new int[counts.Count];
        for (int id = 0, start = 0; id < counts.Count; id++)
        {
            next[id] = start;
            start += counts[id] * 3;
        }
        var sorted = buffers.Sorted(total);
        t = 0;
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
            for (int i = 0; i < n; i += 3, t++)
            {
                int o = next[cellOf[t]];
                next[cellOf[t]] = o + 3;
                for (int j = 0; j < 3; j++)
                {
                    int k = Corner(idx[i + j], pos);
                    var nn = Vector3.TransformNormal(nrm[k], normal);
                    float len = nn.Length();
                    if (len > 1e-8f) nn /= len;
                    sorted[o + j] = new GpuVertex { Position = Vector3.Transform(pos[k], world), Normal = nn, Color = GpuVertex.Pack(col[k]) };
                }
            }
        }
        for (int id = 0, start = 0; id < counts.Count; id++)
        {
            int count = counts[id] * 3;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = start; i < start + count; i++)
            {
                min = Vector3.Min(min, sorted[i].Position);
                max = Vector3.Max(max, sorted[i].Position);
            }
            pieces.Add(new Piece(start, count, min, max));
            start += count;
        }
    }

    /// <summary>An index, or the first vertex where the index points past the mesh's vertices.</summary>
    private static int Corner(int k, Vector3[] positions) => (uint)k < (uint)positions.Length ? k : 0;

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

/// <summary>
/// Working room for merging and uploading meshes, kept by the renderer and grown to the largest merge it has made:
/// a fresh set of large arrays for every merge was garbage of several megabytes at each scene's first frames.
/// </summary>
internal sealed class MergeBuffers
{
    private GpuVertex[] _work = Array.Empty<GpuVertex>();
    private GpuVertex[] _sorted = Array.Empty<GpuVertex>();
    private int[] _cells = Array.Empty<int>();

    public GpuVertex[] Work(int length) => Fit(ref _work, length);

    public GpuVertex[] Sorted(int length) => Fit(ref _sorted, length);

    /// <summary>The last merge's vertices, in the runs of its pieces.</summary>
    public GpuVertex[] Merged => _sorted;

    public int[] Cells(int length) => Fit(ref _cells, length);

    // Room for numbering shared corners (see FlatIndexer).
    private GpuVertex[] _shared = Array.Empty<GpuVertex>();
    private ushort[] _indices = Array.Empty<ushort>();
    private int[] _chain = Array.Empty<int>();
    private bool[] _claims = Array.Empty<bool>();

    public GpuVertex[] SharedVertices(int length) => Fit(ref _shared, length);

    public ushort[] SharedIndices(int length) => Fit(ref _indices, length);

    public int[] SharedChain(int length) => Fit(ref _chain, length);

    public bool[] SharedClaims(int length) => Fit(ref _claims, length);

    /// <summary>The first vertex at each place, while numbering one mesh.</summary>
    public Dictionary<Vector3, int> SharedHeads { get; private set; } = new();

    /// <summary>Lets the room go (after a scene change, once the new scene has been merged).</summary>
    public void Release()
    {
        _work = Array.Empty<GpuVertex>();
        _sorted = Array.Empty<GpuVertex>();
        _cells = Array.Empty<int>();
        _shared = Array.Empty<GpuVertex>();
        _indices = Array.Empty<ushort>();
        _chain = Array.Empty<int>();
        _claims = Array.Empty<bool>();
        SharedHeads = new();
    }

    private static T[] Fit<T>(ref T[] array, int length)
    {
        if (array.Length < length) array = new T[Math.Max(length, array.Length + array.Length / 2)];
        return array;
    }
}
