using BusBay.Engine.Audio;

namespace BusBay.Game.Content;

/// <summary>
/// The menus' music, synthesised: a cheerful eight-bar loop in C major (bass, off-beat chord stabs, a marimba tune
/// and light drums) at 22050 Hz, 16-bit mono. Notes that ring past the end wrap round to the start, so the loop
/// joins without a click. The samples are made once and shared (they are never written after that).
/// </summary>
public static class MenuAudio
{
    public const int SampleRate = Synth.SampleRate;
    public const float Tempo = 112f;
    public const int Bars = 8;

    private static readonly Lazy<short[]> Loop = new(ComposeLoop, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A new clip of the menu loop (each scene gets its own clip over the shared samples).</summary>
    public static AudioClip MenuLoop() => new("menu-loop", Loop.Value, SampleRate);

    private static readonly Lazy<short[]> Click = new(ComposeClick, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A new clip of the soft tick that a button makes when it is pressed.</summary>
    public static AudioClip ButtonClick() => new("ui-click", Click.Value, SampleRate);

    /// <summary>Seconds per beat.</summary>
    public static float Beat => 60f / Tempo;

    /// <summary>The length of the loop in samples.</summary>
    public static int LoopSamples => Synth.Samples(Bars * 4 * Beat);

    // Chord per bar (MIDI notes) and its bass root.
    private static readonly int[][] Chords =
    {
        new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 57, 60, 64 }, new[] { 57, 60, 65 },
        new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 57, 60, 65 }, new[] { 59, 62, 67 },
    };

    private static readonly int[] Roots = { 36, 43, 45, 41, 36, 43, 41, 43 };

    // The tune: (start, length) in eighth notes, MIDI note.
    private static readonly (int Start, int Length, int Note)[] Tune =
    {
        (0, 2, 76), (2, 1, 79), (3, 1, 81), (4, 2, 79), (6, 2, 76),
        (8, 2, 74), (10, 1, 79), (11, 1, 83), (12, 3, 79), (15, 1, 74),
        (16, 2, 72), (18, 1, 76), (19, 1, 81), (20, 2, 84), (22, 2, 81),
        (24, 2, 77), (26, 2, 81), (28, 3, 79), (31, 1, 77),
        (32, 2, 76), (34, 1, 79), (35, 1, 84), (36, 2, 86), (38, 2, 84),
        (40, 2, 83), (42, 1, 81), (43, 1, 79), (44, 2, 74), (46, 2, 79),
        (48, 2, 81), (50, 1, 77), (51, 1, 81), (52, 2, 84), (54, 2, 81),
        (56, 2, 79), (58, 2, 74), (60, 2, 74), (62, 2, 71),
    };

    /// <summary>A short wooden "tock": two quickly fading tones over a breath of noise, 60 ms.</summary>
    private static short[] ComposeClick()
    {
        int n = Synth.Samples(0.06f);
        var mix = new float[n];
        var noise = Synth.Noise(77);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float body = MathF.Sin(MathF.Tau * 1250f * t) * MathF.Exp(-t * 70f) + 0.5f * MathF.Sin(MathF.Tau * 2600f * t) * MathF.Exp(-t * 120f);
            float tap = noise() * MathF.Exp(-t * 400f) * 0.3f;
            mix[i] = (body + tap) * Synth.Attack(t, 0.0015f) * Synth.Release(i, n, Synth.Samples(0.01f));
        }
        return Synth.Normalise(mix, 0.55f);
    }

    private static short[] ComposeLoop()
    {
        int n = LoopSamples;
        var mix = new float[n];
        // The voices are made together on several threads; they go into the mix when it is finished.
        using var together = Synth.Together(mix);
        float eighth = Beat * 0.5f;

        for (int bar = 0; bar < Bars; bar++)
        {
            float barStart = bar * 4 * Beat;
            // Bass: root on beats 1 and 3, the fifth on the "and" of 4.
            Pluck(mix, barStart, Beat * 1.6f, Midi(Roots[bar]), 0.30f);
            Pluck(mix, barStart + 2 * Beat, Beat * 1.2f, Midi(Roots[bar]), 0.26f);
            Pluck(mix, barStart + 3.5f * Beat, Beat * 0.45f, Midi(Roots[bar] + 7), 0.2f);
            // Off-beat chord stabs.
            for (int beat = 0; beat < 4; beat++)
                foreach (int note in Chords[bar])
                    Stab(mix, barStart + (beat + 0.5f) * Beat, eighth * 0.8f, Midi(note), 0.055f);
            // Drums: kick on 1 and 3, clap on 2 and 4, hats on every eighth.
            Kick(mix, barStart, 0.42f);
            Kick(mix, barStart + 2 * Beat, 0.36f);
            Clap(mix, barStart + Beat, 0.12f, bar * 7 + 1);
            Clap(mix, barStart + 3 * Beat, 0.12f, bar * 7 + 3);
            for (int e = 0; e < 8; e++) Hat(mix, barStart + e * eighth, e % 2 == 0 ? 0.035f : 0.05f, bar * 31 + e);
        }
        foreach (var (start, length, note) in Tune)
            Marimba(mix, start * eighth, length * eighth + 0.25f, Midi(note), 0.22f);

        together.Dispose();
        return Synth.Saturate(mix, 1.1f, 0.85f);
    }

    private static float Midi(int note) => Synth.Midi(note);

    /// <summary>Every note fades over its last 5 ms so it never stops on a click.</summary>
    private const float Fade = SampleRate / 200;

    /// <summary>A round, plucked bass: triangle wave with a fast attack and exponential fall.</summary>
    private static void Pluck(float[] mix, float start, float length, float freq, float gain) =>
        Synth.PlayPure(mix, start, length, gain, Fade, t =>
        {
            float phase = t * freq % 1f;
            float tri = 4f * MathF.Abs(phase - 0.5f) - 1f;
            return tri * Synth.Attack(t, 0.005f) * MathF.Exp(-t * 3.2f);
        });

    /// <summary>A short, bright chord stab: the first odd harmonics of a square wave.</summary>
    private static void Stab(float[] mix, float start, float length, float freq, float gain) =>
        Synth.PlayPure(mix, start, length, gain, Fade, t =>
        {
            float w = MathF.Tau * freq * t;
            float tone = MathF.Sin(w) + MathF.Sin(3f * w) / 3f + MathF.Sin(5f * w) / 5f * 0.6f;
            return tone * Synth.Attack(t, 0.004f) * MathF.Exp(-t * 14f);
        });

    /// <summary>A wooden mallet tone: a sine with a quickly fading overtone four times higher.</summary>
    private static void Marimba(float[] mix, float start, float length, float freq, float gain) =>
        Synth.PlayPure(mix, start, length, gain, Fade, t =>
        {
            float w = MathF.Tau * freq * t;
            float tone = MathF.Sin(w) + 0.35f * MathF.Sin(4f * w) * MathF.Exp(-t * 30f) + 0.15f * MathF.Sin(2f * w);
            return tone * Synth.Attack(t, 0.003f) * MathF.Exp(-t * 4.5f);
        });

    /// <summary>A soft kick: a sine sweeping down from 130 Hz.</summary>
    private static void Kick(float[] mix, float start, float gain) =>
        Synth.Kick(mix, start, 0.28f, gain, lowHz: 48f, sweepHz: 82f, sweepRate: 28f, decay: 13f, Fade);

    /// <summary>A clap: a few bursts of low-passed noise.</summary>
    private static void Clap(float[] mix, float start, float gain, int seed)
    {
        var noise = Synth.XorNoise(0x9E3779B9u ^ (uint)seed);
        float lowPass = 0f;
        Synth.Play(mix, start, 0.18f, gain, Fade, t =>
        {
            lowPass += (noise() - lowPass) * 0.45f;
            float burst = t < 0.03f ? (MathF.Sin(t * MathF.Tau * 100f) > 0f ? 1f : 0.4f) : 1f;
            return lowPass * MathF.Exp(-t * 24f) * burst;
        });
    }

    /// <summary>A closed hi-hat: high-passed noise, very short.</summary>
    private static void Hat(float[] mix, float start, float gain, int seed) =>
        Synth.Tick(mix, start, 0.05f, gain, attack: 0f, decay: 90f, Fade, Synth.XorNoise(0x85EBCA6Bu ^ (uint)(seed * 2654435761u)));
}
