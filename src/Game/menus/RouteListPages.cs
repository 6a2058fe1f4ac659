using BusBay.Engine.Core;
using BusBay.Engine.UI;

namespace BusBay.Game.Menus;

/// <summary>
/// Turns the pages of the route list: ten route cards to a page, any number of pages. The arrow buttons (and the
/// left and right keys bound to them) and the mouse wheel move a page at a time; the list opens at the page of the
/// route last chosen.
/// </summary>
public sealed class RouteListPages : Script
{
    /// <summary>Route cards shown on one page.</summary>
    public const int CardsPerPage = 10;

    /// <summary>One object per page holding its cards and their lock covers.</summary>
    public SceneObject[] pages = null!;
    public Label pageLabel = null!;
    public SceneObject previousButton = null!;
    public SceneObject nextButton = null!;

    private string[] _labels = System.Array.Empty<string>();
    private int _page;
    private float _wheel;

    /// <summary>The page shown, from 0.</summary>
    public int Page => _page;

    /// <summary>The page that holds route index <paramref name="level"/>.</summary>
    public static int PageOf(int level) => level < 0 ? 0 : level / CardsPerPage;

    /// <summary>How many pages <paramref name="routes"/> cards fill.</summary>
    public static int PageCount(int routes) => Math.Max(1, (routes + CardsPerPage - 1) / CardsPerPage);

    protected override void OnFirstFrame()
    {
        _labels = new string[pages.Length];
        for (int i = 0; i < pages.Length; i++) _labels[i] = (i + 1) + " / " + pages.Length;
        Show(Math.Min(PageOf(LevelSelection2.LevelNo), pages.Length - 1));
    }

    protected override void OnFrame()
    {
        // A wheel gives small steps; a page turns once they add up to one notch.
        _wheel += Input.Axis("Mouse ScrollWheel");
        if (_wheel <= -0.1f) { _wheel = 0f; NextPage(); }
        else if (_wheel >= 0.1f) { _wheel = 0f; PreviousPage(); }
    }

    /// <summary>Turns to the page that holds route index <paramref name="level"/>.</summary>
    public void ShowPageOf(int level)
    {
        if (pages is { Length: > 0 }) Show(Math.Clamp(PageOf(level), 0, pages.Length - 1));
    }

    public void NextPage()
    {
        if (_page < pages.Length - 1) Show(_page + 1);
    }

    public void PreviousPage()
    {
        if (_page > 0) Show(_page - 1);
    }

    private void Show(int page)
    {
        _page = page;
        for (int i = 0; i < pages.Length; i++)
            if (pages[i].ActiveSelf != (i == page)) pages[i].SetActive(i == page);
        if (_labels.Length == pages.Length) pageLabel.Text = _labels[page];
        bool several = pages.Length > 1;
        previousButton.SetActive(several && page > 0);
        nextButton.SetActive(several && page < pages.Length - 1);
        pageLabel.Owner.SetActive(several);
    }
}
