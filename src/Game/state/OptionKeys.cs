namespace BusBay.Game.State;

/// <summary>
/// The names of the desktop game's own settings (controls, sound, picture, driver's aids), kept in the same store
/// as the game's other values. A key never written reads 0, so 0 always means the default; a value out of its
/// range reads as the default too.
/// </summary>
public static class OptionKeys
{
    // ---- sound: a volume 0..100 is stored as volume + 1; 0 (or anything outside 1..101) reads as 100 ----
    public const string VolMusic = "VolMusic";
    public const string VolEffects = "VolEffects";
    public const string VolInterface = "VolInterface";

    // ---- picture ----
    /// <summary>0 window, 1 fullscreen.</summary>
    public const string Fullscreen = "Fullscreen";
    /// <summary>0 vsync on, 1 off.</summary>
    public const string VsyncOff = "VsyncOff";
    /// <summary>0 = 60 frames a second, 1 = 30, 2 = no cap.</summary>
    public const string FrameCap = "FrameCap";
    /// <summary>Degrees added to the field of view at projection, stored as degrees + 100 (85..115); 0 = none.</summary>
    public const string FovOffset = "FovOffset";
    /// <summary>0 fog on, 1 off.</summary>
    public const string FogOff = "FogOff";
    /// <summary>0 normal, 1 near, 2 far.</summary>
    public const string DrawDistance = "DrawDistance";
    /// <summary>0 auto, 50..100 a fixed percentage of the window's resolution for the 3D picture; anything else auto.</summary>
    public const string RenderScale = "RenderScale";

    // ---- accessibility ----
    /// <summary>The interface's text size: 0 = 100 %, 1 = 125 %, 2 = 150 %, 3 = 200 %; anything else 100 %.</summary>
    public const string TextSize = "TextSize";

    // ---- driver's aids ----
    /// <summary>0 mirrors shown, 1 hidden.</summary>
    public const string MirrorsOff = "MirrorsOff";
    /// <summary>The colours of the parking sensors, the reversing lines, the guide arrow and the goals (gates, bay):
    /// 0 the game's own, 1 a set told apart with any kind of colour blindness.</summary>
    public const string AidPalette = "AidPalette";
    /// <summary>0 the speed in km/h, 1 in mph.</summary>
    public const string SpeedMph = "SpeedMph";
    /// <summary>0 free look while its key is held, 1 a press turns it on and the next press off.</summary>
    public const string FreeLookToggle = "FreeLookToggle";
    /// <summary>0 no help, 1 assisted steering: the bus keeps to the road through bends while the player sets the
    /// speed (runs finished with it keep their records apart).</summary>
    public const string AssistSteer = "AssistSteer";

    // ---- controls ----
    /// <summary>Dead zone of the gamepad's sticks in percent, stored as percent + 1 (1..51 = 0..50 %); 0 = 15 %.</summary>
    public const string PadDeadZone = "PadDeadZone";
    /// <summary>Steering sensitivity of the gamepad's stick in percent (25..200); 0 = 100 %.</summary>
    public const string PadSteer = "PadSteer";
    /// <summary>How quickly the steer keys wind the wheel: 0 normal, 1 slow, 2 fast.</summary>
    public const string KeySteer = "KeySteer";
    /// <summary>Free-look mouse sensitivity in percent (25..300); 0 = 100 %.</summary>
    public const string MouseSens = "MouseSens";
    /// <summary>0 the mouse looks as it moves, 1 up and down are swapped.</summary>
    public const string MouseInvert = "MouseInvert";

    /// <summary>"Bind_Accelerate_1", "Bind_Accelerate_2": the action's first and second key, stored as key code + 1;
    /// 0 = the default key, −1 = no key. Key codes are the desktop keyboard's (letters are their capital's
    /// character code).</summary>
    public static string BindKey(Engine.Input.GameAction action, int slot) =>
        "Bind_" + ActionNames[(int)action] + (slot == 0 ? "_1" : "_2");

    /// <summary>"Bind_Accelerate_Pad": the action's gamepad button or axis, stored as its number + 1; 0 = the default,
    /// −1 = none.</summary>
    public static string BindPad(Engine.Input.GameAction action) => "Bind_" + ActionNames[(int)action] + "_Pad";

    private static readonly string[] ActionNames =
    {
        "Accelerate", "Brake", "SteerLeft", "SteerRight", "Handbrake", "Camera", "Pause", "Horn", "BackToRoad",
        "Mirrors", "FreeLook", "Cruise",
    };
}
