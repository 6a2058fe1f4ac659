using BusBay.Engine.Input;
using BusBay.Engine.Storage;

namespace BusBay.Game.State;

/// <summary>
/// Reads and writes the player's controls in the saved store. A key slot holds key code + 1, −1 for no key and 0 (a
/// key never written) for the default; a gamepad binding holds the control's number + 1 the same way. Anything out of
/// range reads as the default. Values equal to the defaults are written as 0, so "Reset to defaults" leaves zeros.
/// </summary>
public static class ControlOptions
{
    public const int DefaultDeadZonePercent = 15, DefaultPercent = 100;

    public static void Load(SavedSettings store, InputBindings into)
    {
        into.ResetToDefaults();
        for (int a = 0; a < InputBindings.ActionCount; a++)
        {
            var action = (GameAction)a;
            for (int s = 0; s < InputBindings.KeySlots; s++)
            {
                int v = store.GetInt(OptionKeys.BindKey(action, s));
                if (v == -1) into.Restore(action, s, 0);
                else if (v > 0 && KeyCodes.IsKey(v - 1) && !KeyCodes.IsReserved(v - 1)) into.Restore(action, s, v - 1);
            }
            int p = store.GetInt(OptionKeys.BindPad(action));
            if (p == -1) into.Restore(action, PadControl.None);
            else if (p > 0 && PadControls.IsControl(p - 1)) into.Restore(action, (PadControl)(p - 1));
        }
        into.DeadZone = DeadZonePercent(store) / 100f;
        into.PadSteer = PadSteerPercent(store) / 100f;
        into.MouseSensitivity = MouseSensPercent(store) / 100f;
        into.KeySteerQuickness = DesktopOptions.KeySteerQuickness(DesktopOptions.KeySteer.Read(store));
        into.MouseInvert = DesktopOptions.MouseInvert.Read(store) == 1;
    }

    /// <summary>Writes every binding and the feel settings as they stand.</summary>
    public static void Save(SavedSettings store, InputBindings from)
    {
        for (int a = 0; a < InputBindings.ActionCount; a++)
        {
            var action = (GameAction)a;
            for (int s = 0; s < InputBindings.KeySlots; s++)
            {
                int k = from.Key(action, s);
                store.SetInt(OptionKeys.BindKey(action, s), k == InputBindings.DefaultKey(action, s) ? 0 : k == 0 ? -1 : k + 1);
            }
            var p = from.Pad(action);
            store.SetInt(OptionKeys.BindPad(action), p == InputBindings.DefaultPad(action) ? 0 : p == PadControl.None ? -1 : (int)p + 1);
        }
        DesktopOptions.PadDeadZone.Write(store, (int)MathF.Round(from.DeadZone * 100f));
        DesktopOptions.PadSteer.Write(store, (int)MathF.Round(from.PadSteer * 100f));
        DesktopOptions.MouseSens.Write(store, (int)MathF.Round(from.MouseSensitivity * 100f));
        DesktopOptions.MouseInvert.Write(store, from.MouseInvert ? 1 : 0);
        float q = from.KeySteerQuickness;
        DesktopOptions.KeySteer.Write(store, q < 0.9f ? 1 : q > 1.1f ? 2 : 0);
    }

    /// <summary>The stick's dead zone in percent, 0..50 (stored + 1; 0 or out of range = 15).</summary>
    public static int DeadZonePercent(SavedSettings store) => DesktopOptions.PadDeadZone.Read(store);

    /// <summary>The stick's steering feel in percent, 25..200 (0 or out of range = 100).</summary>
    public static int PadSteerPercent(SavedSettings store) => DesktopOptions.PadSteer.Read(store);

    /// <summary>The free-look mouse sensitivity in percent, 25..300 (0 or out of range = 100).</summary>
    public static int MouseSensPercent(SavedSettings store) => DesktopOptions.MouseSens.Read(store);
}
