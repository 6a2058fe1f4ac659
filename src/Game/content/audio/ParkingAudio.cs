using BusBay.Engine.Audio;

namespace BusBay.Game.Content;

/// <summary>
/// The parking levels' sounds, made with the game's synth: three looping music tracks (chord pads, a bass line and
/// a plucked melody over a soft beat) and the coin chime, 16-bit mono at 22050 Hz. Notes ringing past the end of a
/// loop wrap round to its start. Each clip is made once and shared.
/// </summary>
public static class ParkingAudio
{
    public const int SampleRate = Synth.SampleRate;

    public static int TrackCount => Tracks.Length;

    public static AudioClip Track(int index) => Tracks[index].Value;

    public static AudioClip Coin => CoinClip.Value;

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

    private static float Freq(int midi) => Synth.Midi(midi);

    private static AudioClip MakeTrack(string name, Song song)
    {
        float beat = 60f / song.Bpm;
        const int barsPerChord = 1;
        const int loops = 2;
        int bars = song.Roots.Length * barsPerChord * loops;
        var mix = new float[Synth.Samples(bars * 4f * beat)];
        // The voices are made together on several threads; they go into the mix when it is finished.
        using var together = Synth.Together(mix);

        for (int bar = 0; bar < bars; bar++)
        {
            int chord = bar / barsPerChord % song.Roots.Length;
            int root = song.Roots[chord];
            var shape = song.Shapes[chord];
            float t0 = bar * 4f * beat;
            // Pad: the chord an octave up, soft attack and release, held for the bar.
            foreach (int step in shape) Pad(mix, t0, 4f * beat, Freq(root + 12 + step), 0.07f);
            // Bass: root on the beats, fifth on the off-beats.
            for (int b = 0; b < 4; b++)
            {
                int note = b % 2 == 0 ? root - 12 : root - 12 + 7;
                Pluck(mix, t0 + b * beat, beat * 0.9f, Freq(note), 0.16f, 0.5f);
            }
            // Beat: kick on 1 and 3, a tick on every half beat.
            for (int b = 0; b < 4; b++)
            {
                if (b % 2 == 0) Kick(mix, t0 + b * beat, 0.35f);
                Tick(mix, t0 + b * beat + beat * (0.5f + song.Swing), 0.05f);
            }
            // Melody: eight notes per bar from the song's phrase.
            for (int k = 0; k < 8; k++)
            {
                int idx = (bar * 8 + k) % song.Melody.Length;
                int note = song.Melody[idx];
                if (note < 0) continue;
                float at = t0 + k * beat * 0.5f + (k % 2 == 1 ? song.Swing * beat * 0.5f : 0f);
                Pluck(mix, at, beat * 0.45f, Freq(note), 0.11f, song.Brightness);
            }
        }
        together.Dispose();
        return new AudioClip(name, Synth.Normalise(mix, 0.85f), SampleRate);
    }

    private static AudioClip MakeCoin()
    {
        // E6 then A6; the second bell stops just short of the end, so the chime ends in silence.
        var mix = new float[Synth.Samples(0.45f)];
        Bell(mix, 0f, 0.12f, Freq(88), 0.35f);
        Bell(mix, 0.07f, 0.375f, Freq(93), 0.4f);
        return new AudioClip("coin", Synth.Normalise(mix, 0.9f), SampleRate);
    }

    /// <summary>A held chord tone: two slightly detuned voices make it shimmer; a quarter-second rise, a 0.3 s fade.</summary>
    private static void Pad(float[] mix, float start, float length, float freq, float gain) =>
        Synth.PlayPure(mix, start, length, gain, 0.3f * SampleRate, t =>
        {
            float ph = MathF.Tau * freq * t;
            float v = MathF.Sin(ph) * 0.6f + MathF.Sin(ph * 1.003f + 0.5f) * 0.4f + MathF.Sin(ph * 2f) * 0.12f;
            return v * Synth.Attack(t, 0.25f);
        });

    /// <summary>A plucked string; <paramref name="brightness"/> sets how much of its second and third harmonics ring.</summary>
    private static void Pluck(float[] mix, float start, float length, float freq, float gain, float brightness) =>
        Synth.PlayPure(mix, start, length, gain, 0.02f * SampleRate, t =>
        {
            float ph = MathF.Tau * freq * t;
            float v = MathF.Sin(ph) + MathF.Sin(ph * 2f) * 0.3f * brightness + MathF.Sin(ph * 3f) * 0.12f * brightness;
            return v * MathF.Exp(-t * 7f) * Synth.Attack(t, 0.005f);
        });

    /// <summary>A bell: a quick strike with two inharmonic overtones, dying away; its last 10 ms fade so it never clicks off.</summary>
    private static void Bell(float[] mix, float start, float length, float freq, float gain) =>
        Synth.PlayPure(mix, start, length, gain, 0.01f * SampleRate, t =>
        {
            float ph = MathF.Tau * freq * t;
            return (MathF.Sin(ph) + MathF.Sin(ph * 2.76f) * 0.3f + MathF.Sin(ph * 5.4f) * 0.1f) * MathF.Exp(-t * 9f) * Synth.Attack(t, 0.003f);
        });

    private static void Kick(float[] mix, float start, float gain) =>
        Synth.Kick(mix, start, 0.25f, gain, lowHz: 50f, sweepHz: 90f, sweepRate: 30f, decay: 14f, fadeSamples: 0f);

    /// <summary>A hat: a burst of raw noise, seeded from where it falls so every tick differs but every run is the same.</summary>
    private static void Tick(float[] mix, float start, float gain)
    {
        var noise = Synth.XorNoise((uint)(Synth.Samples(start) * 2654435761u) | 1u, 16);
        Synth.Play(mix, start, 0.04f, gain, 0f, t => noise() * MathF.Exp(-t * 90f));
    }
}
