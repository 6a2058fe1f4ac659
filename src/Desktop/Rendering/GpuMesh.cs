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

/// <summary>Triangles uploaded to the graphics card: a vertex array with one interleaved buffer, drawn
/// without indices (flat-shaded meshes have their own vertices per face anyway).</summary>
internal sealed unsafe class GpuMesh
{
    public uint Vao;
    public uint Vbo;
    public int VertexCount;
    /// <summary>The engine mesh it was made from (null for merged batches) and its version then.</summary>
    public Mesh? Source;
    public int SourceVersion;
    public long LastUsedFrame;
    /// <summary>Set while sorting out which copies a new scene still needs.</summary>
    public long KeepMark;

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

    public void Draw()
    {
        if (VertexCount == 0) return;
        Rlgl.EnableVertexArray(Vao);
        Rlgl.DrawVertexArray(0, VertexCount);
        Rlgl.DisableVertexArray();
    }

    public void Free()
    {
        if (Vao != 0) Rlgl.UnloadVertexArray(Vao);
        if (Vbo != 0) Rlgl.UnloadVertexBuffer(Vbo);
        Vao = Vbo = 0;
        VertexCount = 0;
    }
}

/// <summary>Where the lit shader's vertex inputs live.</summary>
internal readonly record struct VertexLayout(int Position, int Normal, int Color);
