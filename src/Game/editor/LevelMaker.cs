using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using BusBay.Game.Scenes;

namespace BusBay.Game.Editor;

/// <summary>
/// MY LEVELS' way into the level editor: NEW LEVEL opens a card to start a parking level or a route from scratch or
/// from one of the game's own levels (a template: it is saved as a new file, the game's level is never written), and
/// each listed level of the player's has EDIT, which opens its file (saving replaces it). While a level made in the
/// editor waits unsaved, BACK TO THE EDITOR goes back to it.
/// </summary>
public sealed class LevelMaker : Script
{
    public MyLevelsList list = null!;
    /// <summary>The card of NEW LEVEL.</summary>
    public SceneObject newCard = null!;
    /// <summary>The EDIT button of each row of the list's page.</summary>
    public SceneObject[] editButtons = Array.Empty<SceneObject>();
    /// <summary>BACK TO THE EDITOR, shown while a level made in the editor has changes not saved.</summary>
    public SceneObject resume = null!;

    private int _shownRead = -1;
    private int _shownPage = -1;

    protected override void OnFirstFrame()
    {
        newCard.SetActive(false);
        var session = App.Services.Get<EditorSession>();
        resume.SetActive(session is not null && session.History.Unsaved && session.History.Version > 0);
    }

    protected override void OnFrame()
    {
        if (newCard.ActiveSelf && Input.KeyPressed(Key.Escape)) CloseNew();
        // The EDIT of a row goes with the row: shown for a level that loaded, hidden for a refused or unread file.
        var shelf = list.Shelf;
        int read = shelf?.Read ?? -1;
        if (read == _shownRead && list.Page == _shownPage) return;
        _shownRead = read;
        _shownPage = list.Page;
        for (int r = 0; r < editButtons.Length; r++)
        {
            int index = list.Page * MyLevelsList.RowsPerPage + r;
            bool ok = shelf is not null && index < shelf.Names.Count && shelf.Entry(index) is { Ok: true };
            if (editButtons[r].ActiveSelf != ok) editButtons[r].SetActive(ok);
        }
    }

    /// <summary>Opens the card of NEW LEVEL.</summary>
    public void NewLevel() => newCard.SetActive(true);

    public void CloseNew() => newCard.SetActive(false);

    /// <summary>A new parking level from scratch.</summary>
    public void NewParking() => Open(EditorLevel.NewParking(), null);

    /// <summary>A new route from scratch.</summary>
    public void NewRoute() => Open(EditorLevel.NewRoute(), null);

    /// <summary>A new level from the game's parking level <paramref name="number"/> (from 1).</summary>
    public void FromParking(int number) => Open(EditorLevel.FromGameLevel(App.Catalog().ParkingLevel(number)), null);

    /// <summary>A new route from the game's route <paramref name="index"/> (from 0).</summary>
    public void FromRoute(int index) => Open(EditorLevel.FromGameRoute(App.Catalog().Route(index)), null);

    /// <summary>Opens the level of row <paramref name="row"/> of the page shown in the editor; saving replaces its file.</summary>
    public void Edit(int row)
    {
        if (list.Shelf is not { } shelf) return;
        int index = list.Page * MyLevelsList.RowsPerPage + row;
        if (index < 0 || index >= shelf.Names.Count || shelf.Entry(index) is not { Ok: true } load) return;
        var session = Open(EditorLevel.Of(load.Level!), load.Name);
        // A file that notes its check keeps it for as long as the level stays as it was checked.
        if (load.Level!.Checked is float seconds)
            session.Checked = (session.Level.Content, new CheckReport(true, seconds, "Checked before: the file notes the time", null, ParkingHandle.None));
    }

    /// <summary>Back to the level the editor holds, as it was left.</summary>
    public void Resume()
    {
        list.Shelf?.Stop();
        Scenes.Load(BuildList.LevelEditor);
    }

    private EditorSession Open(EditorLevel level, string? fileName)
    {
        list.Shelf?.Stop();
        var session = EditorSession.Start(App, level, fileName);
        Scenes.Load(BuildList.LevelEditor);
        return session;
    }
}
