using System.Globalization;
using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Scenes;
using BusBay.Game.State;

namespace BusBay.Game.Menus;

/// <summary>
/// MY LEVELS: the player's own level files from the levels folder, a row each — name, kind, author, the best stars
/// and time on record — and a row with the loader's message for each file that was refused. The folder is read on
/// worker threads (<see cref="LevelShelf"/>); rows fill in as their files are read. Picking a level remembers it in
/// <see cref="Chosen"/> (never in the game's own level choices) and shows the loading overlay of its mode's scene.
/// </summary>
public sealed class MyLevelsList : Script
{
    /// <summary>Rows on one page of the list.</summary>
    public const int RowsPerPage = 6;

    /// <summary>The player's level chosen to be played, or none (the level scenes then play the game's own level).</summary>
    public static PlayerLevel? Chosen;

    /// <summary>The page the list showed when a level was picked: coming back, it opens there.</summary>
    public static int LastPage;

    public AudioSource music = null!;
    public SceneObject levelsPanel = null!;
    /// <summary>The loading overlays of the parking and the route level scene.</summary>
    public SceneObject parkingLoading = null!;
    public SceneObject routeLoading = null!;
    /// <summary>Per row: the row (a button), its kind icon, its title, its line under the title, the stars, the best time.</summary>
    public SceneObject[] rows = null!;
    public Image[] kinds = null!;
    public Label[] titles = null!;
    public Label[] details = null!;
    public SceneObject[] starRows = null!;
    public Image[] stars = null!;
    public Label[] bests = null!;
    public Label status = null!;
    public Label folderLine = null!;
    public Label pageLabel = null!;
    public SceneObject previousButton = null!;
    public SceneObject nextButton = null!;
    /// <summary>Where the player's level files are (null: this game has no folder for them).</summary>
    public string? folder;

    private static readonly Sprite Lit = Icons.Star();
    // The rows are dark: an unearned star is a faint light one.
    private static readonly Sprite Dim = Icons.Star(new Rgba(1f, 1f, 1f, 0.16f));
    private static readonly Sprite ParkingIcon = Icons.Parking();
    private static readonly Sprite RouteIcon = Icons.Route();
    private static readonly Sprite RefusedIcon = Icons.Close(Palette.Stop);

    private Task<LevelShelf>? _scan;
    private LevelShelf? _shelf;
    private int _page;
    private int _shownRead = -1;
    private bool _shownDone;
    private int _shownPage = -1;
    private float _wheel;

    /// <summary>The folder's scan, once it is listed.</summary>
    public LevelShelf? Shelf => _shelf;

    public int Page => _page;

    protected override void OnFirstFrame()
    {
        Clock.TimeScale = 1f;
        if (Store.GetInt(Keys.Music) != 0) music.Stop();
        else music.Play();
        folderLine.Text = folder is null ? "" : "Folder: " + Printable.Of(folder);
        _page = Math.Max(0, LastPage);
        Reload();
        Ads.HideAllBanners();
        Ads.ShowAdaptiveBanner();
    }

    protected override void OnFrame()
    {
        if (_shelf is null && _scan is { IsCompleted: true } scan)
        {
            _shelf = scan.IsCompletedSuccessfully ? scan.Result : null;
            if (_shelf is null) status.Text = "The levels folder could not be read.";
        }
        if (_shelf is { } shelf)
        {
            int read = shelf.Read;
            bool done = shelf.Done;
            if (read != _shownRead || done != _shownDone || _page != _shownPage)
            {
                _shownRead = read;
                _shownDone = done;
                _shownPage = _page;
                Fill(shelf, read, done);
            }
        }
        _wheel += Input.Axis("Mouse ScrollWheel");
        if (_wheel <= -0.1f) { _wheel = 0f; NextPage(); }
        else if (_wheel >= 0.1f) { _wheel = 0f; PreviousPage(); }
    }

    protected override void OnDestroyed() => _shelf?.Stop();

    private int Pages => _shelf is null ? 1 : Math.Max(1, (_shelf.Names.Count + RowsPerPage - 1) / RowsPerPage);

    /// <summary>Reads the folder again (files copied in while the list is open show up).</summary>
    public void Reload()
    {
        _shelf?.Stop();
        _shelf = null;
        _shownRead = -1;
        _shownPage = -1;
        for (int i = 0; i < rows.Length; i++) rows[i].SetActive(false);
        pageLabel.Owner.SetActive(false);
        previousButton.SetActive(false);
        nextButton.SetActive(false);
        if (folder is null)
        {
            _scan = null;
            status.Text = "This game has no folder for levels of your own.";
            return;
        }
        status.Text = "Reading your levels…";
        _scan = LevelShelf.Scan(folder);
    }

    public void NextPage()
    {
        if (_page < Pages - 1) _page++;
    }

    public void PreviousPage()
    {
        if (_page > 0) _page--;
    }

    public void Back()
    {
        _shelf?.Stop();
        Scenes.Load(BuildList.ModeSelection);
    }

    /// <summary>Plays the level of row <paramref name="row"/> of the page shown; a refused file's row does nothing.</summary>
    public void Play(int row)
    {
        if (_shelf is not { } shelf) return;
        int index = _page * RowsPerPage + row;
        if (index < 0 || index >= shelf.Names.Count || shelf.Entry(index) is not { Ok: true } load) return;
        var level = PlayerLevel.From(load)!;
        _shelf.Stop();
        Chosen = level;
        LastPage = _page;
        levelsPanel.SetActive(false);
        (level.Kind == LevelKind.Parking ? parkingLoading : routeLoading).SetActive(true);
    }

    private void Fill(LevelShelf shelf, int read, bool done)
    {
        int pages = Pages;
        if (_page >= pages) _page = pages - 1;
        for (int r = 0; r < rows.Length; r++)
        {
            int index = _page * RowsPerPage + r;
            bool used = index < shelf.Names.Count;
            rows[r].SetActive(used);
            if (!used) continue;
            var entry = shelf.Entry(index);
            var button = rows[r].GetComponent<Button>();
            if (entry is null)
            {
                titles[r].Text = Printable.Of(shelf.Names[index]);
                details[r].Text = "Reading…";
                details[r].Color = Palette.Text.WithAlpha(0.6f);
                kinds[r].Sprite = null;
                starRows[r].SetActive(false);
                bests[r].Text = "";
                if (button is not null) button.Enabled = false;
            }
            else if (entry.Level is { } level)
            {
                titles[r].Text = level.Title;
                string kind = level.Kind == LevelKind.Parking ? "PARKING" : "ROUTE";
                details[r].Text = kind + (level.Author.Length > 0 ? "  ·  by " + level.Author : "") + "  ·  " + Printable.Of(entry.Name);
                details[r].Color = Palette.Text.WithAlpha(0.75f);
                kinds[r].Sprite = level.Kind == LevelKind.Parking ? ParkingIcon : RouteIcon;
                string key = PlayerLevel.KeyOf(entry.Hash);
                int best = LevelRecords.BestStars(Store, key);
                int tenths = LevelRecords.BestTenths(Store, key);
                starRows[r].SetActive(true);
                for (int k = 0; k < 3; k++) stars[r * 3 + k].Sprite = k < best ? Lit : Dim;
                bests[r].Text = tenths > 0 ? "BEST " + LevelRecords.Format(tenths) : "NOT YET PLAYED";
                if (button is not null) button.Enabled = true;
            }
            else
            {
                titles[r].Text = Printable.Of(entry.Name) + "  —  NOT LOADED";
                details[r].Text = entry.Problem ?? "";
                details[r].Color = Palette.Accent;
                kinds[r].Sprite = RefusedIcon;
                starRows[r].SetActive(false);
                bests[r].Text = "";
                if (button is not null) button.Enabled = false;
            }
        }
        bool several = pages > 1;
        pageLabel.Owner.SetActive(several);
        pageLabel.Text = (_page + 1).ToString(CultureInfo.InvariantCulture) + " / " + pages.ToString(CultureInfo.InvariantCulture);
        previousButton.SetActive(several && _page > 0);
        nextButton.SetActive(several && _page < pages - 1);
        status.Text = StatusLine(shelf, read, done);
    }

    private static string StatusLine(LevelShelf shelf, int read, bool done)
    {
        if (shelf.Problem is { } problem) return "The levels folder cannot be read: " + problem + ".";
        if (shelf.Names.Count == 0) return "No levels yet: put level files (.json) in the folder below, then press RELOAD.";
        string more = shelf.More > 0
            ? "  ·  showing the first " + shelf.Names.Count.ToString(CultureInfo.InvariantCulture) + " files, " +
              shelf.More.ToString(CultureInfo.InvariantCulture) + " more not shown"
            : "";
        if (!done) return "Reading your levels… " + read.ToString(CultureInfo.InvariantCulture) + " of " + shelf.Names.Count.ToString(CultureInfo.InvariantCulture) + more;
        int ok = 0;
        for (int i = 0; i < shelf.Names.Count; i++)
            if (shelf.Entry(i) is { Ok: true }) ok++;
        int refused = shelf.Names.Count - ok;
        return ok.ToString(CultureInfo.InvariantCulture) + (ok == 1 ? " level" : " levels") +
               (refused > 0 ? "  ·  " + refused.ToString(CultureInfo.InvariantCulture) + " refused" : "") + more;
    }
}
