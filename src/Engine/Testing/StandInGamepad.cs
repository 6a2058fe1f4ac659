using BusBay.Engine.Input;

namespace BusBay.Engine.Testing;

/// <summary>A gamepad for tests (and for the host when it wants one it controls): plug it in, unplug it, and set how
/// far each control is pressed.</summary>
public sealed class StandInGamepad : IGamepad
{
    private readonly float[] _values = new float[PadControls.Count];

    public bool Connected { get; set; }

    public float Read(PadControl control) => Connected ? _values[(int)control] : 0f;

    public StandInGamepad Set(PadControl control, float value)
    {
        _values[(int)control] = value;
        return this;
    }

    /// <summary>Every control back at rest.</summary>
    public void Release() => Array.Clear(_values);
}
