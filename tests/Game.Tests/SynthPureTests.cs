using BusBay.Game.Content;
using Xunit;

namespace BusBay.Game.Tests;

/// <summary>A sound of its time alone, made on several threads, mixes exactly as made on one.</summary>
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
}
