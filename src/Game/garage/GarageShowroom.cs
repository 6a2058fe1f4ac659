using BusBay.Engine.Core;
using BusBay.Engine.UI;

namespace BusBay.Game.Garage;

/// <summary>
/// Keeps the showroom's extras in step with the bus on display: the bus's name and tagline, the paint panel that
/// belongs to that bus, and what is shown only while the bus is for sale.
/// </summary>
public sealed class GarageShowroom : Script
{
    /// <summary>The buses on display, by index (the same objects the store shows and hides).</summary>
    public SceneObject[] Buses = Array.Empty<SceneObject>();

    /// <summary>The paint panel of each bus, by index.</summary>
    public SceneObject[] PaintPanels = Array.Empty<SceneObject>();

    public string[] Names = Array.Empty<string>();

    public string[] Taglines = Array.Empty<string>();

    public Label BusName = null!;

    public Label Tagline = null!;

    /// <summary>The store's select button: while it is hidden the bus is for sale.</summary>
    public SceneObject SelectButton = null!;

    /// <summary>Shown only while the bus on display is for sale (the price's coin, the hint that takes the select
    /// button's place).</summary>
    public SceneObject[] ForSale = Array.Empty<SceneObject>();

    /// <summary>The store's message label and the pill behind it, which is drawn only while there is a message.</summary>
    public Label? Info;

    public Image? InfoToast;

    private int _shown = -1;

    protected override void OnFirstFrame() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        int active = -1;
        for (int i = 0; i < Buses.Length; i++)
        {
            if (!Buses[i].ActiveSelf) continue;
            active = i;
            break;
        }
        if (active != _shown)
        {
            _shown = active;
            for (int i = 0; i < PaintPanels.Length; i++) PaintPanels[i].SetActive(i == active);
            BusName.Text = active >= 0 && active < Names.Length ? Names[active] : "";
            Tagline.Text = active >= 0 && active < Taglines.Length ? Taglines[active] : "";
        }
        if (Info is not null && InfoToast is not null)
        {
            bool message = Info.Text.Length > 0;
            if (InfoToast.Enabled != message) InfoToast.Enabled = message;
        }
        bool forSale = !SelectButton.ActiveSelf;
        for (int i = 0; i < ForSale.Length; i++) ForSale[i].SetActive(forSale);
    }
}
