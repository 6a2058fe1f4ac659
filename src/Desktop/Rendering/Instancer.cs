using System.Numerics;
using BusBay.Engine.Rendering;
using Raylib_cs;
using Mesh = BusBay.Engine.Rendering.Mesh;
using Material = BusBay.Engine.Rendering.Material;

namespace BusBay.Desktop.Rendering;

/// <summary>
/// Gathers moving renderers that draw the same mesh with the same material (props, coins, cones) and draws each
/// such group in one instanced call. Groups too small to gain are drawn one by one.
/// </summary>
internal sealed unsafe class Instancer : IDisposable
{
    public const int MinInstances = 4;

    private readonly LitPrograms _programs;
    private readonly Dictionary<(Mesh, Material, LitNeeds), Group> _groups = new();
    private readonly List<Group> _used = new();

    public Instancer(LitPrograms programs) => _programs = programs;

    /// <summary>Whether the instanced shader was bound in the last flush (the caller rebinds its own).</summary>
    public bool UsedShader { get; private set; }

    public void BeginFrame()
    {
        for (int i = 0; i < _used.Count; i++) _used[i].Reset();
        _used.Clear();
        UsedShader = false;
    }

    /// <summary>Takes a renderer into its group, of the renderers with its mesh, material and needs of the program;
    /// the group is drawn at <see cref="Flush"/>.</summary>
    public bool Offer(MeshRenderer r, Mesh mesh, Material material, in Matrix4x4 world, LitNeeds needs)
    {
        // Renderers that are always drawn whole switch the see-through cone off for themselves: one by one.
        if (r.NeverSeeThrough) return false;
        if (!_groups.TryGetValue((mesh, material, needs), out var g))
        {
            g = new Group(mesh, material, needs);
            _groups[(mesh, material, needs)] = g;
        }
        if (g.Count == 0) _used.Add(g);
        g.Add(r, world);
        return true;
    }

    public void Flush(SceneRenderer renderer, ref Material? current)
    {
        // Small groups first, with the plain programs.
        for (int i = 0; i < _used.Count; i++)
        {
            var g = _used[i];
            if (g.Count >= MinInstances) continue;
            for (int k = 0; k < g.Count; k++) renderer.DrawOne(g.Renderers[k], g.Material, g.Needs, ref current);
        }
        LitShader? bound = null;
        // Program by program, so each is bound once.
        for (var needs = LitNeeds.None; needs <= LitNeeds.All; needs++)
        for (int i = 0; i < _used.Count; i++)
        {
            var g = _used[i];
            if (g.Count < MinInstances || g.Needs != needs) continue;
            var gpu = renderer.GpuFor(g.Mesh);
            if (gpu.VertexCount == 0) continue;
            var shader = _programs.InstancedFor(needs)!;
            if (!ReferenceEquals(shader, bound))
            {
                shader.Begin();
                shader.SetFrame(renderer.Frame);
                bound = shader;
            }
            shader.SetMaterial(g.Material);
            g.Upload();
            int loc = shader.InstanceLocation;
            Rlgl.EnableVertexArray(gpu.Vao);
            Rlgl.EnableVertexBuffer(g.Vbo);
            for (int c = 0; c < 4; c++)
            {
                Rlgl.EnableVertexAttribute((uint)(loc + c));
                Rlgl.SetVertexAttribute((uint)(loc + c), 4, Rlgl.FLOAT, false, sizeof(Matrix4x4), c * 16);
                Rlgl.SetVertexAttributeDivisor((uint)(loc + c), 1);
            }
            gpu.DrawInstanced(g.Count);
            for (int c = 0; c < 4; c++) Rlgl.DisableVertexAttribute((uint)(loc + c));
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableVertexArray();
            renderer.CountDraw(gpu.VertexCount / 3 * g.Count);
            renderer.Count(needs);
        }
        UsedShader = bound is not null;
        if (bound is not null) current = null;
    }

    /// <summary>Forgets the groups of a scene that is gone.</summary>
    public void Clear()
    {
        foreach (var g in _groups.Values) g.Free();
        _groups.Clear();
        _used.Clear();
    }

    public void Dispose()
    {
        foreach (var g in _groups.Values) g.Free();
        _groups.Clear();
        _used.Clear();
    }

    private sealed class Group
    {
        public readonly Mesh Mesh;
        public readonly Material Material;
        public readonly LitNeeds Needs;
        public MeshRenderer[] Renderers = new MeshRenderer[16];
        // World matrices as the engine keeps them: for the shader each stored row is a column of its matrix.
        public Matrix4x4[] Matrices = new Matrix4x4[16];
        public int Count;
        public uint Vbo;
        private int _capacity;

        public Group(Mesh mesh, Material material, LitNeeds needs)
        {
            Mesh = mesh;
            Material = material;
            Needs = needs;
        }

        public void Add(MeshRenderer r, in Matrix4x4 world)
        {
            if (Count == Matrices.Length)
            {
                Array.Resize(ref Matrices, Count * 2);
                Array.Resize(ref Renderers, Count * 2);
            }
            Renderers[Count] = r;
            Matrices[Count++] = world;
        }

        public void Reset()
        {
            Array.Clear(Renderers, 0, Count);
            Count = 0;
        }

        public void Upload()
        {
            int bytes = Count * sizeof(Matrix4x4);
            fixed (Matrix4x4* p = Matrices)
            {
                if (Vbo == 0 || Count > _capacity)
                {
                    if (Vbo != 0) Rlgl.UnloadVertexBuffer(Vbo);
                    _capacity = Matrices.Length;
                    Vbo = Rlgl.LoadVertexBuffer(p, _capacity * sizeof(Matrix4x4), true);
                }
                else
                {
                    Rlgl.UpdateVertexBuffer(Vbo, p, bytes, 0);
                }
            }
        }

        public void Free()
        {
            if (Vbo != 0) Rlgl.UnloadVertexBuffer(Vbo);
            Vbo = 0;
        }
    }
}
