using BusBay.Game.Content;
using Xunit;

namespace BusBay.Game.Tests;

/// <summary>Sounds made on several threads mix exactly as made one after another on one.</summary>
public class SynthPureTests
{
    [Theory]
    // Start and length in seconds: shorter than one chunk, several chunks, and one that wraps past the loop's end.
    [InlineData(0.1f, 0.05f)]
    [InlineData(0.2f, 1.3f)]
    [InlineData(1.6f, 0.9f)]
    public void A_pure_sound_mixes_sample_for_sample_as_played_in_order(float start, float length)
    {
        const float freq = 311f;
        Func<float, float> bell = t => MathF.Sin(MathF.Tau * freq * t + 0.4f * MathF.Sin(MathF.Tau * 2.7f * freq * t)) * MathF.Exp(-t * 3f);
        var one = new float[Synth.Samples(2f)];
        var many = new float[one.Length];
        // Something already in the mix, so the order of the additions shows.
        for (int i = 0; i < one.Length; i++) one[i] = many[i] = MathF.Sin(i * 0.37f) * 0.3f;

        Synth.Play(one, start, length, 0.5f, 220f, bell);
        Synth.PlayPure(many, start, length, 0.5f, 220f, bell);

        Assert.Equal(one, many);
    }

    private static void Song(float[] mix, int voices)
    {
        for (int v = 0; v < voices; v++)
        {
            float at = v * 0.05f, freq = 220f + 37f * v;
            // Pure tones, drums that carry their phase, ticks with noise of their own; the last ones wrap round.
            Synth.PlayPure(mix, at, 0.6f, 0.2f, 100f, t => MathF.Sin(MathF.Tau * freq * t) * MathF.Exp(-t * 4f));
            Synth.Kick(mix, at + 0.01f, 0.2f, 0.3f, lowHz: 45f, sweepHz: 70f, sweepRate: 28f, decay: 14f, 50f);
            Synth.Tick(mix, at + 0.02f, 0.05f, 0.1f, attack: 0f, decay: 60f, 20f, Synth.XorNoise((uint)v * 2654435761u | 1u));
        }
    }

    [Theory]
    // More voices than are worked out at once, and fewer.
    [InlineData(80)]
    [InlineData(5)]
    public void An_ensemble_mixes_sample_for_sample_as_its_voices_played_in_order(int voices)
    {
        var alone = new float[Synth.Samples(4f)];
        var together = new float[alone.Length];
        Song(alone, voices);
        using (Synth.Together(together))
        {
            Song(together, voices);
            Assert.All(together, v => Assert.Equal(0f, v));
        }

        Assert.Equal(alone, together);
        Assert.Contains(together, v => v != 0f);
    }
}
