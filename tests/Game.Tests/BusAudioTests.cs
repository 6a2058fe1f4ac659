/*
 * Measures synthesised clips by their samples instead of by ear. Pitch is judged by the power at
 * one frequency against the power at another, loudness by root mean square, and loops by the step
 * from their last sample back to their first. The engine tests go through a four-slot buffer of
 * weights: EngineMix fills it and returns a loudness, and EnginePitch then reads the buffer, so
 * the mix has to come first.
 */
using BusBay.Engine.Audio;
using BusBay.Game.Content;
using Xunit;

namespace BusBay.Game.Tests;

/// <summary>The bus's sounds, checked on their samples.</summary>
public class BusAudioTests
{
    /// <summary>The power of one frequency in a stretch of samples (a Goertzel filter).</summary>
    private static double Power(short[] s, int start, int count, double hz, int rate)
    {
        // s1 and s2 hold the filter's last two outputs and start at zero, as if silence came
        // before the stretch.
        double w = 2 * Math.PI * hz / rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = start; i < start + count; i++)
        {
            double s0 = s[i] / 32768.0 + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        // Dividing by count rather than its square leaves a steady tone's result growing with the
        // length of the stretch, so compare powers over equally long stretches only.
        return (s1 * s1 + s2 * s2 - c * s1 * s2) / count;
    }

    /// <summary>
    /// Loudness on a scale where a constant -32768 gives 1. The count must be above zero, since an
    /// empty stretch divides zero by zero and gives NaN.
    /// </summary>
    private static double Rms(short[] s, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++) sum += (s[i] / 32768.0) * (s[i] / 32768.0);
        return Math.Sqrt(sum / count);
    }

    /// <summary>Looped, the last sample runs into the first as smoothly as any two neighbours do.</summary>
    private static void AssertJoins(short[] s)
    {
        // The clip sets its own tolerance: if neighbours differ by at most 900, a jump of 1200 at
        // the wrap fails. Subtracting shorts yields an int, so the difference cannot overflow.
        int maxStep = 0;
        for (int k = 1; k < s.Length; k++) maxStep = Math.Max(maxStep, Math.Abs(s[k] - s[k - 1]));
        Assert.True(Math.Abs(s[0] - s[^1]) <= maxStep, $"{s[^1]} to {s[0]}, neighbours differ by at most {maxStep}");
    }

    [Fact]
    public void Each_engine_loop_sounds_its_own_note_and_joins_its_end_to_its_start()
    {
        for (int i = 0; i < BusAudio.EngineHz.Length; i++)
        {
            var clip = BusAudio.Engine(i);
            Assert.Equal(BusAudio.SampleRate, clip.SampleRate);
            var s = clip.Samples;
            double own = Power(s, 0, s.Length, BusAudio.EngineHz[i], clip.SampleRate);
            // Both powers come from the same samples, so the factor of 20 does not depend on how
            // loud the loop is.
            for (int j = 0; j < BusAudio.EngineHz.Length; j++)
                if (j != i) Assert.True(own > 20 * Power(s, 0, s.Length, BusAudio.EngineHz[j], clip.SampleRate), $"loop {i} against {j}");
            AssertJoins(s);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_engine_note_rises_with_speed(float throttle)
    {
        Span<float> w = stackalloc float[4];
        // Starts below any real pitch so that the reading at standstill passes the strict
        // comparison.
        float last = -1f;
        for (float kmh = 0f; kmh <= 60f; kmh += 5f)
        {
            BusAudio.EngineMix(kmh, throttle, w);
            float pitch = BusAudio.EnginePitch(w);
            Assert.True(pitch > last, $"{kmh} km/h");
            last = pitch;
            float sum = 0f;
            foreach (float x in w) sum += x;
            // The buffer is reused for each speed, so weights left over or added up from the
            // previous call would push this sum away from one.
            Assert.Equal(1f, sum, 4);
        }
        // Backing up revs the engine as driving forward does.
        BusAudio.EngineMix(-12f, throttle, w);
        float back = BusAudio.EnginePitch(w);
        BusAudio.EngineMix(12f, throttle, w);
        Assert.Equal(BusAudio.EnginePitch(w), back, 3);
    }

    [Fact]
    public void The_pedal_makes_the_engine_higher_and_louder()
    {
        Span<float> w = stackalloc float[4];
        float idle = BusAudio.EngineMix(20f, 0f, w);
        // Read before the next mix, which overwrites the weights this pitch is worked out from.
        float idlePitch = BusAudio.EnginePitch(w);
        float pressed = BusAudio.EngineMix(20f, 1f, w);
        Assert.True(pressed > idle);
        Assert.True(BusAudio.EnginePitch(w) > idlePitch);
        // Nonsense in gives a quiet idle, not a fault.
        BusAudio.EngineMix(float.NaN, float.PositiveInfinity, w);
        // Compared without tolerance: the pitch must be exactly the first loop's note, and a NaN
        // leaking into the weights would fail here.
        Assert.Equal(BusAudio.EngineHz[0], BusAudio.EnginePitch(w));
    }

    [Fact]
    public void The_reversing_beeper_beeps_once_a_period_for_half_of_it_at_its_pitch()
    {
        var clip = BusAudio.Beeper;
        var s = clip.Samples;
        int rate = clip.SampleRate;
        Assert.Equal(BusAudio.BeeperPeriod, clip.Length, 3);
        // Windows of a hundredth of a second; a remainder too short to fill one at the end of the
        // clip is not counted.
        int window = rate / 100;
        int on = 0, total = 0;
        for (int i = 0; i + window <= s.Length; i += window, total++)
            if (Rms(s, i, window) > 0.1) on++;
        // With 100 windows, between 45 and 55 of them may sound.
        Assert.InRange(on / (double)total, 0.45, 0.55);
        // The tone is in the first half, silence in the second.
        Assert.True(Rms(s, 0, s.Length / 2 - window) > 0.2);
        // Starts one window after the middle and stops one window before the end, so a beep
        // trailing slightly over either edge does not count as noise.
        Assert.Equal(0.0, Rms(s, s.Length / 2 + window, s.Length / 2 - 2 * window), 4);
        Assert.True(Power(s, 0, s.Length / 2, BusAudio.BeeperHz, rate) > 50 * Power(s, 0, s.Length / 2, BusAudio.BeeperHz * 0.7, rate));
    }

    [Fact]
    public void The_brakes_hiss_then_fade_to_silence_and_the_horn_sounds_its_two_notes()
    {
        var hiss = BusAudio.BrakeHiss.Samples;
        int tenth = BusAudio.SampleRate / 10;
        // The first tenth of a second must be over four times as loud as the last, and the final
        // sample exactly zero, so the clip does not end on a step.
        Assert.True(Rms(hiss, 0, tenth) > 4 * Rms(hiss, hiss.Length - tenth, tenth));
        Assert.Equal(0, hiss[^1]);

        var horn = BusAudio.Horn;
        double low = Power(horn.Samples, 0, horn.Samples.Length, BusAudio.HornLowHz, horn.SampleRate);
        double high = Power(horn.Samples, 0, horn.Samples.Length, BusAudio.HornHighHz, horn.SampleRate);
        // A reference away from both notes. Each note must carry over 50 times its power, so a
        // horn with one note missing, or plain noise, fails.
        double between = Power(horn.Samples, 0, horn.Samples.Length, 350.0, horn.SampleRate);
        Assert.True(low > 50 * between && high > 50 * between);
    }

    [Fact]
    public void The_front_sensor_beeps_higher_than_the_rear_and_their_tones_loop_whole_cycles()
    {
        Assert.True(BusAudio.SensorFrontHz > BusAudio.SensorRearHz);
        foreach (bool front in new[] { false, true })
        {
            var beep = BusAudio.SensorBeep(front);
            Assert.Equal(BusAudio.SensorBeepSeconds, beep.Length, 2);
            float hz = front ? BusAudio.SensorFrontHz : BusAudio.SensorRearHz;
            // The other sensor's pitch is the reference, so swapped clips would fail.
            float other = front ? BusAudio.SensorRearHz : BusAudio.SensorFrontHz;
            Assert.True(Power(beep.Samples, 0, beep.Samples.Length, hz, beep.SampleRate) > 20 * Power(beep.Samples, 0, beep.Samples.Length, other, beep.SampleRate));
            // The continuous tone is a separate clip from the beep; cut partway through a cycle,
            // it could jump where it wraps.
            AssertJoins(BusAudio.SensorTone(front).Samples);
        }
    }
}
