/*
 * Renders the clips from formulas the first time they are asked for. A public member reads a Lazy,
 * which runs MakeTrack or MakeCoin; these allocate a float buffer, the Add methods sum notes into
 * it at start times in seconds, and ToPcm turns the sum into 16-bit samples. Voices overlap by
 * plain addition and may exceed 1, so ToPcm has to come last. The finished clips are the only
 * state kept.
 */
using BusBay.Engine.Audio;

namespace BusBay.Game.Content;

/// <summary>
/// The parking levels' sounds, made by a small synthesiser: three looping music tracks (chord pads, a bass line and
/// a plucked melody over a soft beat) and the coin chime. Each clip is made once and shared.
/// </summary>
public static class ParkingAudio
{
    /// <summary>
    /// Partials must stay under half this rate, 11025 Hz, or they fold back as false pitches; the
    /// highest used is the coin's 1760 × 5.4 = 9504 Hz.
    /// </summary>
    public const int SampleRate = 22050;

    public static int TrackCount => Tracks.Length;

    /// <summary>
    /// The first call for an index synthesises the whole track before returning, and other threads
    /// asking for it meanwhile wait. An index outside 0 to TrackCount - 1 throws.
    /// </summary>
    public static AudioClip Track(int index) => Tracks[index].Value;

    public static AudioClip Coin => CoinClip.Value;

    /// <summary>
    /// Semitones above the root. The shapes stand before the songs because static fields are
    /// initialised in textual order; a song built earlier would hold null shapes.
    /// </summary>
    private static readonly int[] Major = { 0, 4, 7 };
    private static readonly int[] Minor = { 0, 3, 7 };

    /// <summary>A song: tempo, a chord progression (MIDI root notes with their chord shapes), a melody over it.</summary>
    private sealed record Song(float Bpm, int[] Roots, int[][] Shapes, int[] Melody, float Swing, float Brightness);

    // Bright and bouncy, in C major: C G Am F.
    private static readonly Song Song1 = new(112f,
        new[] { 48, 55, 57, 53 },
        new[] { Major, Major, Minor, Major },
        new[] { 72, 74, 76, 79, 76, 74, 72, -1, 71, 74, 79, 74, 71, -1, 67, -1, 72, 76, 81, 79, 76, 72, 69, -1, 69, 72, 77, 76, 74, 72, 74, -1 },
        0.0f, 1.0f);

    // Easy-going, in F: F Dm Bb C.
    private static readonly Song Song2 = new(96f,
        new[] { 53, 50, 46, 48 },
        new[] { Major, Minor, Major, Major },
        new[] { 77, -1, 76, 74, 72, -1, 69, -1, 74, 72, 69, -1, 65, -1, 67, 69, 70, -1, 74, 72, 70, 69, 67, -1, 72, -1, 76, 79, 77, -1, -1, -1 },
        0.12f, 0.7f);

    // Driving, in A minor: Am F C G.
    private static readonly Song Song3 = new(124f,
        new[] { 45, 53, 48, 55 },
        new[] { Minor, Major, Major, Major },
        new[] { 69, 72, 76, 72, 69, 72, 76, 79, 77, 76, 72, 69, 72, -1, 69, -1, 67, 72, 76, 72, 67, 72, 76, 79, 79, 77, 74, 71, 74, -1, 71, -1 },
        0.0f, 1.2f);

    private static readonly Lazy<AudioClip>[] Tracks =
    {
        new(() => MakeTrack("parking-music-1", Song1), LazyThreadSafetyMode.ExecutionAndPublication),
        new(() => MakeTrack("parking-music-2", Song2), LazyThreadSafetyMode.ExecutionAndPublication),
        new(() => MakeTrack("parking-music-3", Song3), LazyThreadSafetyMode.ExecutionAndPublication),
    };

    private static readonly Lazy<AudioClip> CoinClip = new(MakeCoin, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Note 69 is 440 Hz and 12 notes double it, so 81 gives 880 Hz.
    /// </summary>
    private static float Freq(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static AudioClip MakeTrack(string name, Song song)
    {
        float beat = 60f / song.Bpm;
        const int barsPerChord = 1;
        const int loops = 2;
        // Four chords of one bar, played twice, make 8 bars. At 96 bpm a beat is 0.625 s, so that
        // track lasts 20 s, or 441,000 samples.
        int bars = song.Roots.Length * barsPerChord * loops;
        float length = bars * 4f * beat;
        int n = (int)(length * SampleRate);
        var mix = new float[n];

        for (int bar = 0; bar < bars; bar++)
        {
            // Bar index 5 wraps to chord 1. Roots and Shapes share this index, so they need equal
            // lengths.
            int chord = bar / barsPerChord % song.Roots.Length;
            int root = song.Roots[chord];
            var shape = song.Shapes[chord];
            float t0 = bar * 4f * beat;
            // Pad: the chord an octave up, soft attack and release, held for the bar.
            foreach (int step in shape) AddPad(mix, t0, 4f * beat, Freq(root + 12 + step), 0.07f);
            // Bass: root on the beats, fifth on the off-beats.
            for (int b = 0; b < 4; b++)
            {
                int note = b % 2 == 0 ? root - 12 : root - 12 + 7;
                AddPluck(mix, t0 + b * beat, beat * 0.9f, Freq(note), 0.16f, 0.5f);
            }
            // Beat: kick on 1 and 3, a tick on every half beat.
            for (int b = 0; b < 4; b++)
            {
                if (b % 2 == 0) AddKick(mix, t0 + b * beat, 0.35f);
                // Swing moves the tick past the half beat: 0.12 puts it at 0.62 of the beat.
                AddTick(mix, t0 + b * beat + beat * (0.5f + song.Swing), 0.05f);
            }
            // Melody: eight notes per bar from the song's phrase.
            for (int k = 0; k < 8; k++)
            {
                int idx = (bar * 8 + k) % song.Melody.Length;
                int note = song.Melody[idx];
                // A negative note is a rest. Each melody ends on one, so no melody note runs past
                // the end of the buffer.
                if (note < 0) continue;
                // Only odd eighths are delayed: at 96 bpm and swing 0.12, by 0.12 × 0.625 × 0.5 =
                // 0.0375 s.
                float at = t0 + k * beat * 0.5f + (k % 2 == 1 ? song.Swing * beat * 0.5f : 0f);
                AddPluck(mix, at, beat * 0.45f, Freq(note), 0.11f, song.Brightness);
            }
        }
        return new AudioClip(name, ToPcm(mix, 0.85f), SampleRate);
    }

    private static AudioClip MakeCoin()
    {
        float length = 0.45f;
        var mix = new float[(int)(length * SampleRate)];
        AddBell(mix, 0f, 0.12f, Freq(88), 0.35f);
        // Enters while the first bell still rings and ends at 0.07 + 0.38 = 0.45 s, the clip's
        // length; a longer bell needs a longer buffer.
        AddBell(mix, 0.07f, 0.38f, Freq(93), 0.4f);
        return new AudioClip("coin", ToPcm(mix, 0.9f), SampleRate);
    }

    private static void AddPad(float[] mix, float start, float duration, float freq, float amp)
    {
        int i0 = (int)(start * SampleRate);
        int count = (int)(duration * SampleRate);
        for (int i = 0; i < count && i0 + i < mix.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Rises over the first 0.25 s and falls over the last 0.3 s, reaching zero at both
            // ends so that chords change without a click.
            float env = MathF.Min(1f, t / 0.25f) * MathF.Min(1f, (duration - t) / 0.3f);
            float ph = MathF.Tau * freq * t;
            // Two slightly detuned voices make the pad shimmer.
            float v = MathF.Sin(ph) * 0.6f + MathF.Sin(ph * 1.003f + 0.5f) * 0.4f + MathF.Sin(ph * 2f) * 0.12f;
            mix[i0 + i] += v * env * amp;
        }
    }

    private static void AddPluck(float[] mix, float start, float duration, float freq, float amp, float brightness)
    {
        int i0 = (int)(start * SampleRate);
        int count = (int)(duration * SampleRate);
        for (int i = 0; i < count && i0 + i < mix.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The decay halves the level about every 0.1 s; the 5 ms rise and 20 ms fall keep the
            // cut ends from clicking.
            float env = MathF.Exp(-t * 7f) * MathF.Min(1f, t / 0.005f) * MathF.Min(1f, (duration - t) / 0.02f);
            float ph = MathF.Tau * freq * t;
            // Brightness scales only the overtones, so it changes the tone and leaves the
            // fundamental's level alone.
            float v = MathF.Sin(ph) + MathF.Sin(ph * 2f) * 0.3f * brightness + MathF.Sin(ph * 3f) * 0.12f * brightness;
            mix[i0 + i] += v * env * amp;
        }
    }

    private static void AddBell(float[] mix, float start, float duration, float freq, float amp)
    {
        int i0 = (int)(start * SampleRate);
        int count = (int)(duration * SampleRate);
        for (int i = 0; i < count && i0 + i < mix.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Exp(-t * 9f) * MathF.Min(1f, t / 0.003f);
            float ph = MathF.Tau * freq * t;
            // The overtones are not whole multiples of the pitch, which gives the metallic ring.
            mix[i0 + i] += (MathF.Sin(ph) + MathF.Sin(ph * 2.76f) * 0.3f + MathF.Sin(ph * 5.4f) * 0.1f) * env * amp;
        }
    }

    private static void AddKick(float[] mix, float start, float amp)
    {
        int i0 = (int)(start * SampleRate);
        int count = (int)(0.25f * SampleRate);
        float phase = 0f;
        for (int i = 0; i < count && i0 + i < mix.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 50f + 90f * MathF.Exp(-t * 30f);
            // The pitch drops from 140 Hz towards 50 Hz, so the phase is summed sample by sample;
            // computing it as frequency times t would bend the sweep.
            phase += MathF.Tau * f / SampleRate;
            mix[i0 + i] += MathF.Sin(phase) * MathF.Exp(-t * 14f) * amp;
        }
    }

    private static void AddTick(float[] mix, float start, float amp)
    {
        int i0 = (int)(start * SampleRate);
        int count = (int)(0.04f * SampleRate);
        // Seeding from the start sample makes the noise the same on every run. The low bit is
        // forced on because a zero state would stay zero under the shifts and give no noise.
        uint seed = (uint)(i0 * 2654435761u) | 1u;
        for (int i = 0; i < count && i0 + i < mix.Length; i++)
        {
            seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
            // Maps the low 16 bits to the range from -1 to just under 1.
            float noise = (seed & 0xFFFF) / 32768f - 1f;
            float t = i / (float)SampleRate;
            mix[i0 + i] += noise * MathF.Exp(-t * 90f) * amp;
        }
    }

    private static short[] ToPcm(float[] mix, float headroom)
    {
        // The tiny floor keeps an all-zero buffer from dividing by zero.
        float peak = 1e-6f;
        foreach (float v in mix) peak = MathF.Max(peak, MathF.Abs(v));
        // Scales the loudest sample to the headroom, up or down: a peak of 2 with 0.85 gives a
        // gain of 0.425. The amp values therefore set only the balance between voices, not the
        // final loudness.
        float gain = headroom / peak;
        var pcm = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++) pcm[i] = (short)Math.Clamp((int)(mix[i] * gain * 32767f), -32768, 32767);
        return pcm;
    }
}
