/*
 * Exercises the mode selection screen: its music, the two cards that lead to the level lists, the
 * way back to the garage, the advertising button and the how-to-play panels. Each test loads the
 * scene in a fresh harness and presses handlers of ModeSelection, or of Modess, which swaps
 * ModesPanel and LevelsPanel. A press that leaves the screen needs one more frame before the new
 * scene is current.
 */
using BusBay.Engine.Core;
using BusBay.Engine.Testing;
using BusBay.Game.Garage;
using BusBay.Game.Menus;
using BusBay.Game.Scenes;
using BusBay.Game.State;

namespace BusBay.Game.Tests;

public class MenuModeSelectionTests
{
    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_screen_plays_its_music_only_when_music_is_on(int music, bool plays)
    {
        // For -1 no store is passed, so the game gets an empty one and the missing key must act
        // like 0, music on.
        var h = MenuFixtures.Game(music < 0 ? null : MenuFixtures.Store((Keys.Music, music)));
        h.App.Clock.TimeScale = 0.01f;
        h.Load(BuildList.ModeSelection);
        Assert.Equal(plays, h.Script<ModeSelection>().music.IsPlaying);
        Assert.Equal(1f, h.App.Clock.TimeScale);
    }

    [Theory]
    [InlineData("ModeSelection.Mode1", BuildList.LevelSelection)]
    [InlineData("ModeSelection.Mode2", BuildList.LevelSelection2)]
    public void A_mode_card_opens_its_level_list_and_stores_nothing(string handler, string list)
    {
        var h = MenuFixtures.Game();
        // The counter is static and is set to a value that a reset would change, so the last
        // assertion can tell whether the card touched it.
        Store.counter = 3;
        h.Load(BuildList.ModeSelection);
        h.Press(handler).Step();
        Assert.Equal(list, h.Scene.Name);
        // The snapshot covers the whole store, so neither this screen nor the list it opens may
        // have written a key.
        Assert.Empty(h.App.Store.Snapshot());
        Assert.Equal(3, Store.counter);
    }

    [Fact]
    public void Back_shows_the_overlay_and_returns_to_the_garage()
    {
        var h = MenuFixtures.Game();
        h.Load(BuildList.ModeSelection);
        h.Press("ModeSelection.Back");
        Assert.True(h.IsActive("Loading"));
        h.Step();
        Assert.Equal(BuildList.Garage, h.Scene.Name);
    }

    [Fact]
    public void The_advertised_games_button_opens_the_configured_address()
    {
        var platform = new RecordingPlatform();
        var h = MenuFixtures.Game(platform: platform, settings: new GameSettings { AdUrl = "https://games.example/more" });
        h.Load(BuildList.ModeSelection);
        h.Press("ModeSelection.Ad");
        Assert.Equal(new[] { "https://games.example/more" }, platform.Opened);
        Assert.Equal(BuildList.ModeSelection, h.Scene.Name);
    }

    [Fact]
    public void How_to_play_swaps_the_panels_and_back_restores_them()
    {
        var h = MenuFixtures.Game();
        h.Load(BuildList.ModeSelection);
        Assert.True(h.IsActive("ModesPanel"));
        Assert.False(h.IsActive("LevelsPanel"));

        h.Press("Modess.Mode1");
        Assert.False(h.IsActive("ModesPanel"));
        Assert.True(h.IsActive("LevelsPanel"));

        h.Press("Modess.ModeBack");
        Assert.True(h.IsActive("ModesPanel"));
        Assert.False(h.IsActive("LevelsPanel"));

        // Back restores the pair whatever state it was left in.
        var panels = h.Script<Modess>();
        // Both panels are set the wrong way round and the handler is called directly, since it
        // must set both states and not merely toggle them.
        panels.ModesPanel.SetActive(false);
        panels.LevelsPanel.SetActive(true);
        panels.ModeBack();
        Assert.True(panels.ModesPanel.ActiveSelf);
        Assert.False(panels.LevelsPanel.ActiveSelf);
    }

    [Fact]
    public void Esc_closes_how_to_play_first_and_then_goes_back_to_the_garage()
    {
        var h = MenuFixtures.Game();
        h.Load(BuildList.ModeSelection);
        var panels = h.Script<Modess>();
        void Esc() { h.App.Input.TapKey(BusBay.Engine.Input.Key.Escape); h.Step(); }

        h.Press("Modess.Mode1");
        Esc();
        Assert.True(panels.ModesPanel.ActiveSelf);
        Assert.False(panels.LevelsPanel.ActiveSelf);
        Assert.Equal(BuildList.ModeSelection, h.Scene.Name);
        Esc();
        // The second Esc asks for the garage, and the scene changes in the frame after it.
        h.Step();
        Assert.Equal(BuildList.Garage, h.Scene.Name);
    }
}
