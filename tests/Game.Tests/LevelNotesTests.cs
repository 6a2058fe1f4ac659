/*
 * Checks how a level file treats a fixed car park place, a description and a check time: that they
 * survive writing and reading, which of them change the hash, and how bad values are refused. The
 * tests start from shipped files, either as loaded levels changed in memory and written out, or as
 * JSON trees changed by Edit and read back as bytes. The broken cases come from data rows that
 * pair a JSON value with the message expected for it.
 */
using System.Text;
using System.Text.Json.Nodes;
using BusBay.Game.Content;

namespace BusBay.Game.Tests;

/// <summary>What an editor's level file holds besides the game's fields: the car park's place (part of the level),
/// a description and the time the editor's check drove it in (notes, not the level's content).</summary>
public class LevelNotesTests
{
    private const string Park = "levels/parking/level01.json";
    private const string Town = "levels/routes/route01.json";

    private static LevelFile Shipped(string name) => LevelFiles.Read(LevelFiles.ShippedBytes(name), name, player: false, deep: false).Level!;

    /// <summary>
    /// Edits the parsed tree, so the result is well-formed JSON and a refusal comes from the
    /// changed field, not from the syntax.
    /// </summary>
    private static byte[] Edit(string shipped, Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(LevelFiles.ShippedBytes(shipped))!.AsObject();
        edit(root);
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    [Fact]
    public void A_parking_level_with_a_fixed_car_park_a_description_and_a_check_reads_back_exactly()
    {
        // The car park a little further on than the planner puts it, and turned.
        var shipped = Shipped(Park).Parking!;
        var planned = ParkingLayouts.Generate(shipped).Lot;
        // Rounding to a whole metre and adding a quarter gives an X that a float holds exactly:
        // 138.4 becomes 138.25.
        var bay = new BayPlace(MathF.Round(planned.Origin.X + 20f) + 0.25f, MathF.Round(planned.Origin.Z - 10f), planned.Yaw + 30f);
        var row = shipped with { Bay = bay, Title = "Quay" };
        // Of takes the parking row, the route, the description and the check time, with null for
        // the kind the level is not.
        var level = LevelFile.Of(row, null, "Back in past the cranes", 61.3f);
        Assert.True(LevelFiles.TryWrite(level, out var bytes, out var problem), problem);
        var load = LevelFiles.Read(bytes!, "quay.json");
        Assert.True(load.Ok, load.Problem);
        // Number does not come back from the file: the level read has 0 there, so the expected row
        // is set to 0 before the two are compared.
        Assert.Equal(row with { Number = 0 }, load.Level!.Parking);
        Assert.Equal("Back in past the cranes", load.Level.Description);
        Assert.Equal(61.3f, load.Level.Checked);
        // Writing the level that was read must give the same text, which shows that reading lost
        // nothing the writer puts out.
        Assert.Equal(Encoding.UTF8.GetString(bytes!), Encoding.UTF8.GetString(LevelWriter.Write(load.Level)));
        // The car park's place is in the laid level.
        Assert.Equal(bay.X, load.Layout!.Lot.Origin.X, 3);
        Assert.Equal(bay.Z, load.Layout.Lot.Origin.Z, 3);
    }

    [Fact]
    public void The_car_parks_place_counts_for_the_hash_and_the_notes_do_not()
    {
        var row = Shipped(Park).Parking!;
        string plain = LevelWriter.Hash(LevelFile.Of(row));
        Assert.Equal(plain, LevelWriter.Hash(LevelFile.Of(row, null, "A line about it", 58f)));
        Assert.NotEqual(plain, LevelWriter.Hash(LevelFile.Of(row with { Bay = new BayPlace(118f, 71f, 97f) })));
        var route = Shipped(Town).Route!;
        Assert.Equal(LevelWriter.Hash(LevelFile.Of(route)), LevelWriter.Hash(LevelFile.Of(null, route, "Round the town", 120f)));
        // A shipped file has none of them, so it stays the writer's text.
        Assert.DoesNotContain("\"bay\"", Encoding.UTF8.GetString(LevelWriter.Write(LevelFile.Of(row))));
    }

    /// <summary>
    /// Each row holds the path the message starts with, the whole value for bay, and the expected
    /// text. An unknown field such as lift is refused, not ignored.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "bay.x", "{\"x\": 2000, \"z\": 0, \"yaw\": 0}", "bay.x: x 2000 m is above the 1500 m the world reaches" },
        { "bay.yaw", "{\"x\": 0, \"z\": 0, \"yaw\": \"north\"}", "bay.yaw: yaw must be a number" },
        { "bay.lift", "{\"x\": 0, \"z\": 0, \"yaw\": 0, \"lift\": 3}", "bay.lift: the car park's place has no field \"lift\"" },
        { "bay.z", "{\"x\": 0, \"yaw\": 0}", "bay.z: the field \"z\" is missing" },
        { "bay", "[1, 2, 3]", "bay: the car park's place must be an object" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_broken_car_park_place_is_refused_naming_the_field(string path, string json, string message)
    {
        var bytes = Edit(Park, r => r["bay"] = JsonNode.Parse(json));
        var load = LevelFiles.Read(bytes, "bad.json");
        Assert.False(load.Ok);
        Assert.StartsWith("bad.json: " + path, load.Problem);
        Assert.Contains(message, load.Problem);
    }

    [Theory]
    [InlineData("description", "\"Evil\\u202Etxt\"", "description: the description holds a control character (U+202E)")]
    [InlineData("description", "\"\\u0007bell\"", "description: the description holds a control character (U+0007)")]
    [InlineData("checked", "-3", "checked: the check's time -3 s is below the 0.1 s a drive takes")]
    [InlineData("checked", "1e9", "checked: the check's time 1E+09 s is above the 3600 s the editor's check drives")]
    [InlineData("checked", "\"fast\"", "checked: checked must be a number")]
    public void A_broken_note_is_refused_naming_the_field(string field, string json, string message)
    {
        foreach (var shipped in new[] { Park, Town })
        {
            // The value is parsed anew for each file because a JsonNode can have only one parent.
            var bytes = Edit(shipped, r => r[field] = JsonNode.Parse(json));
            var load = LevelFiles.Read(bytes, "bad.json", deep: false);
            Assert.False(load.Ok);
            Assert.Contains("bad.json: " + message, load.Problem);
        }
        // One character over the limit. The expected message spells out 161, so a change of
        // MaxDescription from 160 must be made there too.
        var tooLong = Edit(Park, r => r["description"] = new string('a', LevelRules.MaxDescription + 1));
        Assert.Contains("description: the description is 161 characters long", LevelFiles.Read(tooLong, "long.json", deep: false).Problem);
    }
}
