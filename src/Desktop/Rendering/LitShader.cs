using System.Numerics;
using BusBay.Engine.Rendering;
using Raylib_cs;
using Mesh = BusBay.Engine.Rendering.Mesh;
using Material = BusBay.Engine.Rendering.Material;

namespace BusBay.Desktop.Rendering;

/// <summary>One program of the lit shader (see <see cref="LitPrograms"/>) and its uniform locations.</summary>
internal sealed unsafe class LitShader
{
    public readonly Shader Shader;
    public readonly VertexLayout Layout;
    public readonly int InstanceLocation;
    private readonly int _viewProj, _model, _normal, _color, _emission, _unlit, _sunDir, _sunColor, _sky, _ground,
        _fogColor, _fogRange, _camera, _pointCount, _pointPos, _pointColor,
        _cutOn, _cutFrom, _cutAxis, _cutShape, _cutFlat, _cutFloor, _cutBandA, _cutBandB, _cutBandC, _cutBandD;

    public LitShader(string vertex, string fragment, bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The lit shader did not compile on this graphics driver.");
        Layout = new VertexLayout(
            Raylib.GetShaderLocationAttrib(Shader, "vertexPosition"),
            Raylib.GetShaderLocationAttrib(Shader, "vertexNormal"),
            Raylib.GetShaderLocationAttrib(Shader, "vertexColor"));
        InstanceLocation = instanced ? Raylib.GetShaderLocationAttrib(Shader, "instanceTransform") : -1;
        _viewProj = Loc("viewProj");
        _model = Loc("model");
        _normal = Loc("normalMatrix");
        _color = Loc("materialColor");
        _emission = Loc("emission");
        _unlit = Loc("unlit");
        _sunDir = Loc("sunDirection");
        _sunColor = Loc("sunColor");
        _sky = Loc("skyAmbient");
        _ground = Loc("groundAmbient");
        _fogColor = Loc("fogColor");
        _fogRange = Loc("fogRange");
        _camera = Loc("cameraPosition");
        _pointCount = Loc("pointCount");
        _pointPos = Loc("pointPositions");
        _pointColor = Loc("pointColors");
        _cutOn = Loc("cutOn");
        _cutFrom = Loc("cutFrom");
        _cutAxis = Loc("cutAxis");
        _cutShape = Loc("cutShape");
        _cutFlat = Loc("cutFlat");
        _cutFloor = Loc("cutFloor");
        _cutBandA = Loc("cutBandA");
        _cutBandB = Loc("cutBandB");
        _cutBandC = Loc("cutBandC");
        _cutBandD = Loc("cutBandD");
    }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void Begin() => Rlgl.EnableShader(Shader.Id);

    public void SetFrame(FrameLighting f)
    {
        SetMatrix(_viewProj, f.ViewProjection);
        Vec3(_sunDir, f.SunDirection);
        Vec3(_sunColor, f.SunColor);
        Vec3(_sky, f.SkyAmbient);
        Vec3(_ground, f.GroundAmbient);
        Vec3(_fogColor, f.FogColor);
        var range = f.FogRange;
        if (_fogRange >= 0) Rlgl.SetUniform(_fogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
        Vec3(_camera, f.CameraPosition);
        SetSeeThrough(f.SeeThrough);
        int count = f.PointCount;
        if (_pointCount >= 0) Rlgl.SetUniform(_pointCount, &count, (int)ShaderUniformDataType.Int, 1);
        if (count > 0)
        {
            fixed (Vector4* p = f.PointPositions) if (_pointPos >= 0) Rlgl.SetUniform(_pointPos, p, (int)ShaderUniformDataType.Vec4, count);
            fixed (Vector3* c = f.PointColors) if (_pointColor >= 0) Rlgl.SetUniform(_pointColor, c, (int)ShaderUniformDataType.Vec3, count);
        }
    }

    /// <summary>The camera's see-through cone for the frame.</summary>
    private void SetSeeThrough(in SeeThrough c)
    {
        var axis = c.To - c.From;
        float length = axis.Length();
        bool on = c.Active && length > 1e-3f;
        Cut(on);
        if (!on) return;
        Vec3(_cutFrom, c.From);
        Vec3(_cutAxis, axis / length);
        var shape = new Vector4(length, c.NearRadius, c.FarRadius, c.StopShort);
        if (_cutShape >= 0) Rlgl.SetUniform(_cutShape, &shape, (int)ShaderUniformDataType.Vec4, 1);
        var flat = new Vector2(axis.X, axis.Z);
        float flatLength = flat.Length();
        Vec3(_cutFlat, flatLength > 1e-3f ? new Vector3(flat / flatLength, flatLength) : Vector3.Zero);
        Vec3(_cutFloor, new Vector3(c.FloorFrom, c.FloorTo, c.FloorClearance));
        var bandA = new Vector4(c.OverFrom.X, c.OverFrom.Y, c.OverDir.X, c.OverDir.Y);
        var bandB = new Vector4(c.OverStart, c.OverEnd, c.OverHalfWidth, c.OverFloor);
        var bandC = new Vector2(c.OverTop, c.Over ? 1f : 0f);
        if (_cutBandA >= 0) Rlgl.SetUniform(_cutBandA, &bandA, (int)ShaderUniformDataType.Vec4, 1);
        if (_cutBandB >= 0) Rlgl.SetUniform(_cutBandB, &bandB, (int)ShaderUniformDataType.Vec4, 1);
        if (_cutBandC >= 0) Rlgl.SetUniform(_cutBandC, &bandC, (int)ShaderUniformDataType.Vec2, 1);
        var bandD = new Vector2(c.OverLowUntil, c.OverLowClearance);
        if (_cutBandD >= 0) Rlgl.SetUniform(_cutBandD, &bandD, (int)ShaderUniformDataType.Vec2, 1);
    }

    /// <summary>Switches the see-through cone on or off for the draws that follow.</summary>
    public void Cut(bool on)
    {
        float v = on ? 1f : 0f;
        if (_cutOn >= 0) Rlgl.SetUniform(_cutOn, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public void SetMaterial(Material m)
    {
        var c = new Vector4(m.Color.R, m.Color.G, m.Color.B, m.Color.A);
        if (_color >= 0) Rlgl.SetUniform(_color, &c, (int)ShaderUniformDataType.Vec4, 1);
        Vec3(_emission, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B));
        float unlit = m.Kind == MaterialKind.Lit ? 0f : 1f;
        if (_unlit >= 0) Rlgl.SetUniform(_unlit, &unlit, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>The object's world matrix (row vectors, as the engine keeps it).</summary>
    public void SetModel(in Matrix4x4 world, in Matrix4x4 normal)
    {
        SetMatrix(_model, world);
        SetMatrix(_normal, normal);
    }

    private static void SetMatrix(int loc, in Matrix4x4 rowVectorMatrix)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowVectorMatrix));
    }

    private static void Vec3(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Unload() => Raylib.UnloadShader(Shader);
}

/// <summary>What a draw asks of its program: light from point lights (which falls off across a face, so it is worked
/// out per pixel) and the see-through cone (which leaves pixels out).</summary>
[Flags]
internal enum LitNeeds
{
    None = 0,
    PointLights = 1,
    Cut = 2,
    All = PointLights | Cut,
}

/// <summary>
/// The lit shader's programs, one for each <see cref="LitNeeds"/>, plain and instanced: lighting per pixel where a
/// point light reaches, sun-and-sky lighting per vertex elsewhere (the same picture on the game's flat-shaded meshes,
/// far cheaper for a software rasteriser to fill), each with the see-through cone and without it. The program with
/// everything is required; where the driver does not build another, that one serves in its place.
/// </summary>
internal sealed class LitPrograms : IDisposable
{
    private const int Count = (int)LitNeeds.All + 1;
    private readonly LitShader?[] _plain = new LitShader?[Count];
    private readonly LitShader?[] _instanced = new LitShader?[Count];

    /// <summary>The program that lights per pixel and cuts: it can draw anything.</summary>
    public LitShader Pixel { get; }

    /// <summary>Its instanced twin, or null where the driver does not draw instanced.</summary>
    public LitShader? InstancedPixel { get; }

    public LitPrograms()
    {
        var (vertex, fragment) = Sources(LitNeeds.All, instanced: false);
        Pixel = new LitShader(vertex, fragment, instanced: false);
        _plain[(int)LitNeeds.All] = Pixel;
        for (var needs = LitNeeds.None; needs < LitNeeds.All; needs++)
            _plain[(int)needs] = Optional(needs, instanced: false);
        InstancedPixel = _instanced[(int)LitNeeds.All] = Optional(LitNeeds.All, instanced: true);
        if (InstancedPixel is null) return;
        for (var needs = LitNeeds.None; needs < LitNeeds.All; needs++)
            _instanced[(int)needs] = Optional(needs, instanced: true);
    }

    /// <summary>The shaders of the program for <paramref name="needs"/>.</summary>
    private static (string Vertex, string Fragment) Sources(LitNeeds needs, bool instanced)
    {
        bool points = (needs & LitNeeds.PointLights) != 0, cut = (needs & LitNeeds.Cut) != 0;
        string vertex = points
            ? instanced ? Shaders.LitInstancedVertex : Shaders.LitVertex
            : instanced ? Shaders.SunInstancedVertex : Shaders.SunVertex;
        string fragment = points
            ? cut ? Shaders.LitFragment : Shaders.LitFragmentUncut
            : cut ? Shaders.SunFragment : Shaders.SunFragmentUncut;
        return (vertex, fragment);
    }

    /// <summary>The program for a draw with these needs.</summary>
    public LitShader For(LitNeeds needs) => _plain[(int)needs & (Count - 1)] ?? Pixel;

    public LitShader? InstancedFor(LitNeeds needs) => _instanced[(int)needs & (Count - 1)] ?? InstancedPixel;

    /// <summary>A further program, or null where the driver does not build it or lays its inputs out otherwise than
    /// the first (the uploaded meshes are laid out for the first).</summary>
    private LitShader? Optional(LitNeeds needs, bool instanced)
    {
        var (vertex, fragment) = Sources(needs, instanced);
        LitShader shader;
        try
        {
            shader = new LitShader(vertex, fragment, instanced);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
        if (shader.Layout == Pixel.Layout && (!instanced || shader.InstanceLocation >= 0)) return shader;
        shader.Unload();
        return null;
    }

    public void Dispose()
    {
        for (int i = 0; i < Count; i++)
        {
            _plain[i]?.Unload();
            _instanced[i]?.Unload();
        }
    }
}
