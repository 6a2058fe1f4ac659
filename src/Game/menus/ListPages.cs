using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.UI;

namespace BusBay.Game.Menus;

/// <summary>
/// Turns the pages of a list that is laid out for the room it gets: the level lists' tiles and cards, the settings
/// screen's rows. The screen's layout says which item goes on which page (as many as the room holds at the player's
/// text size); this shows one page at a time. Its arrow buttons, the mouse wheel, and the Left and Right keys (the
/// gamepad's d-pad) turn the pages: in a grid, Left and Right move the focus along a row and turn the page at the
/// row's end, taking the focus to the same row of the next page; with no focus shown they turn the page at once.
/// A list opens at the page of the item it was asked to show (the level to play on), and a new layout (another window
/// size or text size) keeps that item in view.
/// </summary>
public sealed class ListPages : Script
{
    public Label pageLabel = null!;
    public SceneObject previousButton = null!;
    public SceneObject nextButton = null!;
    /// <summary>Whether Left and Right turn the pages at the ends of a grid's rows (false where a row's own buttons use
    /// them, as the settings' steppers do).</summary>
    public bool arrowsTurn = true;

    private SceneObject[] _items = System.Array.Empty<SceneObject>();
    private int[] _pageOf = System.Array.Empty<int>();
    private int _pages = 1, _columns;
    private int _page;
    private SceneObject? _anchor;
    private int _anchorIndex = -1;
    private float _wheel;
    private readonly Dictionary<int, string> _labels = new();
    private readonly List<Button> _buttons = new();

    /// <summary>The page shown, from 0.</summary>
    public int Page => _page;

    public int PageCount => _pages;

    /// <summary>The items of the list as last laid out.</summary>
    public IReadOnlyList<SceneObject> Items => _items;

    /// <summary>The page item <paramref name="index"/> is on, −1 for none.</summary>
    public int PageOf(int index) => index >= 0 && index < _pageOf.Length ? _pageOf[index] : -1;

    /// <summary>Called after each turn of the page (and each new layout) with the page shown.</summary>
    public Action<int>? Turned { get; set; }

    /// <summary>Lays a grid out: <paramref name="perPage"/> items to a page, <paramref name="columns"/> to a row.</summary>
    public void Arrange(SceneObject[] items, int perPage, int columns)
    {
        perPage = Math.Max(1, perPage);
        var pageOf = new int[items.Length];
        for (int i = 0; i < items.Length; i++) pageOf[i] = i / perPage;
        Arrange(items, pageOf, Math.Max(0, columns));
    }

    /// <summary>Lays a list out with the page of each item given (pages from 0, in order).</summary>
    public void Arrange(SceneObject[] items, int[] pageOf, int columns = 0)
    {
        bool sameItems = ReferenceEquals(items, _items) || items.AsSpan().SequenceEqual(_items);
        _items = items;
        _pageOf = pageOf;
        _columns = columns;
        _pages = 1;
        for (int i = 0; i < pageOf.Length; i++) _pages = Math.Max(_pages, pageOf[i] + 1);
        // The page that holds the item last asked for (or the first item of the page shown), else the first.
        int at = _anchorIndex >= 0 && _anchorIndex < items.Length ? _anchorIndex : (_anchor is null ? -1 : Array.IndexOf(items, _anchor));
        if (!sameItems && _anchorIndex < 0 && at < 0) _page = 0;
        Show(at >= 0 ? Math.Max(0, pageOf[at]) : Math.Min(_page, _pages - 1), keepAnchor: true);
    }

    /// <summary>Turns to the page that holds item <paramref name="index"/> and keeps it in view through new layouts.</summary>
    public void ShowPageOf(int index)
    {
        if (index < 0) return;
        _anchorIndex = index;
        _anchor = index < _items.Length ? _items[index] : null;
        if (index < _pageOf.Length) Show(Math.Max(0, _pageOf[index]), keepAnchor: true);
    }

    public void NextPage()
    {
        if (_page < _pages - 1) Turn(_page + 1, toStart: true);
    }

    public void PreviousPage()
    {
        if (_page > 0) Turn(_page - 1, toStart: false);
    }

    protected override void OnFrame()
    {
        // A wheel gives small steps; a page turns once they add up to one notch.
        _wheel += Input.Axis("Mouse ScrollWheel");
        if (_wheel <= -0.1f) { _wheel = 0f; NextPage(); }
        else if (_wheel >= 0.1f) { _wheel = 0f; PreviousPage(); }
    }

    // The arrow keys turn the page where they have nowhere else to go: set after each frame for the next.
    protected override void OnAfterFrame()
    {
        var left = Key.None;
        var right = Key.None;
        if (arrowsTurn)
        {
            var focused = App.Ui.Focused;
            int item = focused is null ? -1 : ItemOf(focused.Owner);
            if (focused is null)
            {
                left = Key.Left;
                right = Key.Right;
            }
            else if (item >= 0 && _columns > 0)
            {
                int place = PlaceOnPage(item);
                int last = LastOnPage(_page);
                if (place % _columns == 0) left = Key.Left;
                if (place % _columns == _columns - 1 || item == last) right = Key.Right;
            }
        }
        SetShortcut(previousButton, left);
        SetShortcut(nextButton, right);
    }

    private static void SetShortcut(SceneObject button, Key key)
    {
        if (button.GetComponent<Button>() is { } b) b.Shortcut = key;
    }

    /// <summary>Turns the page; a focus on an item of the list goes to the same row of the new page (its first item
    /// going on, its last going back), a focus on the arrow that is gone to the other one.</summary>
    private void Turn(int page, bool toStart)
    {
        var focused = App.Ui.Focused;
        int item = focused is null ? -1 : ItemOf(focused.Owner);
        int row = item >= 0 && _columns > 0 ? PlaceOnPage(item) / _columns : -1;
        Show(page, keepAnchor: false);
        if (focused is null) return;
        if (row >= 0)
        {
            int first = FirstOnPage(page), last = LastOnPage(page);
            int target = toStart ? first + row * _columns : Math.Min(last, first + row * _columns + _columns - 1);
            target = Math.Clamp(target, first, last);
            if (FocusTarget(target) is { } b) App.Ui.FocusOn(b);
            return;
        }
        if (!focused.Owner.ActiveInHierarchy)
        {
            var other = ReferenceEquals(focused.Owner, nextButton) ? previousButton : nextButton;
            if (other.ActiveInHierarchy && other.GetComponent<Button>() is { } b) App.Ui.FocusOn(b);
        }
    }

    private void Show(int page, bool keepAnchor)
    {
        _page = Math.Clamp(page, 0, _pages - 1);
        for (int i = 0; i < _items.Length; i++)
        {
            bool shown = _pageOf[i] == _page;
            if (_items[i].ActiveSelf != shown) _items[i].SetActive(shown);
        }
        if (!keepAnchor)
        {
            _anchorIndex = -1;
            int first = FirstOnPage(_page);
            _anchor = first >= 0 ? _items[first] : null;
        }
        bool several = _pages > 1;
        previousButton.SetActive(several && _page > 0);
        nextButton.SetActive(several && _page < _pages - 1);
        pageLabel.Owner.SetActive(several);
        pageLabel.Text = Label(_page, _pages);
        Turned?.Invoke(_page);
    }

    // The labels "2 / 5" are made once each, so turning pages allocates nothing after the first time round.
    private string Label(int page, int pages)
    {
        int key = page * 1000 + pages;
        if (!_labels.TryGetValue(key, out var text)) _labels[key] = text = (page + 1) + " / " + pages;
        return text;
    }

    private int FirstOnPage(int page)
    {
        for (int i = 0; i < _pageOf.Length; i++) if (_pageOf[i] == page) return i;
        return -1;
    }

    private int LastOnPage(int page)
    {
        for (int i = _pageOf.Length - 1; i >= 0; i--) if (_pageOf[i] == page) return i;
        return -1;
    }

    private int PlaceOnPage(int item) => item - FirstOnPage(_pageOf[item]);

    /// <summary>The item an object belongs to (it or one of its parents), or −1.</summary>
    private int ItemOf(SceneObject obj)
    {
        for (var at = obj; at is not null; at = at.Parent)
        {
            int i = Array.IndexOf(_items, at);
            if (i >= 0) return i;
        }
        return -1;
    }

    /// <summary>Where the focus goes in an item: the topmost button of it that takes the focus (a lock's cover over the
    /// level's tile).</summary>
    private Button? FocusTarget(int item)
    {
        _buttons.Clear();
        _items[item].GetComponentsInChildren(_buttons);
        Button? found = null;
        foreach (var b in _buttons)
            if (b.Focusable && b.CanPress) found = b;
        _buttons.Clear();
        return found;
    }
}
