namespace BusBay.Engine.Input;

/// <summary>
/// Codes of the keys of a desktop keyboard, the numbers the host's keyboard reports (letters and digits are their
/// characters' codes, the other keys 256 and up), with a short name for each to show the player.
/// </summary>
public static class KeyCodes
{
    public const int None = 0;
    public const int Space = 32;
    public const int Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47;
    public const int D0 = 48, D9 = 57;
    public const int Semicolon = 59, Equal = 61;
    public const int A = 65, B = 66, C = 67, D = 68, E = 69, F = 70, G = 71, H = 72, I = 73, J = 74, K = 75, L = 76,
        M = 77, N = 78, O = 79, P = 80, Q = 81, R = 82, S = 83, T = 84, U = 85, V = 86, W = 87, X = 88, Y = 89, Z = 90;
    public const int LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96;
    public const int Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261;
    public const int Right = 262, Left = 263, Down = 264, Up = 265;
    public const int PageUp = 266, PageDown = 267, Home = 268, End = 269;
    public const int CapsLock = 280, ScrollLock = 281, NumLock = 282, PrintScreen = 283, Pause = 284;
    public const int F1 = 290, F11 = 300, F12 = 301;
    public const int Kp0 = 320, Kp9 = 329, KpDecimal = 330, KpDivide = 331, KpMultiply = 332, KpSubtract = 333,
        KpAdd = 334, KpEnter = 335, KpEqual = 336;
    public const int LeftShift = 340, LeftControl = 341, LeftAlt = 342, LeftSuper = 343;
    public const int RightShift = 344, RightControl = 345, RightAlt = 346, RightSuper = 347, Menu = 348;

    /// <summary>One past the highest code.</summary>
    public const int Count = Menu + 1;

    private static readonly string?[] Names = MakeNames();

    /// <summary>Whether <paramref name="code"/> is a key of this keyboard (a stored binding outside it reads as the default).</summary>
    public static bool IsKey(int code) => code > 0 && code < Count && Names[code] is not null;

    /// <summary>The key's name as the player sees it ("W", "Up", "Left Alt"), or "—" for no key.</summary>
    public static string Name(int code) => code > 0 && code < Count ? Names[code] ?? "?" : "—";

    /// <summary>Keys the game keeps for itself and never binds to an action: fullscreen and the screenshot.</summary>
    public static bool IsReserved(int code) => code is F11 or F12;

    /// <summary>The interface key a keyboard key works as (both Enters are Enter, both Shifts Shift), or none.</summary>
    public static Key ToKey(int code) => code switch
    {
        W => Key.W, A => Key.A, S => Key.S, D => Key.D, Q => Key.Q, E => Key.E, C => Key.C, R => Key.R, P => Key.P,
        M => Key.M, Up => Key.Up, Down => Key.Down, Left => Key.Left, Right => Key.Right, Space => Key.Space,
        Escape => Key.Escape, Enter or KpEnter => Key.Enter, Backspace => Key.Backspace, Tab => Key.Tab,
        LeftShift or RightShift => Key.LeftShift, F1 => Key.F1, F11 => Key.F11, F12 => Key.F12,
        _ => Key.None,
    };

    private static string?[] MakeNames()
    {
        var n = new string?[Count];
        n[Space] = "Space";
        n[Apostrophe] = "'"; n[Comma] = ","; n[Minus] = "-"; n[Period] = "."; n[Slash] = "/";
        for (int c = D0; c <= D9; c++) n[c] = ((char)c).ToString();
        n[Semicolon] = ";"; n[Equal] = "=";
        for (int c = A; c <= Z; c++) n[c] = ((char)c).ToString();
        n[LeftBracket] = "["; n[Backslash] = "\\"; n[RightBracket] = "]"; n[Grave] = "`";
        n[Escape] = "Esc"; n[Enter] = "Enter"; n[Tab] = "Tab"; n[Backspace] = "Backspace"; n[Insert] = "Insert"; n[Delete] = "Delete";
        n[Right] = "Right"; n[Left] = "Left"; n[Down] = "Down"; n[Up] = "Up";
        n[PageUp] = "Page Up"; n[PageDown] = "Page Down"; n[Home] = "Home"; n[End] = "End";
        n[CapsLock] = "Caps Lock"; n[ScrollLock] = "Scroll Lock"; n[NumLock] = "Num Lock"; n[PrintScreen] = "Print Screen"; n[Pause] = "Pause";
        for (int i = 0; i < 12; i++) n[F1 + i] = "F" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i <= 9; i++) n[Kp0 + i] = "Num " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        n[KpDecimal] = "Num ."; n[KpDivide] = "Num /"; n[KpMultiply] = "Num *"; n[KpSubtract] = "Num -";
        n[KpAdd] = "Num +"; n[KpEnter] = "Num Enter"; n[KpEqual] = "Num =";
        n[LeftShift] = "Left Shift"; n[LeftControl] = "Left Ctrl"; n[LeftAlt] = "Left Alt"; n[LeftSuper] = "Left Super";
        n[RightShift] = "Right Shift"; n[RightControl] = "Right Ctrl"; n[RightAlt] = "Right Alt"; n[RightSuper] = "Right Super";
        n[Menu] = "Menu";
        return n;
    }
}
