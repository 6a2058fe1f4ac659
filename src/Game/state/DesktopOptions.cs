using BusBay.Engine.Storage;

namespace BusBay.Game.State;

/// <summary>How a setting's value is kept in its saved key.</summary>
public enum OptionCoding
{
    /// <summary>0..100 kept as value + 1; 0 or anything outside 1..101 reads 100.</summary>
    Volume,
    /// <summary>0 or 1; anything else reads 0.</summary>
    Flag,
    /// <summary>One of the choices 0..n−1 kept as is; out of range reads 0.</summary>
    Choice,
    /// <summary>Degrees −15..+15 kept as degrees + 100; 0 or out of range reads 0.</summary>
    FovOffset,
    /// <summary>0 (auto) or a percentage 50..100 kept as is; anything else reads 0.</summary>
    RenderScale,
    /// <summary>A percentage 0..50 kept as value + 1; 0 or out of range reads the default.</summary>
    PlusOne,
    /// <summary>A percentage kept as is; 0 or out of range reads the default.</summary>
    Percent,
}

/// <summary>One setting of the settings screen: its saved key, the values it can take (in the order the screen steps
/// through them), its default and how each value is shown.</summary>
public sealed class OptionSetting
{
    public required string Key { get; init; }
    public required string Label { get; init; }
    public required OptionCoding Coding { get; init; }
    public required int[] Values { get; init; }
    public required int Default { get; init; }
    /// <summary>The value's text, by index in <see cref="Values"/>.</summary>
    public required string[] Texts { get; init; }

    /// <summary>The value the store holds for this setting (the default where the stored value is out of range).</summary>
    public int Read(SavedSettings store)
    {
        int s = store.GetInt(Key);
        int v = Coding switch
        {
            OptionCoding.Volume => s is >= 1 and <= 101 ? s - 1 : Default,
            OptionCoding.Flag => s == 1 ? 1 : 0,
            OptionCoding.Choice => s >= 0 && s < Values.Length ? s : Default,
            OptionCoding.FovOffset => s is >= 85 and <= 115 ? s - 100 : 0,
            OptionCoding.RenderScale => s is >= 50 and <= 100 ? s : 0,
            OptionCoding.PlusOne => s >= 1 && s - 1 >= Values[0] && s - 1 <= Values[^1] ? s - 1 : Default,
            _ => s >= Values[0] && s <= Values[^1] ? s : Default,
        };
        return v;
    }

    /// <summary>Stores a value; the default is stored as 0.</summary>
    public void Write(SavedSettings store, int value)
    {
        int s = Coding switch
        {
            OptionCoding.Volume => value == Default ? 0 : value + 1,
            OptionCoding.FovOffset => value == 0 ? 0 : value + 100,
            OptionCoding.PlusOne => value == Default ? 0 : value + 1,
            OptionCoding.Percent => value == Default ? 0 : value,
            _ => value,
        };
        store.SetInt(Key, s);
    }

    /// <summary>The index in <see cref="Values"/> nearest to a value.</summary>
    public int IndexOf(int value)
    {
        int best = 0;
        for (int i = 1; i < Values.Length; i++)
            if (Math.Abs(Values[i] - value) < Math.Abs(Values[best] - value)) best = i;
        return best;
    }

    public string Text(int value) => Texts[IndexOf(value)];
}

/// <summary>The desktop game's own settings beyond the controls' bindings: sound, picture, the mirrors and the feel of
/// the gamepad and the mouse, as the settings screen shows them and the host reads them.</summary>
public static class DesktopOptions
{
    private static readonly System.Globalization.CultureInfo Inv = System.Globalization.CultureInfo.InvariantCulture;

    public static readonly OptionSetting VolMusic = Volume(OptionKeys.VolMusic, "MUSIC VOLUME");
    public static readonly OptionSetting VolEffects = Volume(OptionKeys.VolEffects, "EFFECTS VOLUME");
    public static readonly OptionSetting VolInterface = Volume(OptionKeys.VolInterface, "INTERFACE VOLUME");

    public static readonly OptionSetting Fullscreen = Choice(OptionKeys.Fullscreen, "DISPLAY", OptionCoding.Flag, "WINDOW", "FULLSCREEN");
    public static readonly OptionSetting VsyncOff = Choice(OptionKeys.VsyncOff, "VSYNC", OptionCoding.Flag, "ON", "OFF");
    public static readonly OptionSetting FrameCap = Choice(OptionKeys.FrameCap, "FRAME CAP", OptionCoding.Choice, "60 FPS", "30 FPS", "NONE");
    public static readonly OptionSetting FovOffset = new()
    {
        Key = OptionKeys.FovOffset, Label = "FIELD OF VIEW", Coding = OptionCoding.FovOffset, Default = 0,
        Values = Range(-15, 15, 5), Texts = Map(Range(-15, 15, 5), v => v == 0 ? "NORMAL" : (v > 0 ? "+" : "−") + Math.Abs(v).ToString(Inv) + "°"),
    };
    public static readonly OptionSetting FogOff = Choice(OptionKeys.FogOff, "FOG", OptionCoding.Flag, "ON", "OFF");
    /// <summary>Stepped from near to far (the saved values are 1 near, 0 normal, 2 far), so the arrows go the way
    /// they point.</summary>
    public static readonly OptionSetting DrawDistance = new()
    {
        Key = OptionKeys.DrawDistance, Label = "DRAW DISTANCE", Coding = OptionCoding.Choice, Default = 0,
        Values = new[] { 1, 0, 2 }, Texts = new[] { "NEAR", "NORMAL", "FAR" },
    };
    /// <summary>The fixed scales from 50 % up, then auto (the default) past 100 %: from auto the left arrow steps to
    /// 100 %, not down to 50 %.</summary>
    public static readonly OptionSetting RenderScale = new()
    {
        Key = OptionKeys.RenderScale, Label = "3D RENDER SCALE", Coding = OptionCoding.RenderScale, Default = 0,
        Values = new[] { 50, 60, 70, 80, 90, 100, 0 },
        Texts = new[] { "50 %", "60 %", "70 %", "80 %", "90 %", "100 %", "AUTO" },
    };
    /// <summary>The interface's text size: every menu, panel and card is laid out anew at it.</summary>
    public static readonly OptionSetting TextSize = Choice(OptionKeys.TextSize, "TEXT SIZE", OptionCoding.Choice, "100 %", "125 %", "150 %", "200 %");

    public static readonly OptionSetting MirrorsOff = Choice(OptionKeys.MirrorsOff, "MIRRORS", OptionCoding.Flag, "SHOWN", "HIDDEN");
    public static readonly OptionSetting GhostOff = Choice(Replays.ReplayKeys.GhostOff, "GHOST", OptionCoding.Flag, "SHOWN", "HIDDEN");
    public static readonly OptionSetting ParGhost = Choice(Replays.ReplayKeys.ParGhost, "GHOST DRIVES", OptionCoding.Flag, "YOUR BEST", "PAR RUN");
    public static readonly OptionSetting AidPalette = Choice(OptionKeys.AidPalette, "AID COLOURS", OptionCoding.Flag, "NORMAL", "COLOUR-BLIND");
    public static readonly OptionSetting SpeedMph = Choice(OptionKeys.SpeedMph, "SPEED IN", OptionCoding.Flag, "KM/H", "MPH");
    public static readonly OptionSetting FreeLookToggle = Choice(OptionKeys.FreeLookToggle, "FREE LOOK KEY", OptionCoding.Flag, "HOLD", "PRESS ON / OFF");
    public static readonly OptionSetting AssistSteer = Choice(OptionKeys.AssistSteer, "ASSISTED STEERING", OptionCoding.Flag, "OFF", "ON");

    public static readonly OptionSetting PadDeadZone = new()
    {
        Key = OptionKeys.PadDeadZone, Label = "STICK DEAD ZONE", Coding = OptionCoding.PlusOne, Default = ControlOptions.DefaultDeadZonePercent,
        Values = Range(0, 50, 5), Texts = Map(Range(0, 50, 5), Percent),
    };
    public static readonly OptionSetting PadSteer = new()
    {
        Key = OptionKeys.PadSteer, Label = "STICK STEERING", Coding = OptionCoding.Percent, Default = 100,
        Values = Range(25, 200, 25), Texts = Map(Range(25, 200, 25), Percent),
    };
    /// <summary>The steer keys' quickness; stepped slow, normal, fast on the screen, kept as 1, 0 (never written), 2.</summary>
    public static readonly OptionSetting KeySteer = new()
    {
        Key = OptionKeys.KeySteer, Label = "KEY STEERING", Coding = OptionCoding.Choice, Default = 0,
        Values = new[] { 1, 0, 2 }, Texts = new[] { "SLOW", "NORMAL", "FAST" },
    };

    /// <summary>How much quicker than normal the steer keys wind the wheel, for a value of <see cref="KeySteer"/>.</summary>
    public static float KeySteerQuickness(int value) => value switch { 1 => 0.65f, 2 => 1.5f, _ => 1f };

    public static readonly OptionSetting MouseSens = new()
    {
        Key = OptionKeys.MouseSens, Label = "MOUSE LOOK SPEED", Coding = OptionCoding.Percent, Default = 100,
        Values = Range(25, 300, 25), Texts = Map(Range(25, 300, 25), Percent),
    };
    public static readonly OptionSetting MouseInvert = Choice(OptionKeys.MouseInvert, "MOUSE UP / DOWN", OptionCoding.Flag, "NORMAL", "INVERTED");

    private static OptionSetting Volume(string key, string label) => new()
    {
        Key = key, Label = label, Coding = OptionCoding.Volume, Default = 100,
        Values = Range(0, 100, 10), Texts = Map(Range(0, 100, 10), Percent),
    };

    private static OptionSetting Choice(string key, string label, OptionCoding coding, params string[] texts) => new()
    {
        Key = key, Label = label, Coding = coding, Default = 0, Values = Range(0, texts.Length - 1, 1), Texts = texts,
    };

    private static string Percent(int v) => v.ToString(Inv) + " %";

    private static int[] Range(int from, int to, int step)
    {
        var a = new int[(to - from) / step + 1];
        for (int i = 0; i < a.Length; i++) a[i] = from + i * step;
        return a;
    }

    private static string[] Map(int[] values, Func<int, string> text)
    {
        var a = new string[values.Length];
        for (int i = 0; i < a.Length; i++) a[i] = text(values[i]);
        return a;
    }
}
