using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;

namespace BusBay.Game.Garage;

/// <summary>
/// Marks the colour button of the paint shop whose colour the bus on display wears: a ring with a tick sits on that
/// button and moves when another colour is picked; the colour's name stands above the buttons. While the bus wears
/// a colour none of the buttons has (as it comes from the factory) there is no ring and the name says so.
/// </summary>
public sealed class PaintMarker : Script
{
    /// <summary>The name shown while the bus wears none of the buttons' colours.</summary>
    public const string FactoryName = "FACTORY PAINT";

    /// <summary>The body the paint shop repaints.</summary>
    public MeshRenderer body = null!;

    /// <summary>The colour buttons, and the colour and name of each, by the same index.</summary>
    public SceneObject[] swatches = System.Array.Empty<SceneObject>();
    public Rgba[] colors = System.Array.Empty<Rgba>();
    public string[] names = System.Array.Empty<string>();

    /// <summary>The ring that is moved onto the marked button.</summary>
    public SceneObject marker = null!;

    /// <summary>The name of the colour the bus wears.</summary>
    public Label colorName = null!;

    private int _marked = int.MinValue;

    /// <summary>The index of the marked button, or -1 while no button has the bus's colour.</summary>
    public int Marked => _marked == int.MinValue ? Find() : _marked;

    protected override void OnFirstFrame() => Refresh();

    protected override void OnFrame() => Refresh();

    private int Find()
    {
        var color = body.DrawnMaterial.Color;
        int n = System.Math.Min(colors.Length, swatches.Length);
        for (int i = 0; i < n; i++)
            if (colors[i] == color) return i;
        return -1;
    }

    private void Refresh()
    {
        int found = Find();
        if (found == _marked) return;
        _marked = found;
        if (found >= 0)
        {
            marker.Transform.LocalPosition = swatches[found].Transform.LocalPosition;
            marker.SetActive(true);
            colorName.Text = found < names.Length ? names[found] : "";
        }
        else
        {
            marker.SetActive(false);
            colorName.Text = FactoryName;
        }
    }
}
