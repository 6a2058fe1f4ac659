using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.State;

namespace BusBay.Game.Menus;

/// <summary>
/// The stars and times on a complete panel: the stars this run earned lit (the rest dim), this run's time beside the
/// level's best, and "NEW BEST" when this run set it; a run the assisted steering helped with says so on a line of its
/// own (its stars and best are those kept for assisted runs). Until a run is booked the stars are dim and the times
/// empty.
/// </summary>
public sealed class RecordPanel : Script
{
    public Image[] stars = Array.Empty<Image>();
    public Label times = null!;
    public SceneObject newBest = null!;
    /// <summary>The line saying the run was driven with the assisted steering.</summary>
    public SceneObject? assisted;

    /// <summary>The record shown, once a run has been booked.</summary>
    public RunRecord? Shown { get; private set; }

    private static readonly Sprite Lit = Icons.Star();
    private static readonly Sprite Dim = Icons.Star(new Rgba(0.55f, 0.6f, 0.68f, 0.45f));

    /// <summary>Dim stars, no times: how the panel is built, before any run is booked. (Not a "when created" step:
    /// the panel is first switched on after the booking, which must not be wiped.)</summary>
    public void Clear()
    {
        Shown = null;
        for (int i = 0; i < stars.Length; i++) stars[i].Sprite = Dim;
        if (times is not null) times.Text = "";
        newBest?.SetActive(false);
        assisted?.SetActive(false);
    }

    public void Show(RunRecord record)
    {
        Shown = record;
        for (int i = 0; i < stars.Length; i++) stars[i].Sprite = i < record.Stars ? Lit : Dim;
        times.Text = "TIME " + LevelRecords.Format(record.Tenths) + "     BEST " + LevelRecords.Format(record.BestTenths);
        newBest.SetActive(record.NewBest);
        assisted?.SetActive(record.Assisted);
    }
}
