using BusBay.Engine.Storage;

namespace BusBay.Game.State;

/// <summary>
/// The player's picture settings as the saved store holds them. Every key reads 0 when it was never written, and 0
/// is always the default; a value a key cannot hold reads as the default too.
/// </summary>
public readonly record struct PictureSettings(
    bool Fullscreen,
    bool Vsync,
    FrameCap FrameCap,
    int FovOffset,
    bool Fog,
    DrawDistance DrawDistance,
    int RenderScale)
{
    public const string FullscreenKey = OptionKeys.Fullscreen;
    public const string VsyncOffKey = OptionKeys.VsyncOff;
    public const string FrameCapKey = OptionKeys.FrameCap;
    public const string FovOffsetKey = OptionKeys.FovOffset;
    public const string FogOffKey = OptionKeys.FogOff;
    public const string DrawDistanceKey = OptionKeys.DrawDistance;
    public const string RenderScaleKey = OptionKeys.RenderScale;

    /// <summary>The field of view may be widened or narrowed by this many degrees at most.</summary>
    public const int MaxFovOffset = 15;

    /// <summary>Stored field-of-view offsets are the degrees plus this.</summary>
    public const int FovOffsetBias = 100;

    /// <summary>The fixed render scales, in percent of the window.</summary>
    public const int MinRenderScale = 50;
    public const int MaxRenderScale = 100;

    /// <summary>Window, vsync on, 60 frames a second, neutral view, fog, normal distance, automatic scale.</summary>
    public static readonly PictureSettings Default = Read(SavedSettings.InMemory());

    /// <summary>The render scale is chosen while playing (stored 0).</summary>
    public bool AutoScale => RenderScale == 0;

    /// <summary>The most frames a second the window shows; 0 for no limit.</summary>
    public int FrameRateLimit => FrameCap switch
    {
        FrameCap.Thirty => 30,
        FrameCap.None => 0,
        _ => 60,
    };

    /// <summary>How far the world is drawn, relative to what each scene sets.</summary>
    public float DistanceFactor => DrawDistance switch
    {
        DrawDistance.Near => 0.6f,
        DrawDistance.Far => 1.6f,
        _ => 1f,
    };

    public static PictureSettings Read(SavedSettings store) => new(
        DecodeFlag(store.GetInt(FullscreenKey)),
        !DecodeFlag(store.GetInt(VsyncOffKey)),
        DecodeFrameCap(store.GetInt(FrameCapKey)),
        DecodeFovOffset(store.GetInt(FovOffsetKey)),
        !DecodeFlag(store.GetInt(FogOffKey)),
        DecodeDrawDistance(store.GetInt(DrawDistanceKey)),
        DecodeRenderScale(store.GetInt(RenderScaleKey)));

    /// <summary>A switch stored as 1 for "on"; anything else is the default, off.</summary>
    public static bool DecodeFlag(int stored) => stored == 1;

    public static FrameCap DecodeFrameCap(int stored) =>
        stored is >= 0 and <= 2 ? (FrameCap)stored : FrameCap.Sixty;

    public static DrawDistance DecodeDrawDistance(int stored) =>
        stored is >= 0 and <= 2 ? (DrawDistance)stored : DrawDistance.Normal;

    /// <summary>Degrees added to the view's field of view: stored as degrees plus 100, 0 meaning none.</summary>
    public static int DecodeFovOffset(int stored) =>
        stored >= FovOffsetBias - MaxFovOffset && stored <= FovOffsetBias + MaxFovOffset ? stored - FovOffsetBias : 0;

    public static int EncodeFovOffset(int degrees) => Math.Clamp(degrees, -MaxFovOffset, MaxFovOffset) + FovOffsetBias;

    /// <summary>A fixed scale of 50–100 percent, or 0 for automatic (also for anything outside that range).</summary>
    public static int DecodeRenderScale(int stored) =>
        stored is >= MinRenderScale and <= MaxRenderScale ? stored : 0;
}
