using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using Raylib_cs;
using Mesh = BusBay.Engine.Rendering.Mesh;
using Material = BusBay.Engine.Rendering.Material;

namespace BusBay.Desktop.Rendering;

/// <summary>The procedural sky: a full-screen pass that works out each pixel's view direction and shades a
/// gradient from the sky material's colours, a sun glow and soft clouds turned by "_Rotation".</summary>
internal sealed unsafe class SkyPass : IDisposable
{
    private readonly Shader _shader;
    private readonly int _inverse, _screen, _camera, _top, _horizon, _bottom, _clouds, _rotation, _sunDir, _sunColor;

    public SkyPass()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _inverse = Raylib.GetShaderLocation(_shader, "inverseViewProj");
        _screen = Raylib.GetShaderLocation(_shader, "screenSize");
        _camera = Raylib.GetShaderLocation(_shader, "cameraPosition");
        _top = Raylib.GetShaderLocation(_shader, "skyTop");
        _horizon = Raylib.GetShaderLocation(_shader, "skyHorizon");
        _bottom = Raylib.GetShaderLocation(_shader, "skyBottom");
        _clouds = Raylib.GetShaderLocation(_shader, "clouds");
        _rotation = Raylib.GetShaderLocation(_shader, "rotation");
        _sunDir = Raylib.GetShaderLocation(_shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
    }

    public void Draw(Material sky, in Matrix4x4 viewProj, Vector3 camPos, int width, int height, FrameLighting lighting)
    {
        Matrix4x4.Invert(viewProj, out var inverse);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValueMatrix(_shader, _inverse, Matrix4x4.Transpose(inverse));
        // gl_FragCoord counts framebuffer pixels, which can differ from window points on high-density screens.
        var screen = new Vector2(Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        if (screen.X <= 0 || screen.Y <= 0) screen = new Vector2(width, height);
        Set(_screen, screen, ShaderUniformDataType.Vec2);
        Set(_camera, camPos, ShaderUniformDataType.Vec3);
        Set(_top, SceneRenderer.V(sky.SkyTop), ShaderUniformDataType.Vec3);
        Set(_horizon, SceneRenderer.V(sky.SkyHorizon), ShaderUniformDataType.Vec3);
        Set(_bottom, SceneRenderer.V(sky.SkyBottom), ShaderUniformDataType.Vec3);
        Set(_clouds, Math.Clamp(sky.Clouds, 0f, 1f), ShaderUniformDataType.Float);
        Set(_rotation, sky.GetFloat("_Rotation") * MathX.Deg2Rad, ShaderUniformDataType.Float);
        Set(_sunDir, lighting.SunDirection, ShaderUniformDataType.Vec3);
        Set(_sunColor, lighting.SunColor, ShaderUniformDataType.Vec3);
        Raylib.DrawRectangle(0, 0, width, height, Color.White);
        Raylib.EndShaderMode();
    }

    private void Set<T>(int loc, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (loc < 0) return;
        Raylib.SetShaderValue(_shader, loc, &value, type);
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
