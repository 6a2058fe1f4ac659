using BusBay.Engine.Audio;

namespace BusBay.Game.Content;

/// <summary>
/// The garage's music, synthesised: a relaxed eight-bar showroom groove in F major (soft electric-piano chords,
/// a walking bass, a vibraphone line, brushed hats and a finger snap) at 22050 Hz, 16-bit mono. Notes ringing
/// past the end wrap round to the start, so the loop joins without a click. Made once, shared, never written after.
/// </summary>
public static class GarageAudio
{
    public const int SampleRate = Synth.SampleRate;
    public const float Tempo = 96f;
    public const int Bars = 8;

    private static readonly Lazy<short[]> Loop = new(Compose, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A new clip over the shared samples of the garage loop.</summary>
    public static AudioClip GarageLoop() => new("garage-loop", Loop.Value, SampleRate);

    public static float Beat => 60f / Tempo;

    public static int LoopSamples => Synth.Samples(Bars * 4 * Beat);

    // Fmaj7 – Dm7 – Gm7 – C7, twice, the second time ending on Bbmaj7 – C7.
    private static readonly int[][] Chords =
    {
        new[] { 53, 57, 60, 64 }, new[] { 50, 53, 57, 60 }, new[] { 55, 58, 62, 65 }, new[] { 48, 52, 55, 58 },
        new[] { 53, 57, 60, 64 }, new[] { 50, 53, 57, 60 }, new[] { 46, 50, 53, 57 }, new[] { 48, 52, 55, 58 },
    };

    // Walking bass, four quarter notes a bar.
    private static readonly int[] Bass =
    {
        29, 33, 36, 38, 26, 29, 33, 31, 31, 34, 38, 36, 24, 28, 31, 33,
        29, 33, 36, 33, 26, 29, 33, 34, 34, 38, 41, 38, 36, 34, 31, 28,
    };

    // Vibraphone: (start, length) in eighths, MIDI note.
    private static readonly (int Start, int Length, int Note)[] Line =
    {
        (1, 2, 72), (3, 1, 74), (4, 3, 76), (9, 2, 77), (11, 1, 76), (12, 3, 74),
        (17, 2, 74), (19, 1, 77), (20, 2, 81), (22, 2, 79), (25, 2, 76), (27, 1, 74), (28, 4, 72),
        (33, 2, 72), (35, 1, 74), (36, 3, 76), (41, 2, 81), (43, 1, 79), (44, 3, 77),
        (49, 2, 74), (51, 1, 77), (52, 3, 74), (57, 2, 76), (59, 1, 74), (60, 4, 72),
    };

    private static short[] Compose()
    {
        int n = LoopSamples;
        var mix = new float[n];
        // The voices are made together on several threads; they go into the mix when it is finished.
        using var together = Synth.Together(mix);
        float eighth = Beat * 0.5f;
        for (int bar = 0; bar < Bars; bar++)
        {
            float start = bar * 4 * Beat;
            // Chords on 1 and on the "and" of 2, held.
            foreach (int note in Chords[bar])
            {
                Piano(mix, start, Beat * 1.4f, Midi(note), 0.05f);
                Piano(mix, start + 1.5f * Beat, Beat * 2.2f, Midi(note), 0.04f);
            }
            for (int q = 0; q < 4; q++) Pluck(mix, start + q * Beat, Beat * 0.95f, Midi(Bass[bar * 4 + q]), 0.3f);
            Kick(mix, start, 0.3f);
            Kick(mix, start + 2.5f * Beat, 0.2f);
            Snap(mix, start + Beat, 0.1f, bar * 13 + 1);
            Snap(mix, start + 3 * Beat, 0.1f, bar * 13 + 7);
            for (int e = 0; e < 8; e++) Brush(mix, start + e * eighth + (e % 2 == 1 ? eighth * 0.16f : 0f), e % 2 == 0 ? 0.03f : 0.02f, bar * 29 + e);
        }
        foreach (var (s, len, note) in Line) Vibes(mix, s * eighth, len * eighth + 0.4f, Midi(note), 0.16f);

        together.Dispose();
        return Synth.Saturate(mix, 1.2f, 0.8f);
    }

    private static float Midi(int note) => Synth.Midi(note);

    /// <summary>Every note fades over its last 10 ms so it never ends in a click.</summary>
    private const float Fade = 0.01f * SampleRate;

    /// <summary>An electric piano: a sine with a bell-like overtone and a slow tremolo.</summary>
    private static void Piano(float[] mix, float start, float length, float freq, float gain) =>
        Synth.PlayPure(mix, start, length, gain, Fade, t =>
        {
            float w = MathF.Tau * freq * t;
            float tone = MathF.Sin(w + 0.6f * MathF.Sin(w) * MathF.Exp(-t * 6f)) + 0.2f * MathF.Sin(7f * w) * MathF.Exp(-t * 20f);
            return tone * Synth.Attack(t, 0.006f) * MathF.Exp(-t * 1.6f) * (0.85f + 0.15f * MathF.Sin(MathF.Tau * 4.5f * t));
        });

    /// <summary>A round upright-bass pluck.</summary>
    private static void Pluck(float[] mix, float start, float length, float freq, float gain) =>
        Synth.PlayPure(mix, start, length, gain, Fade, t =>
        {
            float w = MathF.Tau * freq * t;
            float tone = MathF.Sin(w) + 0.3f * MathF.Sin(2f * w) * MathF.Exp(-t * 8f);
            return tone * Synth.Attack(t, 0.008f) * MathF.Exp(-t * 2.8f);
        });

    /// <summary>A vibraphone: pure tone with a soft vibrato and a long ring.</summary>
    private static void Vibes(float[] mix, float start, float length, float freq, float gain) =>
        Synth.PlayPure(mix, start, length, gain, Fade, t =>
        {
            float w = MathF.Tau * freq * t;
            float tone = MathF.Sin(w) + 0.25f * MathF.Sin(4f * w) * MathF.Exp(-t * 12f);
            return tone * Synth.Attack(t, 0.003f) * MathF.Exp(-t * 2.2f) * (0.8f + 0.2f * MathF.Sin(MathF.Tau * 5.5f * t));
        });

    private static void Kick(float[] mix, float start, float gain) =>
        Synth.Kick(mix, start, 0.25f, gain, lowHz: 45f, sweepHz: 70f, sweepRate: 28f, decay: 14f, Fade);

    /// <summary>A finger snap: a short burst of filtered noise.</summary>
    private static void Snap(float[] mix, float start, float gain, int seed) =>
        Synth.Tick(mix, start, 0.09f, gain, attack: 0f, decay: 45f, Fade, Synth.Noise(seed));

    /// <summary>A brushed hat: very soft high noise.</summary>
    private static void Brush(float[] mix, float start, float gain, int seed) =>
        Synth.Tick(mix, start, 0.07f, gain, attack: 0.01f, decay: 35f, Fade, Synth.Noise(seed));
}
