using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace BusBay.Desktop.Ui;

/// <summary>One interface vertex: screen position, atlas position (for text), colour, and which picture it samples.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;
    /// <summary>0 = flat colour, 1 = the bold font's atlas, 2 = the regular font's atlas.</summary>
    public float Source;

    public const int Size = 24;
}

/// <summary>
/// Collects the interface's triangles (shapes and text alike) in one buffer and draws them with one call per
/// frame (more only when the buffer is full), instead of handing the graphics library one vertex at a time.
/// </summary>
internal sealed unsafe class UiBatch : IDisposable
{
    private const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in float vertexSource;
        uniform vec2 screenSize;
        out vec2 uv;
        out vec4 color;
        out float source;
        void main()
        {
            uv = vertexTexCoord;
            color = vertexColor;
            source = vertexSource;
            vec2 ndc = vertexPosition.xy / screenSize * 2.0 - 1.0;
            gl_Position = vec4(ndc.x, -ndc.y, 0.0, 1.0);
        }
        """;

    private const string Fragment =
        """
        #version 330
        in vec2 uv;
        in vec4 color;
        in float source;
        uniform sampler2D boldAtlas;
        uniform sampler2D regularAtlas;
        out vec4 finalColor;
        void main()
        {
            float a = 1.0;
            // Our atlases are one channel of coverage (read as r, with a = 1); the built-in fallback font keeps its
            // coverage in a (with r = 1 where it has any): the smaller of the two serves both.
            vec4 t = vec4(1.0);
            if (source > 1.5) t = texture(regularAtlas, uv);
            else if (source > 0.5) t = texture(boldAtlas, uv);
            a = min(t.r, t.a);
            finalColor = vec4(color.rgb, color.a * a);
        }
        """;

    // The most vertices drawn in one go: a fuller frame is drawn in parts (each shape reserves its room first, so a
    // part never ends inside one). The buffer on the graphics card is this size from the start.
    private const int MaxVertices = 1 << 15;

    private readonly Shader _shader;
    private readonly int _screenLoc, _boldLoc, _regularLoc, _sourceAttrib;
    private readonly uint _vao, _vbo;
    private UiVertex[] _vertices = new UiVertex[8192];
    private int _count;
    private uint _boldTex, _regularTex;

    public UiBatch()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The interface shader did not compile on this graphics driver.");
        _screenLoc = Raylib.GetShaderLocation(_shader, "screenSize");
        _boldLoc = Raylib.GetShaderLocation(_shader, "boldAtlas");
        _regularLoc = Raylib.GetShaderLocation(_shader, "regularAtlas");
        int pos = Raylib.GetShaderLocationAttrib(_shader, "vertexPosition");
        int uv = Raylib.GetShaderLocationAttrib(_shader, "vertexTexCoord");
        int col = Raylib.GetShaderLocationAttrib(_shader, "vertexColor");
        _sourceAttrib = Raylib.GetShaderLocationAttrib(_shader, "vertexSource");

        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, MaxVertices * UiVertex.Size, true);
        Attribute(pos, 2, Rlgl.FLOAT, false, 0);
        Attribute(uv, 2, Rlgl.FLOAT, false, 8);
        Attribute(col, 4, Rlgl.UNSIGNED_BYTE, true, 16);
        Attribute(_sourceAttrib, 1, Rlgl.FLOAT, false, 20);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    private static void Attribute(int loc, int size, int type, bool normalized, int offset)
    {
        if (loc < 0) return;
        Rlgl.SetVertexAttribute((uint)loc, size, type, normalized, UiVertex.Size, offset);
        Rlgl.EnableVertexAttribute((uint)loc);
    }

    public void SetAtlases(Texture2D bold, Texture2D regular)
    {
        _boldTex = bold.Id;
        _regularTex = regular.Id;
    }

    public int Count => _count;

    /// <summary>Makes room for <paramref name="n"/> more vertices (drawing what is there when the buffer is full).</summary>
    public void Reserve(int n)
    {
        if (_count + n <= _vertices.Length) return;
        if (_count + n <= MaxVertices)
        {
            Array.Resize(ref _vertices, Math.Min(MaxVertices, Math.Max(_vertices.Length * 2, _count + n)));
            return;
        }
        Flush();
    }

    public void Add(Vector2 p, Color c)
    {
        if (_count == _vertices.Length) Reserve(1);
        ref var v = ref _vertices[_count++];
        v.Position = p;
        v.Uv = default;
        v.Color = c;
        v.Source = 0f;
    }

    public void Add(Vector2 p, Vector2 uv, Color c, float source)
    {
        if (_count == _vertices.Length) Reserve(1);
        ref var v = ref _vertices[_count++];
        v.Position = p;
        v.Uv = uv;
        v.Color = c;
        v.Source = source;
    }

    /// <summary>Draws what has been collected.</summary>
    public void Flush()
    {
        if (_count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // Interface triangles face either way; the graphics library starts with culling on.
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(_vao);
        fixed (UiVertex* p = _vertices)
            Rlgl.UpdateVertexBuffer(_vbo, p, _count * UiVertex.Size, 0);
        Rlgl.EnableShader(_shader.Id);
        // Vertices are in window points, as the pointer and the interface are.
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Rlgl.SetUniform(_screenLoc, &screen, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_boldTex);
        int zero = 0, one = 1;
        Rlgl.SetUniform(_boldLoc, &zero, (int)ShaderUniformDataType.Sampler2D, 1);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_regularTex);
        Rlgl.SetUniform(_regularLoc, &one, (int)ShaderUniformDataType.Sampler2D, 1);
        Rlgl.DrawVertexArray(0, _count);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        _count = 0;
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Raylib.UnloadShader(_shader);
    }
}
