using System.Text;
using System.Text.Json.Nodes;
using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Engine.UI;
using BusBay.Game.Autopilot;
using BusBay.Game.Content;
using BusBay.Game.Garage;
using BusBay.Game.Menus;
using BusBay.Game.Parking;
using BusBay.Game.Route;
using BusBay.Game.Scenes;
using BusBay.Game.State;

namespace BusBay.Game.Tests;

/// <summary>
/// A player's own level plays in its mode's scene as the game's own levels play — driven by the autopilot to its
/// finish, its coins booked — and keeps its records in keys of its own, made from its content hash: it never writes
/// a key of the game's own levels, and the game's level choices keep their values.
/// </summary>
public class PlayerLevelTests
{
    /// <summary>A shipped level turned into a player's: a new name and author, and a change or two.</summary>
    internal static byte[] Mine(string shipped, Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(LevelFiles.ShippedBytes(shipped))!.AsObject();
        root["author"] = "Test Driver";
        edit(root);
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    internal static PlayerLevel Load(byte[] bytes, string name = "mine.json")
    {
        var load = LevelFiles.Read(bytes, name);
        Assert.True(load.Ok, load.Problem);
        return PlayerLevel.From(load)!;
    }

    private static Harness Game(SavedSettings store, Action choose, bool demo = true)
    {
        var app = BusBayGame.Create(store, seed: 5, options: new GameOptions { Demo = demo });
        app.RethrowScriptErrors = true;
        app.Scenes.Mode = BackgroundLoadMode.Inline;
        choose();
        Store.counter = 0;
        return new Harness(app, 1f / 30f);
    }

    [Fact]
    public void A_players_parking_level_is_driven_to_its_bay_and_books_only_keys_of_its_own()
    {
        var mine = Load(Mine("levels/parking/level02.json", r => { r["title"] = "Harbour Hop"; r["seed"] = 202; r["obstacles"] = 1; }));
        var store = SavedSettings.InMemory();
        store.SetInt(Keys.TotalScore, 100);
        var h = Game(store, () => { LevelSelection1.LevelNo = 5; MyLevelsList.Chosen = mine; });
        h.Load(BuildList.ParkingLevels);
        var gp = h.Script<GamePlay>();
        Assert.True(gp.playerLevel.ActiveSelf);
        Assert.All(gp.levelRoots, r => Assert.False(r.ActiveSelf));
        Assert.Equal("MY", gp.lvlText.Text);
        Assert.NotNull(gp.playerLevel.Find("CarPark/FinalSpot"));

        Assert.True(h.StepUntil(() => gp.completePanel.ActiveSelf, 400f), $"the bus stopped at {gp.DrivenBus!.Transform.Position}");
        h.Step(5);
        Assert.Equal(1, h.Stored(mine.RecordKey));
        Assert.InRange(h.Stored(LevelRecords.StarsKey(mine.RecordKey)), 1, 3);
        Assert.True(h.Stored(LevelRecords.TimeKey(mine.RecordKey)) > 0);
        Assert.Equal(100 + Parkingg.Coinss, h.Stored(Keys.TotalScore));
        Assert.True(Parkingg.Coinss > 0);
        // No key of the game's own levels, and the game's choice kept its value.
        for (int n = 1; n <= 20; n++)
        {
            Assert.Equal(0, h.Stored(Keys.ParkingLevel(n)));
            Assert.Equal(0, h.Stored(LevelRecords.StarsKey(false, n)));
        }
        Assert.Equal(5, LevelSelection1.LevelNo);
        Assert.Equal(0, h.Stored(Keys.Number));

        // The panel has its way back to the player's list; Next goes to the mode's list, as on the last level.
        var back = Assert.Single(h.ButtonsBoundTo("GamePlay.MyLevels"), b => b.Owner.ActiveInHierarchy);
        Assert.Equal("MY LEVELS", back.Owner.Find("Text")!.GetComponent<Label>()!.Text);
        h.Press("GamePlay.Next").Step();
        Assert.Equal(BuildList.LevelSelection, h.Scene.Name);
        Assert.Equal(5, LevelSelection1.LevelNo);
    }

    [Fact]
    public void A_players_route_is_driven_to_its_finish_and_books_only_keys_of_its_own()
    {
        var mine = Load(Mine("levels/routes/route03.json", r => { r["title"] = "Quay Side"; r["seed"] = 303; r["chances"] = 1; }));
        var store = SavedSettings.InMemory();
        var h = Game(store, () => { LevelSelection2.LevelNo = 7; MyLevelsList.Chosen = mine; }, demo: false);
        h.Load(BuildList.RouteLevels);
        var gp = h.Script<GamePlayNew>();
        Assert.True(gp.playerLevel.ActiveSelf);
        Assert.All(gp.Level, r => Assert.False(r.ActiveSelf));
        Assert.Equal("Quay Side", h.Text("LevelTitle"));
        Assert.Equal("MY", gp.levelNo.Text);
        Assert.Equal(1, gp.ActiveBus.GetComponent<PlayerControllerNew>()!.totalChances);

        var pilot = h.Object("GameController").AddComponent(new RouteAutopilot { controller = gp });
        Assert.True(h.StepUntil(() => gp.completePanel.ActiveSelf, 300f), $"the bus stopped at {gp.ActiveBus.Transform.Position}");
        Assert.True(pilot.Finished);
        Assert.Equal(1, h.Stored(mine.RecordKey));
        Assert.InRange(h.Stored(LevelRecords.StarsKey(mine.RecordKey)), 1, 3);
        Assert.True(h.Stored(Keys.TotalScore) > 0);
        for (int n = 1; n <= 16; n++)
        {
            Assert.Equal(0, h.Stored(Keys.RouteLevel(n)));
            Assert.Equal(0, h.Stored(LevelRecords.StarsKey(true, n)));
        }
        Assert.Equal(7, LevelSelection2.LevelNo);

        Assert.Single(h.ButtonsBoundTo("GamePlayNew.MyLevels"), b => b.Owner.ActiveInHierarchy);
        h.Press("GamePlayNew.MyLevels").Step();
        Assert.Equal(BuildList.MyLevels, h.Scene.Name);
    }

    [Fact]
    public void Two_files_with_the_same_level_share_records_and_an_edited_one_starts_fresh()
    {
        var a = Load(Mine("levels/routes/route01.json", r => r["title"] = "One"), "a.json");
        var b = Load(Mine("levels/routes/route01.json", r => { r["title"] = "The same, renamed"; r["author"] = "Someone else"; }), "b.json");
        var edited = Load(Mine("levels/routes/route01.json", r => r["chances"] = 2), "c.json");
        Assert.Equal(a.RecordKey, b.RecordKey);
        Assert.NotEqual(a.RecordKey, edited.RecordKey);
        Assert.Matches("^u[0-9a-f]{8}$", a.RecordKey);
        // A renamed copy of the game's route 1 is the same level by content, but its records are its own: the game's
        // route keeps "lv1" and "Stars_lv1", the copy "u" + the hash.
        Assert.Equal(LevelFiles.Hash(LevelFile.Of(LevelCatalog.Game.Routes[0])), a.Hash);
        Assert.NotEqual(LevelRecords.StarsKey(true, 1), LevelRecords.StarsKey(a.RecordKey));
    }

    [Fact]
    public void Choosing_a_level_of_the_game_forgets_the_players_level()
    {
        var mine = Load(Mine("levels/routes/route01.json", r => r["title"] = "One"));
        var h = Game(SavedSettings.InMemory(), () => MyLevelsList.Chosen = mine, demo: false);
        h.Load(BuildList.LevelSelection2);
        h.Script<LevelSelection2>().SelectLevel(0);
        Assert.Null(MyLevelsList.Chosen);
        MyLevelsList.Chosen = mine;
        h.Load(BuildList.LevelSelection);
        h.Press("LevelSelection1.Level01");
        Assert.Null(MyLevelsList.Chosen);
        Assert.Equal(1, LevelSelection1.LevelNo);
    }
}
