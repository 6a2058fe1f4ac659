using BusBay.Engine.Input;

namespace BusBay.Engine.Testing;

/// <summary>A keyboard for tests, by <see cref="KeyCodes"/>: keys held down and the presses since the last frame.</summary>
public sealed class StandInKeyboard : IKeySource
{
    private readonly bool[] _down = new bool[KeyCodes.Count];
    private readonly Queue<int> _pressed = new();

    public bool IsDown(int code) => code > 0 && code < KeyCodes.Count && _down[code];

    public int NextPressed() => _pressed.Count > 0 ? _pressed.Dequeue() : 0;

    public void Hold(int code, bool down = true)
    {
        if (down && !_down[code]) _pressed.Enqueue(code);
        _down[code] = down;
    }

    /// <summary>Presses and lets go (the press is still reported).</summary>
    public void Tap(int code) => _pressed.Enqueue(code);

    public void ReleaseAll() => Array.Clear(_down);
}
