using BusBay.Engine.Audio;

namespace BusBay.Game.Content;

/// <summary>
/// The sounds a bus makes, made with the game's synth at 22050 Hz: four engine loops from idle to a high rev (the
/// engine sound blends between them as speed and throttle rise), the reversing beeper, the hiss of the air brakes,
/// the horn, and the parking sensors' beeps (a higher one for the front). Loops hold whole cycles of every partial,
/// so they join without a click. Each clip is made once and shared.
/// </summary>
public static class BusAudio
{
    public const int SampleRate = Synth.SampleRate;

    /// <summary>The engine loops' fundamentals in Hz, idle first; none is a harmonic of another, so each loop keeps a
    /// note of its own.</summary>
    public static readonly float[] EngineHz = { 34f, 47f, 63f, 83f };

    /// <summary>The reversing beeper: a tone for half of every period.</summary>
    public const float BeeperHz = 1150f;
    public const float BeeperPeriod = 1f;
    public const float BeeperOn = 0.5f;

    public const float HornLowHz = 311f;
    public const float HornHighHz = 392f;

    public const float SensorRearHz = 1400f;
    public const float SensorFrontHz = 2100f;
    public const float SensorBeepSeconds = 0.07f;

    public static AudioClip Engine(int index) => Engines[index].Value;
    public static AudioClip Beeper => BeeperClip.Value;
    public static AudioClip BrakeHiss => HissClip.Value;
    public static AudioClip Horn => HornClip.Value;
    public static AudioClip SensorBeep(bool front) => front ? FrontBeep.Value : RearBeep.Value;
    /// <summary>The continuous tone of a sensor at its closest stage, looped.</summary>
    public static AudioClip SensorTone(bool front) => front ? FrontTone.Value : RearTone.Value;

    private static readonly Lazy<AudioClip>[] Engines =
    {
        new(() => MakeEngine(0), LazyThreadSafetyMode.ExecutionAndPublication),
        new(() => MakeEngine(1), LazyThreadSafetyMode.ExecutionAndPublication),
        new(() => MakeEngine(2), LazyThreadSafetyMode.ExecutionAndPublication),
        new(() => MakeEngine(3), LazyThreadSafetyMode.ExecutionAndPublication),
    };

    private static readonly Lazy<AudioClip> BeeperClip = new(MakeBeeper, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> HissClip = new(MakeHiss, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> HornClip = new(MakeHorn, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> RearBeep = new(() => MakeBeep("sensor-rear", SensorRearHz), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> FrontBeep = new(() => MakeBeep("sensor-front", SensorFrontHz), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> RearTone = new(() => MakeTone("sensor-rear-tone", SensorRearHz), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> FrontTone = new(() => MakeTone("sensor-front-tone", SensorFrontHz), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A diesel's note: the firing pulse (a fundamental with falling harmonics) and a slow throb, one
    /// second long so every partial (whole hertz) closes its cycles at the loop point.</summary>
    private static AudioClip MakeEngine(int index)
    {
        float f = EngineHz[index];
        var mix = new float[SampleRate];
        for (int i = 0; i < mix.Length; i++)
        {
            float t = i / (float)SampleRate;
            float ph = MathF.Tau * f * t;
            float v = MathF.Sin(ph) + 0.55f * MathF.Sin(2f * ph + 0.3f) + 0.32f * MathF.Sin(3f * ph + 1.1f)
                      + 0.18f * MathF.Sin(4f * ph + 0.7f) + 0.1f * MathF.Sin(6f * ph + 2f);
            // The cylinders' throb: a few beats a second, whole cycles per loop.
            float throb = 0.8f + 0.2f * MathF.Sin(MathF.Tau * (3f + index) * t);
            mix[i] = v * throb;
        }
        return new AudioClip("bus-engine-" + index, Synth.Normalise(mix, 0.8f), SampleRate);
    }

    private static AudioClip MakeBeeper()
    {
        var mix = new float[Synth.Samples(BeeperPeriod)];
        int on = Synth.Samples(BeeperOn);
        for (int i = 0; i < on; i++)
        {
            float t = i / (float)SampleRate;
            // Soft edges (5 ms) so each beep starts and ends without a click.
            float edge = MathF.Min(1f, MathF.Min(t, (on - i) / (float)SampleRate) / 0.005f);
            float ph = MathF.Tau * BeeperHz * t;
            mix[i] = (MathF.Sin(ph) + 0.2f * MathF.Sin(3f * ph)) * edge;
        }
        return new AudioClip("bus-reversing-beeper", Synth.Normalise(mix, 0.7f), SampleRate);
    }

    /// <summary>The air brakes letting go: a burst of bright noise that fades over about half a second.</summary>
    private static AudioClip MakeHiss()
    {
        var mix = new float[Synth.Samples(0.7f)];
        var noise = Synth.XorNoise(0x9E3779B9u);
        float last = 0f;
        for (int i = 0; i < mix.Length; i++)
        {
            float t = i / (float)SampleRate;
            float n = noise();
            float high = n - last * 0.6f;
            last = n;
            mix[i] = high * Synth.Attack(t, 0.02f) * MathF.Exp(-t * 5f);
        }
        return new AudioClip("bus-brake-hiss", Synth.Normalise(mix, 0.6f, Synth.Samples(0.03f)), SampleRate);
    }

    /// <summary>Two reedy tones a third apart, looped for as long as the horn is held.</summary>
    private static AudioClip MakeHorn()
    {
        var mix = new float[SampleRate];
        for (int i = 0; i < mix.Length; i++)
        {
            float t = i / (float)SampleRate;
            float a = MathF.Tau * HornLowHz * t, b = MathF.Tau * HornHighHz * t;
            mix[i] = Reed(a) + Reed(b);
        }
        return new AudioClip("bus-horn", Synth.Normalise(mix, 0.75f), SampleRate);
    }

    private static float Reed(float ph) => MathF.Sin(ph) + 0.5f * MathF.Sin(2f * ph) + 0.33f * MathF.Sin(3f * ph) + 0.2f * MathF.Sin(4f * ph);

    private static AudioClip MakeBeep(string name, float hz)
    {
        var mix = new float[Synth.Samples(SensorBeepSeconds)];
        for (int i = 0; i < mix.Length; i++)
        {
            float t = i / (float)SampleRate;
            float edge = MathF.Min(1f, MathF.Min(t, (mix.Length - i) / (float)SampleRate) / 0.004f);
            mix[i] = MathF.Sin(MathF.Tau * hz * t) * edge;
        }
        return new AudioClip(name, Synth.Normalise(mix, 0.6f), SampleRate);
    }

    private static AudioClip MakeTone(string name, float hz)
    {
        // A tenth of a second holds whole cycles of both sensor pitches.
        var mix = new float[Synth.Samples(0.1f)];
        for (int i = 0; i < mix.Length; i++) mix[i] = MathF.Sin(MathF.Tau * hz * i / SampleRate);
        return new AudioClip(name, Synth.Normalise(mix, 0.6f), SampleRate);
    }

    /// <summary>
    /// How loud each engine loop plays for a speed and throttle: the engine's "revs" run from idle to the top loop as
    /// the speed rises (either way), and a pressed pedal lifts them a little; the two loops either side of the revs
    /// share the sound. Also the overall level, louder under throttle.
    /// </summary>
    public static float EngineMix(float speedKmh, float throttle, Span<float> weights)
    {
        throttle = float.IsFinite(throttle) ? Math.Clamp(throttle, 0f, 1f) : 0f;
        float speed = float.IsFinite(speedKmh) ? MathF.Abs(speedKmh) : 0f;
        float revs = Math.Clamp(speed / 60f * 0.85f + throttle * 0.15f, 0f, 1f);
        float x = revs * (EngineHz.Length - 1);
        int low = Math.Min((int)x, EngineHz.Length - 2);
        float k = x - low;
        for (int i = 0; i < weights.Length; i++) weights[i] = 0f;
        weights[low] = 1f - k;
        weights[low + 1] = k;
        return 0.35f + 0.35f * throttle + 0.15f * revs;
    }

    /// <summary>The pitch heard for a mix of the engine loops: their fundamentals weighted by loudness.</summary>
    public static float EnginePitch(ReadOnlySpan<float> weights)
    {
        float sum = 0f, hz = 0f;
        for (int i = 0; i < weights.Length && i < EngineHz.Length; i++)
        {
            sum += weights[i];
            hz += weights[i] * EngineHz[i];
        }
        return sum > 0f ? hz / sum : 0f;
    }
}
