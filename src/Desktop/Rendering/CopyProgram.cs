using Raylib_cs;

namespace BusBay.Desktop.Rendering;

/// <summary>
/// A program that draws a picture's pixels as they are, for pictures drawn whole over the screen (the world's
/// stretched picture, the interface's kept one). The library's default program also multiplies every pixel by a
/// colour, white for these, and that keeps a software rasteriser off its fast path for plain copies: such a copy
/// takes about twice as long. Made on first use, in the window's graphics context.
/// </summary>
public sealed class CopyProgram : IDisposable
{
    private const string Fragment =
        """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    private Shader _shader;

    /// <summary>Draws what follows with the copy, until <see cref="End"/>.</summary>
    public void Begin()
    {
        if (_shader.Id == 0) _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        Raylib.BeginShaderMode(_shader);
    }

    public void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        // The library hands back its default program when one cannot be built, and keeps that one itself.
        if (_shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_shader);
        _shader = default;
    }
}
