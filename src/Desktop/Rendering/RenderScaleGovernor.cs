namespace BusBay.Desktop.Rendering;

/// <summary>
/// The "auto" render scale: lowers the world's scale a step while frames run longer than the frame budget, and
/// raises it again when they run well inside it. With vsync a frame that fits shows as exactly one refresh, so
/// "well inside" cannot be seen: after a while on time at a lowered scale it tries a step up, and a try that makes
/// frames late again is undone and not tried again for twice as long.
/// </summary>
public sealed class RenderScaleGovernor
{
    public const float Floor = 0.6f;
    public const float Step = 0.1f;

    /// <summary>Frames looked at for each decision (their median decides).</summary>
    public const int Window = 12;

    /// <summary>Frames longer than the budget by this factor are late (with vsync, whose frames are whole refreshes,
    /// a little more).</summary>
    public const double LateFactor = 1.0;
    public const double LateFactorVsync = 1.2;

    /// <summary>Frames shorter than the budget by this factor have room for a larger scale.</summary>
    public const double RoomFactor = 0.7;

    public const double FirstTryMs = 4_000;
    public const double LongestTryMs = 64_000;

    private readonly double[] _times = new double[Window];
    private readonly double[] _sorted = new double[Window];
    private int _count;
    private double _onTimeMs;
    private double _tryAfterMs = FirstTryMs;
    private bool _trying;
    private int _framesSinceTry;

    public float Scale { get; private set; } = 1f;

    /// <summary>The lowest scale chosen since the last <see cref="ResetLowest"/>.</summary>
    public float Lowest { get; private set; } = 1f;

    public void ResetLowest() => Lowest = Scale;

    /// <summary>Starts again at full scale (when the player turns "auto" on).</summary>
    public void Reset()
    {
        Scale = 1f;
        Lowest = 1f;
        _count = 0;
        _onTimeMs = 0;
        _tryAfterMs = FirstTryMs;
        _trying = false;
    }

    /// <summary>Takes one frame's time (its work, not any wait for the frame cap) and returns the scale to draw at.</summary>
    public float Update(double frameMs, double budgetMs, bool vsync)
    {
        if (!double.IsFinite(frameMs) || frameMs < 0 || !(budgetMs > 0)) return Scale;
        _times[_count++] = frameMs;
        if (_trying) _framesSinceTry++;
        if (_count < Window) return Scale;
        _count = 0;
        Array.Copy(_times, _sorted, Window);
        Array.Sort(_sorted);
        double median = _sorted[Window / 2];
        double sum = 0;
        for (int i = 0; i < Window; i++) sum += _times[i];

        if (median > budgetMs * (vsync ? LateFactorVsync : LateFactor))
        {
            // A step up that made frames late is undone, and tried again only after twice as long.
            if (_trying && _framesSinceTry <= 3 * Window) _tryAfterMs = Math.Min(_tryAfterMs * 2, LongestTryMs);
            _trying = false;
            _onTimeMs = 0;
            if (Scale > Floor + 1e-4f) Set(Scale - Step);
            return Scale;
        }
        if (_trying && _framesSinceTry > 3 * Window)
        {
            // The step up held.
            _trying = false;
            _tryAfterMs = FirstTryMs;
        }
        if (Scale >= 1f - 1e-4f) return Scale;
        _onTimeMs += sum;
        if (median < budgetMs * RoomFactor || _onTimeMs >= _tryAfterMs)
        {
            _onTimeMs = 0;
            _trying = true;
            _framesSinceTry = 0;
            Set(Scale + Step);
        }
        return Scale;
    }

    private void Set(float scale)
    {
        // Whole steps of ten percent, so the off-screen picture keeps one of a few sizes.
        Scale = Math.Clamp(MathF.Round(scale * 10f) / 10f, Floor, 1f);
        if (Scale < Lowest) Lowest = Scale;
    }
}
