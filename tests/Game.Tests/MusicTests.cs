/*
 * Checks the synthesised audio on its raw samples, without playing anything. Test data names a
 * clip, Clip turns the name into the generator's AudioClip, and the tests compare its length,
 * loudness and ending with fixed figures. AssertLevel is the loudness rule shared by loops and
 * chimes.
 */
using BusBay.Engine.Audio;
using BusBay.Game.Content;
using Xunit;

namespace BusBay.Game.Tests;

public class MusicTests
{
    public static TheoryData<string, float> Loops => new()
    {
        // Clip name and its length in seconds: eight bars of four beats at the track's tempo.
        { "garage", 8 * 4 * 60f / 96f },
        { "menu", 8 * 4 * 60f / 112f },
        { "route0", 8 * 4 * 60f / 116f },
        { "route1", 8 * 4 * 60f / 96f },
        { "route2", 8 * 4 * 60f / 128f },
        { "parking0", 8 * 4 * 60f / 112f },
        { "parking1", 8 * 4 * 60f / 96f },
        { "parking2", 8 * 4 * 60f / 124f },
    };

    /// <summary>
    /// Arm order matters: "parking-coin" also starts with "parking", so its own arm must come
    /// before the prefix arm, which reads the last character as a single-digit track number.
    /// </summary>
    private static AudioClip Clip(string name) => name switch
    {
        "garage" => GarageAudio.GarageLoop(),
        "menu" => MenuAudio.MenuLoop(),
        "coin" => RouteAudio.CoinChime(),
        "parking-coin" => ParkingAudio.Coin,
        _ when name.StartsWith("parking", StringComparison.Ordinal) => ParkingAudio.Track(name[^1] - '0'),
        _ => RouteAudio.Music(name[^1] - '0'),
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_music_loop_lasts_its_eight_bars_is_well_heard_and_never_clips(string name, float seconds)
    {
        var clip = Clip(name);
        Assert.Equal(22050, clip.SampleRate);
        // At 96 beats a minute a loop is 20 s, or 441000 samples; one sample either way absorbs
        // float rounding.
        Assert.InRange(clip.Samples.Length, (int)(seconds * 22050) - 1, (int)(seconds * 22050) + 1);
        AssertLevel(clip.Samples);
    }

    [Theory]
    [InlineData("coin", 0.5f)]
    [InlineData("parking-coin", 0.45f)]
    public void A_coin_chime_is_short_and_ends_in_silence(string name, float seconds)
    {
        var samples = Clip(name).Samples;
        Assert.Equal(seconds, samples.Length / 22050f, 3);
        AssertLevel(samples);
        Assert.InRange(Math.Abs((int)samples[^1]), 0, 200);
    }

    [Theory]
    [InlineData(69, 440f)]
    [InlineData(81, 880f)]
    [InlineData(60, 261.63f)]
    public void Note_numbers_give_their_pitch(int note, float hz) => Assert.Equal(hz, Synth.Midi(note), 0.01f);

    private static void AssertLevel(short[] samples)
    {
        int peak = 0;
        // Widened to int first, because Math.Abs on the short -32768 throws.
        foreach (short s in samples) peak = Math.Max(peak, Math.Abs((int)s));
        Assert.InRange(peak, short.MaxValue / 3, short.MaxValue - 1);
    }
}
