namespace BusBay.Game.Content;

/// <summary>
/// The small toolbox the game's music is made with: note numbers to pitch, seconds to samples, envelopes, a few
/// drum voices, seeded noise and the final mix down to 16-bit mono at 22050 Hz. Sounds are added into a float mix
/// buffer; anything that rings past the end wraps round to the start, so a loop joins without a click.
/// </summary>
public static class Synth
{
    public const int SampleRate = 22050;

    /// <summary>The pitch in Hz of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Seconds to a whole number of samples.</summary>
    public static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Adds a sample at a position, wrapping past the end of the buffer.</summary>
    public static void Add(float[] mix, int index, float value) => mix[index % mix.Length] += value;

    /// <summary>A linear rise from silence to full over <paramref name="seconds"/> (none when zero).</summary>
    public static float Attack(float t, float seconds) => seconds > 0f ? MathF.Min(1f, t / seconds) : 1f;

    /// <summary>A linear fade over the last <paramref name="fadeSamples"/> of a sound of <paramref name="count"/> samples (none when zero).</summary>
    public static float Release(int i, int count, float fadeSamples) => fadeSamples > 0f ? MathF.Min(1f, (count - i) / fadeSamples) : 1f;

    /// <summary>
    /// Adds <paramref name="sound"/> (called with the time in seconds since the sound began, in order) from
    /// <paramref name="start"/> for <paramref name="length"/> seconds at <paramref name="gain"/>, fading its last
    /// <paramref name="fadeSamples"/> samples so it never stops on a click.
    /// </summary>
    public static void Play(float[] mix, float start, float length, float gain, float fadeSamples, Func<float, float> sound)
    {
        int s0 = Samples(start), count = Samples(length);
        if (_ensemble is { } open && ReferenceEquals(open.Mix, mix))
        {
            open.Voices.Add(new Voice(s0, count, gain, fadeSamples, sound));
            return;
        }
        for (int i = 0; i < count; i++)
            Add(mix, s0 + i, sound(i / (float)SampleRate) * gain * Release(i, count, fadeSamples));
    }

    [ThreadStatic] private static Ensemble? _ensemble;

    /// <summary>
    /// Plays everything this thread adds into <paramref name="mix"/> together, until the result is disposed: the
    /// sounds are kept, then each is worked out in order on its own (several at once, on other threads) and they
    /// are added into the mix in the order they were played, so the mix is the same, sample for sample, as playing
    /// them one after another. Only for sounds that keep their state to themselves (their own noise, their own
    /// phase), which is how the game's voices are written.
    /// </summary>
    public static IDisposable Together(float[] mix)
    {
        var ensemble = new Ensemble(mix, _ensemble);
        _ensemble = ensemble;
        return ensemble;
    }

    private readonly record struct Voice(int Start, int Count, float Gain, float FadeSamples, Func<float, float> Sound);

    private sealed class Ensemble(float[] mix, Ensemble? outer) : IDisposable
    {
        public float[] Mix { get; } = mix;
        public List<Voice> Voices { get; } = new();
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            _ensemble = outer;
            // A block of voices at a time, each into a pooled buffer, so only a block's buffers are held at once. The
            // pool is the ensemble's own: the process-wide one would keep its buffers, megabytes of them, for good.
            var voices = Voices;
            var pool = System.Buffers.ArrayPool<float>.Create(1 << 24, EnsembleBlock);
            var values = new float[Math.Min(EnsembleBlock, voices.Count)][];
            for (int first = 0; first < voices.Count; first += EnsembleBlock)
            {
                int n = Math.Min(EnsembleBlock, voices.Count - first);
                Parallel.For(0, n, k =>
                {
                    var (_, count, gain, fade, sound) = voices[first + k];
                    var into = pool.Rent(count);
                    for (int i = 0; i < count; i++) into[i] = sound(i / (float)SampleRate) * gain * Release(i, count, fade);
                    values[k] = into;
                });
                for (int k = 0; k < n; k++)
                {
                    var (s0, count, _, _, _) = voices[first + k];
                    var into = values[k];
                    for (int i = 0; i < count; i++) Add(Mix, s0 + i, into[i]);
                    pool.Return(into);
                }
            }
        }
    }

    /// <summary>How many voices of an ensemble are worked out at once.</summary>
    private const int EnsembleBlock = 32;

    /// <summary>Sounds shorter than this many samples are not worth splitting across threads.</summary>
    private const int PureChunk = 4096;

    /// <summary>
    /// As <see cref="Play"/>, for a sound that is a function of its time alone (it carries nothing from one sample
    /// to the next): its samples are worked out on several threads at once and then added in order, so the mix is
    /// the same, sample for sample, as <see cref="Play"/> makes it.
    /// </summary>
    public static void PlayPure(float[] mix, float start, float length, float gain, float fadeSamples, Func<float, float> sound)
    {
        int s0 = Samples(start), count = Samples(length);
        if (count <= PureChunk || _ensemble is { } open && ReferenceEquals(open.Mix, mix))
        {
            Play(mix, start, length, gain, fadeSamples, sound);
            return;
        }
        // A buffer of its own, let go when the sound is added (a shared pool would keep it for good).
        var values = new float[count];
        Parallel.For(0, (count + PureChunk - 1) / PureChunk, chunk =>
        {
            int end = Math.Min(count, (chunk + 1) * PureChunk);
            for (int i = chunk * PureChunk; i < end; i++)
                values[i] = sound(i / (float)SampleRate) * gain * Release(i, count, fadeSamples);
        });
        for (int i = 0; i < count; i++) Add(mix, s0 + i, values[i]);
    }

    /// <summary>A kick drum: a sine sweeping down from <c>lowHz + sweepHz</c> to <c>lowHz</c>, dying away at <paramref name="decay"/>.</summary>
    public static void Kick(float[] mix, float start, float length, float gain, float lowHz, float sweepHz, float sweepRate, float decay, float fadeSamples)
    {
        float phase = 0f;
        Play(mix, start, length, gain, fadeSamples, t =>
        {
            phase += MathF.Tau * (lowHz + sweepHz * MathF.Exp(-t * sweepRate)) / SampleRate;
            return MathF.Sin(phase) * MathF.Exp(-t * decay);
        });
    }

    /// <summary>A short tick of high-passed noise (the difference of successive noise samples): hats, brushes, snaps.</summary>
    public static void Tick(float[] mix, float start, float length, float gain, float attack, float decay, float fadeSamples, Func<float> noise)
    {
        float last = 0f;
        Play(mix, start, length, gain, fadeSamples, t =>
        {
            float n = noise();
            float high = n - last;
            last = n;
            return high * Attack(t, attack) * MathF.Exp(-t * decay);
        });
    }

    /// <summary>White noise in [-1, 1) from a seeded generator, the same every run.</summary>
    public static Func<float> Noise(int seed) => Noise(new Random(seed));

    /// <summary>White noise in [-1, 1) drawn from <paramref name="rng"/> (shared with whatever else draws from it).</summary>
    public static Func<float> Noise(Random rng) => () => (float)(rng.NextDouble() * 2.0 - 1.0);

    /// <summary>White noise in [-1, 1) from a xorshift generator started at <paramref name="state"/> (not zero).</summary>
    public static Func<float> XorNoise(uint state) => XorNoise(state, 24);

    /// <summary>
    /// White noise in [-1, 1) from a xorshift generator started at <paramref name="state"/> (not zero), taking the
    /// low <paramref name="bits"/> bits (1 to 24) of each step as the sample.
    /// </summary>
    public static Func<float> XorNoise(uint state, int bits)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bits, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(bits, 24);
        uint mask = (1u << bits) - 1u;
        float half = 1u << (bits - 1);
        return () =>
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state & mask) / half - 1f;
        };
    }

    /// <summary>The mix to 16-bit samples through a soft limiter: <c>tanh(v * drive) * level</c>, so it can never clip.</summary>
    public static short[] Saturate(float[] mix, float drive, float level)
    {
        var samples = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++) samples[i] = ToShort(MathF.Tanh(mix[i] * drive) * level);
        return samples;
    }

    /// <summary>
    /// The mix to 16-bit samples scaled so its loudest sample stands at <paramref name="peak"/> of full scale; a
    /// one-shot sound passes a <paramref name="fadeOutSamples"/> so its very end fades to silence.
    /// </summary>
    public static short[] Normalise(float[] mix, float peak, int fadeOutSamples = 0)
    {
        float max = 1e-6f;
        foreach (float v in mix) max = MathF.Max(max, MathF.Abs(v));
        float gain = peak / max;
        var samples = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++)
        {
            float v = mix[i] * gain;
            int left = mix.Length - i;
            if (left < fadeOutSamples) v *= left / (float)fadeOutSamples;
            samples[i] = ToShort(v);
        }
        return samples;
    }

    private static short ToShort(float v) => (short)Math.Clamp((int)MathF.Round(v * short.MaxValue), short.MinValue, short.MaxValue);
}
