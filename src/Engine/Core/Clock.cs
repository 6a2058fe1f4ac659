namespace BusBay.Engine.Core;

/// <summary>
/// Game time. Frame time is the real frame time (capped at 1/3 s) times the time scale; inside a physics
/// step it is the fixed step. Game time is scaled time since the application started and does not restart
/// when a scene loads.
/// </summary>
public sealed class Clock
{
    public const float MaxRealFrameTime = 1f / 3f;

    /// <summary>Waits and delays end this much early, so that frame times kept as floats add up to the delay they
    /// were meant to (five frames of 0.02 s make a 0.1 s wait, though 0.02f is a hair under 0.02).</summary>
    internal const double TimeTolerance = 1e-5;

    private float _timeScale = 1f;
    private float _frameTime;
    private bool _inPhysicsStep;

    /// <summary>Scaled seconds per physics step.</summary>
    public float FixedStep { get; set; } = 0.02f;

    /// <summary>At most this many physics steps run in one frame; scaled time beyond them is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : 1f;
    }

    /// <summary>The scaled duration of this frame, or the fixed step inside a physics step.</summary>
    public float FrameTime => _inPhysicsStep ? FixedStep : _frameTime;

    /// <summary>The unscaled duration of this frame (after the cap).</summary>
    public float RealFrameTime { get; private set; }

    /// <summary>An exponential average of recent frame times.</summary>
    public float SmoothedFrameTime { get; private set; } = 1f / 60f;

    /// <summary>Scaled seconds since the application started.</summary>
    public double GameTime { get; private set; }

    public float GameTimeF => (float)GameTime;

    /// <summary>Unscaled seconds since the application started.</summary>
    public double RealTime { get; private set; }

    public long FrameCount { get; private set; }

    internal void BeginFrame(float realFrameTime)
    {
        if (!float.IsFinite(realFrameTime) || realFrameTime < 0f) realFrameTime = 0f;
        RealFrameTime = MathF.Min(realFrameTime, MaxRealFrameTime);
        _frameTime = RealFrameTime * _timeScale;
        SmoothedFrameTime += (_frameTime - SmoothedFrameTime) * 0.2f;
        GameTime += _frameTime;
        RealTime += RealFrameTime;
        FrameCount++;
    }

    internal bool InPhysicsStep
    {
        get => _inPhysicsStep;
        set => _inPhysicsStep = value;
    }
}
