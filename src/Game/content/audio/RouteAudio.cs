using BusBay.Engine.Audio;

namespace BusBay.Game.Content;

/// <summary>
/// A small synthesiser for the route levels: three looping music tracks (chords, bass, a melody and light drums)
/// and the coin chime, as 16-bit mono samples at 22,050 Hz. The samples are made once per process and shared;
/// each scene wraps them in clips of its own.
/// </summary>
public static class RouteAudio
{
    public const int SampleRate = Synth.SampleRate;

    private sealed record Song(string Name, float Bpm, int Root, bool Minor, int[] Chords, int Seed, float Swing);

    private static readonly Song[] Songs =
    {
        // Bright and bouncy: I V vi IV in C.
        new("Sunny Ride", 116f, 60, false, new[] { 0, 7, 9, 5 }, 11, 0f),
        // Laid back: I iii IV V in F, slower, with a little swing.
        new("Coastal Cruise", 96f, 65, false, new[] { 0, 4, 5, 7 }, 23, 0.12f),
        // Driving: i VI III VII in A minor.
        new("City Rush", 128f, 57, true, new[] { 0, 8, 3, 10 }, 37, 0f),
    };

    private static readonly Lazy<short[]>[] Tracks =
    {
        new(() => Render(Songs[0]), LazyThreadSafetyMode.ExecutionAndPublication),
        new(() => Render(Songs[1]), LazyThreadSafetyMode.ExecutionAndPublication),
        new(() => Render(Songs[2]), LazyThreadSafetyMode.ExecutionAndPublication),
    };

    private static readonly Lazy<short[]> Chime = new(RenderChime, LazyThreadSafetyMode.ExecutionAndPublication);

    public static int TrackCount => Songs.Length;

    public static string TrackName(int index) => Songs[index].Name;

    /// <summary>A looping music clip.</summary>
    public static AudioClip Music(int index) => new($"route-music-{index}", Tracks[index].Value, SampleRate);

    /// <summary>The bright two-note chime of a coin picked up.</summary>
    public static AudioClip CoinChime() => new("route-coin", Chime.Value, SampleRate);

    // ---- rendering ----

    private static float Freq(int midi) => Synth.Midi(midi);

    private static short[] Render(Song song)
    {
        const int bars = 8;
        float beat = 60f / song.Bpm;
        int length = (int)(bars * 4 * beat * SampleRate);
        var mix = new float[length];
        var rng = new System.Random(song.Seed);
        int[] scale = song.Minor ? new[] { 0, 2, 3, 5, 7, 8, 10 } : new[] { 0, 2, 4, 5, 7, 9, 11 };

        for (int bar = 0; bar < bars; bar++)
        {
            int chordRoot = song.Root + song.Chords[bar % song.Chords.Length];
            bool chordMinor = IsMinor(song, song.Chords[bar % song.Chords.Length]);
            float barStart = bar * 4 * beat;
            // Pad: the chord held through the bar, soft.
            foreach (int n in Triad(chordRoot, chordMinor))
                Note(mix, barStart, 4 * beat, Freq(n), 0.055f, Wave.Soft, attack: 0.25f, release: 0.4f);
            // Bass: root on the beats, fifth on the off-beats of beats 2 and 4.
            for (int b = 0; b < 4; b++)
            {
                float t = barStart + b * beat;
                Note(mix, t, beat * 0.8f, Freq(chordRoot - 24), 0.22f, Wave.Triangle, attack: 0.005f, release: 0.08f);
                if (b % 2 == 1) Note(mix, t + beat * 0.5f, beat * 0.4f, Freq(chordRoot - 17), 0.14f, Wave.Triangle, attack: 0.005f, release: 0.05f);
            }
            // Melody: eighth notes walking the scale near the chord, with rests.
            int degree = rng.Next(scale.Length);
            for (int e = 0; e < 8; e++)
            {
                if (rng.NextDouble() < 0.28) continue;
                degree = Math.Clamp(degree + rng.Next(-2, 3), 0, scale.Length + 2);
                int midi = song.Root + 12 + scale[degree % scale.Length] + 12 * (degree / scale.Length);
                float swing = e % 2 == 1 ? song.Swing * beat : 0f;
                float dur = rng.NextDouble() < 0.3 ? beat : beat * 0.45f;
                Note(mix, barStart + e * beat * 0.5f + swing, dur, Freq(midi), 0.1f, Wave.Square, attack: 0.01f, release: 0.12f);
            }
            // Drums: kick on 1 and 3, snare on 2 and 4, hats on every eighth.
            for (int b = 0; b < 4; b++)
            {
                float t = barStart + b * beat;
                if (b % 2 == 0) Kick(mix, t);
                else Snare(mix, t, rng);
                Hat(mix, t, rng, 0.05f);
                Hat(mix, t + beat * 0.5f + song.Swing * beat, rng, 0.03f);
            }
        }
        return Synth.Normalise(mix, 0.85f);
    }

    private static bool IsMinor(Song song, int offset)
    {
        if (song.Minor) return offset is 0 or 5 or 7;
        return offset is 2 or 4 or 9;
    }

    private static int[] Triad(int root, bool minor) => new[] { root, root + (minor ? 3 : 4), root + 7 };

    private enum Wave { Sine, Triangle, Square, Soft }

    /// <summary>Adds a note with an attack/release envelope; notes running past the end wrap round, so the loop is seamless.</summary>
    private static void Note(float[] mix, float start, float duration, float freq, float volume, Wave wave, float attack, float release)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)((duration + release) * SampleRate);
        float phase = 0f;
        float step = freq / SampleRate;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = t < attack ? t / attack : t < duration ? 1f : MathF.Max(0f, 1f - (t - duration) / release);
            float v = wave switch
            {
                Wave.Sine => MathF.Sin(phase * MathF.Tau),
                Wave.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
                Wave.Square => (phase < 0.5f ? 1f : -1f) * 0.6f + MathF.Sin(phase * MathF.Tau) * 0.4f,
                _ => MathF.Sin(phase * MathF.Tau) * 0.7f + MathF.Sin(phase * 2f * MathF.Tau) * 0.2f + MathF.Sin(phase * 3f * MathF.Tau) * 0.1f,
            };
            Synth.Add(mix, s0 + i, v * env * volume);
            phase += step;
            if (phase >= 1f) phase -= 1f;
        }
    }

    private static void Kick(float[] mix, float start) =>
        Synth.Kick(mix, start, 0.22f, 0.42f, lowHz: 45f, sweepHz: 110f, sweepRate: 30f, decay: 14f, fadeSamples: 0f);

    private static void Snare(float[] mix, float start, System.Random rng)
    {
        var noise = Synth.Noise(rng);
        Synth.Play(mix, start, 0.16f, 0.2f, fadeSamples: 0f, t => (noise() * 0.7f + MathF.Sin(t * 190f * MathF.Tau) * 0.3f) * MathF.Exp(-t * 24f));
    }

    private static void Hat(float[] mix, float start, System.Random rng, float volume) =>
        Synth.Tick(mix, start, 0.05f, volume, attack: 0f, decay: 70f, fadeSamples: 0f, Synth.Noise(rng));

    private static short[] RenderChime()
    {
        var mix = new float[(int)(0.5f * SampleRate)];
        // Two quick bell notes, B5 then E6, with a touch of the octave.
        Bell(mix, 0f, Freq(83), 0.35f);
        Bell(mix, 0.075f, Freq(88), 0.4f);
        // Fade the very end so the one-shot never clicks.
        return Synth.Normalise(mix, 0.8f, fadeOutSamples: 200);
    }

    private static void Bell(float[] mix, float start, float freq, float volume)
    {
        int s0 = (int)(start * SampleRate);
        for (int i = 0; s0 + i < mix.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t * 9f);
            float v = MathF.Sin(t * freq * MathF.Tau) + 0.35f * MathF.Sin(t * freq * 2f * MathF.Tau) + 0.15f * MathF.Sin(t * freq * 3.01f * MathF.Tau);
            mix[s0 + i] += v * env * volume;
        }
    }
}
