using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Mesh = BusBay.Engine.Rendering.Mesh;
using Material = BusBay.Engine.Rendering.Material;

namespace BusBay.Desktop.Rendering;

/// <summary>The procedural sky: a full-screen pass that works out each pixel's view direction and shades a
/// gradient from the sky material's colours, a sun glow and soft clouds turned by "_Rotation".</summary>
internal sealed unsafe class SkyPass : IDisposable
{
    private readonly Shader _shader;
    private readonly int _inverse, _camera, _top, _horizon, _bottom, _clouds, _rotation, _sunDir, _sunColor, _noiseLoc;
    private readonly Texture2D _noise;

    public SkyPass()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The sky shader did not compile on this graphics driver.");
        _inverse = Raylib.GetShaderLocation(_shader, "inverseViewProj");
        _camera = Raylib.GetShaderLocation(_shader, "cameraPosition");
        _top = Raylib.GetShaderLocation(_shader, "skyTop");
        _horizon = Raylib.GetShaderLocation(_shader, "skyHorizon");
        _bottom = Raylib.GetShaderLocation(_shader, "skyBottom");
        _clouds = Raylib.GetShaderLocation(_shader, "clouds");
        _rotation = Raylib.GetShaderLocation(_shader, "rotation");
        _sunDir = Raylib.GetShaderLocation(_shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _noiseLoc = Raylib.GetShaderLocation(_shader, "noise");
        _noise = MakeNoise(NoiseSize);
    }

    private const int NoiseSize = 256;

    /// <summary>The cloud texture's pixels: the same for every window, worked out once per process (on a worker
    /// thread from <see cref="PrepareNoise"/> while the window opens; it takes about a tenth of a second).</summary>
    private static readonly Lazy<byte[]> NoisePixels = new(() => NoiseImage(NoiseSize), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Starts working out the cloud texture in the background.</summary>
    public static void PrepareNoise() => ThreadPool.QueueUserWorkItem(static _ => _ = NoisePixels.Value);

    /// <summary>A tileable cloud texture (summed value noise), made once: sampling it is far cheaper than
    /// working noise out per pixel.</summary>
    private static Texture2D MakeNoise(int size)
    {
        var pixels = NoisePixels.Value;
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            // The mipmaps are made here rather than by the card: some drivers compile a shader to make them.
            var image = Raylib.ImageCopy(new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            Raylib.ImageMipmaps(ref image);
            tex = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    private static byte[] NoiseImage(int size)
    {
        var rng = new Random(1234);
        var pixels = new byte[size * size * 4];
        var sum = new float[size * size];
        float amplitude = 0.5f, total = 0f;
        for (int cells = 4; cells <= 64; cells *= 2)
        {
            var lattice = new float[cells * cells];
            for (int i = 0; i < lattice.Length; i++) lattice[i] = (float)rng.NextDouble();
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float fx = x * cells / (float)size, fy = y * cells / (float)size;
                int x0 = (int)fx, y0 = (int)fy;
                float tx = fx - x0, ty = fy - y0;
                tx = tx * tx * (3f - 2f * tx);
                ty = ty * ty * (3f - 2f * ty);
                int x1 = (x0 + 1) % cells, y1 = (y0 + 1) % cells;
                float a = lattice[y0 * cells + x0], b = lattice[y0 * cells + x1];
                float c = lattice[y1 * cells + x0], d = lattice[y1 * cells + x1];
                sum[y * size + x] += amplitude * (a + (b - a) * tx + (c + (d - c) * tx - a - (b - a) * tx) * ty);
            }
            total += amplitude;
            amplitude *= 0.5f;
        }
        for (int i = 0; i < sum.Length; i++)
        {
            byte v = (byte)Math.Clamp((int)(sum[i] / total * 255f), 0, 255);
            pixels[i * 4] = pixels[i * 4 + 1] = pixels[i * 4 + 2] = v;
            pixels[i * 4 + 3] = 255;
        }
        return pixels;
    }

    public void Draw(Material sky, in Matrix4x4 viewProj, Vector3 camPos, int width, int height, FrameLighting lighting)
    {
        Matrix4x4.Invert(viewProj, out var inverse);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValueMatrix(_shader, _inverse, Matrix4x4.Transpose(inverse));
        Set(_camera, camPos, ShaderUniformDataType.Vec3);
        Set(_top, SceneRenderer.V(sky.SkyTop), ShaderUniformDataType.Vec3);
        Set(_horizon, SceneRenderer.V(sky.SkyHorizon), ShaderUniformDataType.Vec3);
        Set(_bottom, SceneRenderer.V(sky.SkyBottom), ShaderUniformDataType.Vec3);
        Set(_clouds, Math.Clamp(sky.Clouds, 0f, 1f), ShaderUniformDataType.Float);
        // The clouds' turn, as its cosine and sine: worked out once here rather than at every pixel.
        float turn = sky.GetFloat("_Rotation") * MathX.Deg2Rad;
        Set(_rotation, new Vector2(MathF.Cos(turn), MathF.Sin(turn)), ShaderUniformDataType.Vec2);
        Set(_sunDir, lighting.SunDirection, ShaderUniformDataType.Vec3);
        Set(_sunColor, lighting.SunColor, ShaderUniformDataType.Vec3);
        if (_noiseLoc >= 0) Raylib.SetShaderValueTexture(_shader, _noiseLoc, _noise);
        Raylib.DrawRectangle(0, 0, width, height, Color.White);
        Raylib.EndShaderMode();
    }

    private void Set<T>(int loc, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (loc < 0) return;
        Raylib.SetShaderValue(_shader, loc, &value, type);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_shader);
        Raylib.UnloadTexture(_noise);
    }
}
