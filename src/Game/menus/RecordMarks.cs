using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.State;

namespace BusBay.Game.Menus;

/// <summary>
/// Shows on every level button the best stars on record (and, where the button has room, the best time); a level
/// with no record shows neither, and the caption it covers stays. Entry i is level i + 1 (route i + 1 counts from 1).
/// </summary>
public sealed class RecordMarks : Script
{
    public bool route;
    /// <summary>Per level: the row of stars (shown when there is a record).</summary>
    public SceneObject[] rows = Array.Empty<SceneObject>();
    /// <summary>Three stars per level, level after level.</summary>
    public Image[] stars = Array.Empty<Image>();
    /// <summary>Per level: the caption the stars take the place of, or none.</summary>
    public SceneObject?[] captions = Array.Empty<SceneObject?>();
    /// <summary>Per level: the label of the best time, or none.</summary>
    public Label?[] bests = Array.Empty<Label?>();

    private static readonly Sprite Lit = Icons.Star();
    private static readonly Sprite Dim = Icons.Star(new Rgba(0.1f, 0.14f, 0.2f, 0.35f));

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < rows.Length; i++)
        {
            int best = LevelRecords.BestStars(Store, route, i + 1);
            int tenths = LevelRecords.BestTenths(Store, route, i + 1);
            bool shown = best > 0;
            rows[i].SetActive(shown);
            if (i < captions.Length) captions[i]?.SetActive(!shown);
            for (int k = 0; k < 3 && i * 3 + k < stars.Length; k++) stars[i * 3 + k].Sprite = k < best ? Lit : Dim;
            if (i < bests.Length && bests[i] is { } label)
            {
                label.Text = tenths > 0 ? LevelRecords.Format(tenths) : "";
                label.Owner.SetActive(tenths > 0);
            }
        }
    }
}
