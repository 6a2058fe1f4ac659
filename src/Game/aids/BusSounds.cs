using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Game.Content;

namespace BusBay.Game.Aids;

/// <summary>
/// The sounds of the driven bus: the engine (a blend of loops that rises with speed and throttle), the reversing
/// beeper while it backs up, a hiss of the brakes when it comes to a stop, the horn while its key is held, and the
/// parking sensors' beeps, faster as the gap closes and one tone at the closest (a higher beep for the front). All
/// of it is an effect: it follows the effects' volume, never the music switch. While the driving controls are
/// hidden the bus is quiet and the horn key does nothing. Each has its picture on the screen: the sensors' sign, the
/// reversing gear and camera, and a horn sign while the horn sounds.
/// </summary>
public sealed class BusSounds : Script
{
    public DriverAids aids = null!;
    public AudioSource[] engine = null!;
    public AudioSource beeper = null!;
    public AudioSource brakeHiss = null!;
    public AudioSource horn = null!;
    public AudioSource sensorRear = null!;
    public AudioSource sensorFront = null!;
    public AudioSource sensorTone = null!;
    /// <summary>The horn's picture on the screen, shown while it sounds.</summary>
    public SceneObject? hornSign;

    /// <summary>Faster than this (m/s) the bus counts as moving, for the hiss at the stop.</summary>
    public const float MovingAbove = 1.2f;

    private readonly float[] _weights = new float[4];
    private bool _moving;
    private float _beepWait;
    private bool _toneFront;

    /// <summary>Beeps played so far (for the tests).</summary>
    public int Beeps { get; private set; }

    protected override void OnAfterFrame()
    {
        var v = aids.Vehicle;
        if (v is null || !aids.Shown)
        {
            Quiet();
            return;
        }

        float level = BusAudio.EngineMix(v.SpeedKmh, v.Throttle, _weights);
        for (int i = 0; i < engine.Length && i < _weights.Length; i++)
        {
            var s = engine[i];
            s.Volume = level * _weights[i];
            if (!s.IsPlaying) s.Play();
        }

        Keep(beeper, v.Speed < -AidTexts.StillBelow);
        Keep(horn, Input.ActionHeld(GameAction.Horn));
        ShowHorn(horn.IsPlaying);

        float speed = MathF.Abs(v.Speed);
        if (speed > MovingAbove) _moving = true;
        else if (_moving && speed < AidTexts.StillBelow)
        {
            _moving = false;
            brakeHiss.Play();
        }

        Sensors(aids.Reading);
    }

    private void Sensors(in SensorReading reading)
    {
        float front = reading.Front, rear = reading.Rear;
        bool isFront = front < rear;
        float gap = MathF.Min(front, rear);
        float period = ParkingSensors.BeepPeriod(gap);
        if (float.IsPositiveInfinity(period))
        {
            Keep(sensorTone, false);
            _beepWait = 0f;
            return;
        }
        if (period == 0f)
        {
            var tone = BusAudio.SensorTone(isFront);
            if (!ReferenceEquals(sensorTone.Clip, tone) || isFront != _toneFront)
            {
                sensorTone.Clip = tone;
                _toneFront = isFront;
            }
            Keep(sensorTone, true);
            _beepWait = 0f;
            return;
        }
        Keep(sensorTone, false);
        // A gap closing quickly brings the next beep forward.
        _beepWait = MathF.Min(_beepWait, period) - Clock.FrameTime;
        if (_beepWait > 0f) return;
        (isFront ? sensorFront : sensorRear).Play();
        Beeps++;
        _beepWait = period;
    }

    private void ShowHorn(bool on)
    {
        if (hornSign is not null && hornSign.ActiveSelf != on) hornSign.SetActive(on);
    }

    private static void Keep(AudioSource s, bool on)
    {
        if (on && !s.IsPlaying) s.Play();
        else if (!on && s.IsPlaying) s.Stop();
    }

    private void Quiet()
    {
        for (int i = 0; i < engine.Length; i++) if (engine[i].IsPlaying) engine[i].Stop();
        Keep(beeper, false);
        Keep(horn, false);
        ShowHorn(false);
        Keep(sensorTone, false);
        _moving = false;
        _beepWait = 0f;
    }
}
