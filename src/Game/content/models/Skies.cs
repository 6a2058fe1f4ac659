/*
 * Turns a preset of three gradient colours and a cloud amount into a sky material: the public
 * methods only choose values, and one private builder parses the hex strings and fills the
 * material.
 */
using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>Sky materials: each call makes a new one, so a scene can turn its own sky.</summary>
public static class Skies
{
    public static Material Day() => Sky("sky-day", "#3D8EE6", "#BFE3FF", "#9DB7C7", 0.35f);
    public static Material Sunset() => Sky("sky-sunset", "#3B4A8C", "#FFB27A", "#8C6A6A", 0.45f);
    public static Material Overcast() => Sky("sky-overcast", "#7E8FA3", "#D5DCE3", "#9AA3A8", 0.8f);
    public static Material Dusk() => Sky("sky-dusk", "#141E3C", "#E0745A", "#3A3548", 0.25f);
    public static Material Morning() => Sky("sky-morning", "#5AA6E8", "#FFE7C2", "#B5B0A0", 0.3f);

    private static Material Sky(string name, string top, string horizon, string bottom, float clouds)
    {
        var m = new Material(name, Rgba.White, MaterialKind.Sky)
        {
            SkyTop = Rgba.Hex(top),
            SkyHorizon = Rgba.Hex(horizon),
            SkyBottom = Rgba.Hex(bottom),
            Clouds = clouds,
        };
        // Set explicitly, so a new sky starts unrotated and the property already has a value when
        // a scene turns it.
        m.SetFloat("_Rotation", 0f);
        return m;
    }
}
