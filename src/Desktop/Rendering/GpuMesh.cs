using System.Numerics;
using System.Runtime.InteropServices;
using BusBay.Engine.Rendering;
using Raylib_cs;
using Mesh = BusBay.Engine.Rendering.Mesh;
using Material = BusBay.Engine.Rendering.Material;

namespace BusBay.Desktop.Rendering;

/// <summary>One interleaved vertex as the lit shader reads it.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct GpuVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public uint Color;

    public const int Size = 28;

    public static uint Pack(Rgba c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(c.A) << 24);
    }
}

/// <summary>Triangles uploaded to the graphics card: a vertex array with one interleaved buffer and, where the
/// vertices can be numbered in 16 bits, an index buffer. The game's meshes are flat-shaded, and the shaders take a
/// face's normal and colour from its last corner, so corners at one place are shared between faces as far as
/// they can be: a software rasteriser shades each shared vertex once.</summary>
internal sealed unsafe class GpuMesh
{
    public uint Vao;
    public uint Vbo;
    public uint Ebo;
    /// <summary>Corners drawn: three per triangle.</summary>
    public int VertexCount;
    /// <summary>The engine mesh it was made from (null for merged batches) and its version then.</summary>
    public Mesh? Source;
    public int SourceVersion;
    public long LastUsedFrame;
    /// <summary>Set while sorting out which copies a new scene still needs.</summary>
    public long KeepMark;

    public bool Indexed => Ebo != 0;

    /// <summary>Uploads triangles given three corners each (every corner of a triangle with its face's normal and
    /// colour), shared where <paramref name="room"/> is given and the vertices can be numbered.</summary>
    public static GpuMesh Upload(ReadOnlySpan<GpuVertex> corners, in VertexLayout layout, MergeBuffers? room)
    {
        int n = corners.Length - corners.Length % 3;
        corners = corners[..n];
        if (n > 0 && room is not null && FlatIndexer.Share(corners, room, out var shared, out var indices))
        {
            var g = Upload(shared, layout);
            Rlgl.EnableVertexArray(g.Vao);
            fixed (ushort* p = indices)
                g.Ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
            g.VertexCount = indices.Length;
            return g;
        }
        return Upload(corners, layout);
    }

    /// <summary>Uploads triangles given three corners each, drawn without indices.</summary>
    public static GpuMesh Upload(ReadOnlySpan<GpuVertex> vertices, in VertexLayout layout)
    {
        var g = new GpuMesh { VertexCount = vertices.Length };
        g.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(g.Vao);
        fixed (GpuVertex* p = vertices)
            g.Vbo = Rlgl.LoadVertexBuffer(p, Math.Max(vertices.Length, 1) * GpuVertex.Size, false);
        Rlgl.SetVertexAttribute((uint)layout.Position, 3, Rlgl.FLOAT, false, GpuVertex.Size, 0);
        Rlgl.EnableVertexAttribute((uint)layout.Position);
        Rlgl.SetVertexAttribute((uint)layout.Normal, 3, Rlgl.FLOAT, false, GpuVertex.Size, 12);
        Rlgl.EnableVertexAttribute((uint)layout.Normal);
        Rlgl.SetVertexAttribute((uint)layout.Color, 4, Rlgl.UNSIGNED_BYTE, true, GpuVertex.Size, 24);
        Rlgl.EnableVertexAttribute((uint)layout.Color);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        return g;
    }

    /// <summary>Expands an engine mesh into interleaved vertices (one per index) in <paramref name="room"/>.</summary>
    public static ReadOnlySpan<GpuVertex> Expand(Mesh mesh, MergeBuffers room)
    {
        var idx = mesh.Indices;
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        var col = mesh.Colors;
        int n = idx.Length - idx.Length % 3;
        var verts = room.Work(n);
        for (int i = 0; i < n; i++)
        {
            int k = idx[i];
            if ((uint)k >= (uint)pos.Length) k = 0;
            verts[i] = new GpuVertex { Position = pos[k], Normal = nrm[k], Color = GpuVertex.Pack(col[k]) };
        }
        return verts.AsSpan(0, n);
    }

    /// <summary>Draws the triangles once; with the vertex array of the mesh bound and unbound again.</summary>
    public void Draw()
    {
        if (VertexCount == 0) return;
        Rlgl.EnableVertexArray(Vao);
        if (Indexed) Rlgl.DrawVertexArrayElements(0, VertexCount, null);
        else Rlgl.DrawVertexArray(0, VertexCount);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws <paramref name="instances"/> copies; the caller has bound the vertex array and the instance data.</summary>
    public void DrawInstanced(int instances)
    {
        if (Indexed) Rlgl.DrawVertexArrayElementsInstanced(0, VertexCount, null, instances);
        else Rlgl.DrawVertexArrayInstanced(0, VertexCount, instances);
    }

    public void Free()
    {
        if (Vao != 0) Rlgl.UnloadVertexArray(Vao);
        if (Vbo != 0) Rlgl.UnloadVertexBuffer(Vbo);
        if (Ebo != 0) Rlgl.UnloadVertexBuffer(Ebo);
        Vao = Vbo = Ebo = 0;
        VertexCount = 0;
    }
}

/// <summary>
/// Numbers the corners of flat-shaded triangles so that corners at one place are shared. A face's normal and colour
/// are read from its last corner (the provoking vertex), so only that corner must carry them: each triangle is
/// turned (keeping its winding) so that its last corner is a vertex that already has its face's look, or one that
/// no face has claimed yet; the other two corners take any vertex at their place.
/// </summary>
internal static class FlatIndexer
{
    /// <summary>The most vertices 16-bit indices can number.</summary>
    public const int MaxVertices = 65_536;

    public static bool Share(ReadOnlySpan<GpuVertex> corners, MergeBuffers room, out ReadOnlySpan<GpuVertex> vertices,
        out ReadOnlySpan<ushort> indices)
    {
        int n = corners.Length;
        var outVerts = room.SharedVertices(Math.Min(n, MaxVertices));
        var outIdx = room.SharedIndices(n);
        var next = room.SharedChain(Math.Min(n, MaxVertices));
        var claimed = room.SharedClaims(Math.Min(n, MaxVertices));
        var heads = room.SharedHeads;
        heads.Clear();
        int count = 0;
        vertices = default;
        indices = default;
        for (int t = 0; t < n; t += 3)
        {
            var look = corners[t + 2];
            // Which corner ends the triangle, and as which vertex.
            int last = -1, lastVertex = -1;
            for (int k = 0; k < 3 && last < 0; k++)
                for (int v = Head(heads, corners[t + k].Position); v >= 0; v = next[v])
                    if (claimed[v] && SameLook(outVerts[v], look)) { last = k; lastVertex = v; break; }
            for (int k = 0; k < 3 && last < 0; k++)
                for (int v = Head(heads, corners[t + k].Position); v >= 0; v = next[v])
                    if (!claimed[v]) { last = k; lastVertex = v; break; }
            if (last < 0)
            {
                last = 2;
                if (!Add(corners[t + 2].Position, look, heads, outVerts, next, claimed, ref count, out lastVertex)) return false;
            }
            claimed[lastVertex] = true;
            outVerts[lastVertex].Normal = look.Normal;
            outVerts[lastVertex].Color = look.Color;
            // Turned so that the chosen corner comes last: the same cycle, so the same winding.
            for (int j = 0; j < 2; j++)
            {
                var p = corners[t + (last + 1 + j) % 3].Position;
                int v = Head(heads, p);
                if (v < 0 && !Add(p, look, heads, outVerts, next, claimed, ref count, out v)) return false;
                outIdx[t + j] = (ushort)v;
            }
            outIdx[t + 2] = (ushort)lastVertex;
        }
        vertices = outVerts.AsSpan(0, count);
        indices = outIdx.AsSpan(0, n);
        return true;
    }

    private static int Head(Dictionary<Vector3, int> heads, Vector3 p) => heads.TryGetValue(p, out int v) ? v : -1;

    private static bool SameLook(in GpuVertex a, in GpuVertex b) => a.Color == b.Color && a.Normal == b.Normal;

    private static bool Add(Vector3 p, in GpuVertex look, Dictionary<Vector3, int> heads, GpuVertex[] verts, int[] next,
        bool[] claimed, ref int count, out int v)
    {
        v = count;
        if (count >= verts.Length || count >= MaxVertices) return false;
        count++;
        verts[v] = new GpuVertex { Position = p, Normal = look.Normal, Color = look.Color };
        claimed[v] = false;
        // Pushed at the front of the place's chain.
        next[v] = heads.TryGetValue(p, out int head) ? head : -1;
        heads[p] = v;
        return true;
    }
}

/// <summary>Where the lit shader's vertex inputs live.</summary>
internal readonly record struct VertexLayout(int Position, int Normal, int Color);
