/*
 * Checks the levels shipped with the game against the reader, the writer and the catalog. Each
 * shipped file is read, written again and compared as text, then read once more to show that the
 * round trip keeps both level and hash. The respawn poses that the catalog loads are compared bit
 * by bit with a table written out here, and a last test makes sure that the table leaves no level
 * or checkpoint out. A level changed on purpose therefore needs its file in the writer's own form
 * and, if a pose moved, its row in the table.
 */
using System.Text;
using BusBay.Game.Content;

namespace BusBay.Game.Tests;

/// <summary>The game's own levels are files: every one keeps every rule, reads back exactly as it is written, and
/// the parking levels' respawn poses are the game's table, float for float.</summary>
public class LevelFileTests
{
    /// <summary>
    /// The names come from the shipped files themselves, so a level added later is tested without a
    /// change here. Parking levels and routes go through the same test.
    /// </summary>
    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        foreach (var kind in new[] { LevelKind.Parking, LevelKind.Route })
            foreach (var name in LevelFiles.ShippedNames(kind)) data.Add(name);
        return data;
    }

    [Fact]
    public void The_game_ships_twenty_parking_levels_and_fifteen_routes_as_files()
    {
        // The files and the catalog are counted separately: a file that is shipped but missing
        // from the catalog, or the other way round, breaks one pair of these checks. Adding a
        // level means raising both numbers of its kind.
        Assert.Equal(20, LevelFiles.ShippedNames(LevelKind.Parking).Count);
        Assert.Equal(15, LevelFiles.ShippedNames(LevelKind.Route).Count);
        Assert.Equal(20, LevelCatalog.Game.ParkingCount);
        Assert.Equal(15, LevelCatalog.Game.RouteCount);
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void A_shipped_file_keeps_every_rule_and_is_what_the_writer_writes(string name)
    {
        // The raw bytes are kept because the comparison below is with the file as shipped, not
        // only with the level read from it. A file edited by hand into another layout fails even
        // when it describes the same level.
        var bytes = LevelFiles.ShippedBytes(name);
        var load = LevelFiles.Read(bytes, name, player: false);
        // The reader's own account of the problem becomes the message, so a broken rule is named
        // in the test's output. The checks below need the level and would have nothing to work on
        // if this did not stop them.
        Assert.True(load.Ok, load.Problem);
        // The file is the writer's own text of its level, and that text reads back as the same level.
        Assert.Equal(Encoding.UTF8.GetString(bytes), Encoding.UTF8.GetString(LevelWriter.Write(load.Level!)));
        // Reads the writer's text back and compares the two levels in their canonical form, which
        // shows that nothing the form covers is lost on the way. The hash must come out the same
        // too.
        var again = LevelFiles.Read(LevelWriter.Write(load.Level!), name, player: false, deep: false);
        Assert.Equal(LevelWriter.Canonical(load.Level!), LevelWriter.Canonical(again.Level!));
        Assert.Equal(load.Hash, again.Hash);
        // The hash is exactly eight lower-case hex digits, with leading zeros kept, so a shorter
        // or upper-case form fails.
        Assert.Matches("^[0-9a-f]{8}$", load.Hash);
        // A route has no parking part and skips these checks. A parking level needs at least one
        // coin and at most the number the rules allow, both ends included.
        if (load.Level!.Parking is { } row)
        {
            Assert.InRange(load.Layout!.Coins.Count, 1, LevelRules.MostCoins(LevelKind.Parking));
            Assert.Equal("Bus Bay", row.Author);
        }
    }

    [Fact]
    public void The_game_levels_have_hashes_of_their_own()
    {
        // One set serves both kinds, so a route may not share a hash with a parking level either.
        // Add returns false for a hash already in the set, and the message then names the second
        // of the two files.
        var hashes = new HashSet<string>();
        foreach (var kind in new[] { LevelKind.Parking, LevelKind.Route })
            foreach (var name in LevelFiles.ShippedNames(kind))
                Assert.True(hashes.Add(LevelFiles.Read(LevelFiles.ShippedBytes(name), name, player: false, deep: false).Hash), name);
    }

    /// <summary>Where a continue puts the bus: level, checkpoint, position, Euler angles.</summary>
    public static TheoryData<int, int, float[], float[]> RespawnTable() => new()
    {
        { 1, 1, new[] { -52.95f, -4.35f, -94.37f }, new[] { -1.128f, 85.89301f, -0.168f } },
        { 2, 1, new[] { -102.3905f, -6.200901f, -94.99893f }, new[] { -1.447f, 85.72401f, -0.041f } },
        { 3, 1, new[] { -61.58255f, -6.127617f, -104.7684f }, new[] { -1.634f, 88.161f, 0.02f } },
        { 4, 1, new[] { -31.5664f, -4.752738f, -92.65942f }, new[] { -1.971f, 86.895f, -1.99f } },
        { 5, 1, new[] { -73.33654f, -6.08927f, -95.67513f }, new[] { -7.805f, 86.715f, -1.024f } },
        { 6, 1, new[] { -17.29883f, -37.29825f, -89.70013f }, new[] { 3.097f, 88.248f, -0.14f } },
        { 7, 1, new[] { -54.92189f, -3.72739f, -7.56867f }, new[] { -0.821f, 18.2f, -0.67f } },
        { 8, 1, new[] { -42.26308f, -5.046729f, -40.90299f }, new[] { -0.836f, -24.559f, -1.752f } },
        { 9, 1, new[] { 8.758932f, -7.611601f, -82.3511f }, new[] { 2.194f, 84.11101f, -0.8060001f } },
        { 10, 1, new[] { -13.96521f, -14.1874f, -113.0135f }, new[] { 4.276f, 86.624f, -0.074f } },
        { 11, 1, new[] { 74.77147f, -8.412296f, -76.84253f }, new[] { 1.035f, 150.991f, -1.92f } },
        { 12, 1, new[] { 73.34633f, -21.80462f, -71.75641f }, new[] { -0.553f, 84.718f, 1.981f } },
        { 13, 1, new[] { -12.94403f, -12.17631f, -93.27855f }, new[] { -1.413f, 87.65f, -0.899f } },
        { 14, 1, new[] { -70.94087f, -6.164073f, -91.42592f }, new[] { -1.835f, 85.775f, -0.767f } },
        { 15, 1, new[] { -56.37798f, -11.99791f, -94.37555f }, new[] { -9.066f, 89.95f, -0.836f } },
        { 16, 1, new[] { 84.46426f, 14.3541f, -82.92157f }, new[] { 5.336f, 90.70801f, 0.229f } },
        { 17, 1, new[] { 6.694039f, -8.293394f, -90.41203f }, new[] { 2.06f, 87.455f, -2.646f } },
        { 18, 1, new[] { 3.904756f, -38.58192f, -89.97812f }, new[] { -1.463f, 86.47301f, -0.504f } },
        { 19, 1, new[] { -30.46415f, -4.749238f, -92.58733f }, new[] { -2.029f, 89.922f, -2.006f } },
        { 20, 1, new[] { -67.76244f, -4.061026f, 13.89f }, new[] { -1.74f, -88.31001f, -3.731f } },
        { 1, 2, new[] { 5.85f, -5.55f, -30.53f }, new[] { -0.714f, -299.462f, -0.692f } },
        { 2, 2, new[] { 5.679774f, -1.300366f, -79.95732f }, new[] { -0.668f, 54.021f, 1f } },
        { 3, 2, new[] { -0.03f, -6.59f, -117.16f }, new[] { -0.056f, 176.891f, -1.633f } },
        { 4, 2, new[] { 90.95908f, -1.411653f, -83.94334f }, new[] { -2.059f, 86.024f, -2.797f } },
        { 5, 2, new[] { 94.48355f, -30.18337f, -86.56512f }, new[] { 10.6f, 90.105f, -0.336f } },
        { 6, 2, new[] { 240.3792f, -29.10129f, -72.97153f }, new[] { -1.268f, 86.451f, -0.9440001f } },
        { 7, 2, new[] { -74.05f, -5.92f, 141.8f }, new[] { -1.049f, -12.978f, -0.149f } },
        { 8, 2, new[] { 19.47515f, -0.2371921f, -7.814571f }, new[] { -4.221f, 55.138f, 3.766f } },
        { 9, 2, new[] { 150.1514f, -11.51423f, -65.96139f }, new[] { -1.506f, 86.49001f, -0.906f } },
        { 10, 2, new[] { 128.1925f, -21.52475f, -150.5146f }, new[] { -2.516f, 182.398f, -0.444f } },
        { 11, 2, new[] { 95.10401f, -24.42718f, -217.8004f }, new[] { 0.5470001f, 170.825f, -1.427f } },
        { 12, 2, new[] { 187.7071f, -45.92422f, -53.97109f }, new[] { 4.832f, 82.34801f, 2.309f } },
        { 13, 2, new[] { 94f, -11.31f, -134f }, new[] { 0f, 174.654f, 0f } },
        { 14, 2, new[] { 109.5887f, -18.64695f, -69.56207f }, new[] { -1.425f, 84.721f, -0.887f } },
        { 15, 2, new[] { 114.3996f, -9.600042f, -84.53796f }, new[] { -1.396f, 89.65201f, -0.9300002f } },
        { 16, 2, new[] { 178.6936f, 6.236992f, -82.85368f }, new[] { -4.885f, 120.83f, 2.621f } },
        { 17, 2, new[] { 265.5712f, -6.689741f, -70.31779f }, new[] { -12.534f, 46.498f, 9.599001f } },
        { 18, 2, new[] { 21.55334f, -30.72494f, -33.40036f }, new[] { 2.467f, -84.388f, 1.848f } },
        { 19, 2, new[] { 93.38295f, -1.373763f, -83.69881f }, new[] { -1.799f, 87.346f, -2.785f } },
        { 20, 2, new[] { -56.61235f, -5.596736f, 132.7827f }, new[] { -0.738f, -78.483f, -1.397f } },
        { 1, 3, new[] { 68.16601f, -7.007948f, 54.99244f }, new[] { -0.9820001f, 79.259f, -0.166f } },
        { 2, 3, new[] { 24.8f, -1.91f, 32.62f }, new[] { -0.306f, 34.998f, 1.163f } },
        { 3, 3, new[] { -9.83f, -22.3f, -179.64f }, new[] { -4.903f, 243.605f, 15.35f } },
        { 4, 3, new[] { 189.5545f, -3.859253f, -80.05568f }, new[] { 9.523001f, 90.549f, -0.346f } },
        { 5, 3, new[] { 18.93529f, -41.96959f, 2.11607f }, new[] { 1.99f, 38.378f, -6.352f } },
        { 6, 3, new[] { 372.7323f, -23.97323f, -90.17036f }, new[] { -1.644f, 175.401f, -1.041f } },
        { 7, 3, new[] { -8.7f, -6.19f, 231.59f }, new[] { -0.9760001f, 1.956f, -0.414f } },
        { 8, 3, new[] { -28.98903f, 13.60563f, -6.647161f }, new[] { -16.487f, -130.297f, 5.698f } },
        { 9, 3, new[] { 280.955f, -13.75085f, -52.82309f }, new[] { -2.832f, 127.291f, -0.298f } },
        { 10, 3, new[] { 129.1769f, -21.15266f, -185.8199f }, new[] { -1.113f, 171.131f, 0.818f } },
        { 11, 3, new[] { 308.1823f, -23.3516f, -217.5945f }, new[] { -1.428f, 110.463f, -0.338f } },
        { 12, 3, new[] { 445.16f, -77.85958f, -2.290084f }, new[] { 2.472f, -233.633f, -0.826f } },
        { 13, 3, new[] { 125.0677f, -3.73f, -332.6461f }, new[] { -3.801f, 214.847f, -2.729f } },
        { 14, 3, new[] { 243.7224f, -19.02704f, 69.26308f }, new[] { -1.507f, 17.426f, -0.364f } },
        { 15, 3, new[] { 180.9065f, -11.69188f, -260.4299f }, new[] { 1.062f, -182.831f, 2.572f } },
        { 16, 3, new[] { 144.6362f, 8.759463f, -169.8858f }, new[] { -1.781f, 129.228f, -3.24f } },
        { 17, 3, new[] { 183.5173f, -24.22444f, -23.9826f }, new[] { -1.528f, -87.67101f, -2.896f } },
        { 18, 3, new[] { 31.75187f, -33.90444f, 19.32616f }, new[] { -4.99f, 73.431f, -5.222f } },
        { 19, 3, new[] { 231.9845f, -19.49448f, -79.65485f }, new[] { 17.387f, 86.662f, -1.229f } },
        { 20, 3, new[] { 6.946449f, -6.494845f, 323.2397f }, new[] { -3.01f, 55.608f, -1.068f } },
    };

    [Theory]
    [MemberData(nameof(RespawnTable))]
    public void A_loaded_respawn_pose_is_the_one_of_the_table(int level, int checkpoint, float[] position, float[] euler)
    {
        // Level and checkpoint both count from 1, as in the table: the row that starts 1, 1 is
        // compared with the first level's pose at its first checkpoint.
        var pose = LevelCatalog.Game.ParkingLevel(level).Pose(checkpoint);
        // Comparing the bits allows no tolerance: a value off by the last binary digit fails, and
        // so does -0 where the table has 0, though the two are equal as floats. This is why
        // literals such as -0.8060001f must keep all their digits.
        Assert.Equal(BitConverter.SingleToInt32Bits(position[0]), BitConverter.SingleToInt32Bits(pose.Position.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(position[1]), BitConverter.SingleToInt32Bits(pose.Position.Y));
        Assert.Equal(BitConverter.SingleToInt32Bits(position[2]), BitConverter.SingleToInt32Bits(pose.Position.Z));
        // The angles are compared as written and not as directions. Level 1 at checkpoint 2 has a
        // Y angle of -299.462, and a loader that turned it into the equivalent 60.538 would fail
        // here.
        Assert.Equal(BitConverter.SingleToInt32Bits(euler[0]), BitConverter.SingleToInt32Bits(pose.Euler.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(euler[1]), BitConverter.SingleToInt32Bits(pose.Euler.Y));
        Assert.Equal(BitConverter.SingleToInt32Bits(euler[2]), BitConverter.SingleToInt32Bits(pose.Euler.Z));
    }

    [Fact]
    public void The_respawn_table_covers_every_level_and_checkpoint()
    {
        // The pairs go into a set, so a row entered twice counts once: 60 rows with one pair
        // repeated would give 59 and fail.
        var seen = new HashSet<(int, int)>();
        // A row comes out as plain objects, level first and checkpoint second, so the casts depend
        // on the order of the table's columns.
        foreach (var row in RespawnTable()) seen.Add(((int)row[0], (int)row[1]));
        Assert.Equal(60, seen.Count);
        // Twenty levels with three checkpoints each make 60. Tying the count to the catalog as
        // well means that a twenty-first level would ask for 63 and fail until its three rows are
        // added.
        Assert.Equal(LevelCatalog.Game.ParkingCount * 3, seen.Count);
    }
}
