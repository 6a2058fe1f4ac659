using BusBay.Engine.Audio;

namespace BusBay.Game.Content;

/// <summary>
/// The short sounds that go with what the driving screen shows, so that nothing is told by the picture alone: the
/// cruise control set, raised and let go; the assisted steering taking and handing back the wheel; the bus in the
/// bay and in its final place; and the knock of a crash that goes with the crash marker's flashing outline. Rising
/// notes mean "on", falling ones "off"; each is made once and shared, 16-bit mono at 22050 Hz.
/// </summary>
public static class CueAudio
{
    public const int SampleRate = Synth.SampleRate;

    public static AudioClip CruiseOn => Clips[0].Value;
    public static AudioClip CruiseUp => Clips[1].Value;
    public static AudioClip CruiseOff => Clips[2].Value;
    public static AudioClip AssistOn => Clips[3].Value;
    public static AudioClip AssistOff => Clips[4].Value;
    public static AudioClip InBay => Clips[5].Value;
    public static AudioClip InPosition => Clips[6].Value;
    public static AudioClip Crash => Clips[7].Value;
    /// <summary>"Not now": a low double buzz (the cruise control asked for while backing up).</summary>
    public static AudioClip Refused => Clips[8].Value;

    private static readonly Lazy<AudioClip>[] Clips =
    {
        Make(() => Notes("cue-cruise-on", (76, 0f, 0.09f), (83, 0.1f, 0.14f))),
        Make(() => Notes("cue-cruise-up", (88, 0f, 0.08f))),
        Make(() => Notes("cue-cruise-off", (83, 0f, 0.09f), (76, 0.1f, 0.16f))),
        Make(() => Notes("cue-assist-on", (72, 0f, 0.1f), (76, 0.08f, 0.1f), (79, 0.16f, 0.2f))),
        Make(() => Notes("cue-assist-off", (79, 0f, 0.1f), (76, 0.08f, 0.1f), (72, 0.16f, 0.22f))),
        Make(() => Notes("cue-in-bay", (84, 0f, 0.35f))),
        Make(() => Notes("cue-in-position", (72, 0f, 0.5f), (76, 0.1f, 0.45f), (79, 0.2f, 0.4f), (84, 0.3f, 0.5f))),
        Make(MakeCrash),
        Make(() => Buzz("cue-refused")),
    };

    private static Lazy<AudioClip> Make(Func<AudioClip> make) => new(make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Bell-like notes (MIDI number, start, length in seconds): a quick strike, a soft decay and a fade at
    /// the end, so none starts or stops on a click.</summary>
    private static AudioClip Notes(string name, params (int Note, float Start, float Length)[] notes)
    {
        float end = 0f;
        foreach (var n in notes) end = MathF.Max(end, n.Start + n.Length);
        var mix = new float[Synth.Samples(end + 0.02f)];
        foreach (var (note, start, length) in notes)
        {
            float hz = Synth.Midi(note);
            Synth.Play(mix, start, length, 1f, Synth.Samples(0.02f), t =>
                (MathF.Sin(MathF.Tau * hz * t) + 0.25f * MathF.Sin(MathF.Tau * 2f * hz * t)) * Synth.Attack(t, 0.004f) * MathF.Exp(-t * 6f));
        }
        return new AudioClip(name, Synth.Normalise(mix, 0.6f, Synth.Samples(0.01f)), SampleRate);
    }

    /// <summary>A low knock and a short burst of grit: something solid was hit.</summary>
    private static AudioClip MakeCrash()
    {
        var mix = new float[Synth.Samples(0.6f)];
        Synth.Kick(mix, 0f, 0.5f, 1f, 55f, 90f, 18f, 7f, Synth.Samples(0.03f));
        Synth.Tick(mix, 0f, 0.35f, 0.5f, 0.002f, 9f, Synth.Samples(0.03f), Synth.XorNoise(0x2545F491u));
        return new AudioClip("cue-crash", Synth.Normalise(mix, 0.75f, Synth.Samples(0.02f)), SampleRate);
    }

    private static AudioClip Buzz(string name)
    {
        var mix = new float[Synth.Samples(0.32f)];
        for (int k = 0; k < 2; k++)
            Synth.Play(mix, k * 0.16f, 0.12f, 1f, Synth.Samples(0.01f), t =>
            {
                float ph = MathF.Tau * 180f * t;
                return (MathF.Sin(ph) + 0.4f * MathF.Sin(3f * ph)) * Synth.Attack(t, 0.005f);
            });
        return new AudioClip(name, Synth.Normalise(mix, 0.5f), SampleRate);
    }
}
