/*
 * Holds the fixed table from which the parking levels are made, with the start pose they share and
 * the counts for the level list. Each row supplies the settings and three respawn poses through
 * which a level's road is laid, so moving a pose moves the road as well as the place where a
 * continue puts the bus. Rows stand in order of Number, with level n at index n - 1. Playable is a
 * constant that is not computed from Rows: it equals the 20 rows here, and a row added at the end
 * needs it raised too.
 */
using BusBay.Game.Parking;

namespace BusBay.Game.Content;

/// <summary>
/// The parking levels, one row a level, easiest first: wide roads and forward parking at the start, reversing in
/// from level 8, narrower roads, tighter bends, smaller bays and more obstacles towards level 20. A new level is one
/// more row (with its poses); nothing else derives from the row count but the range of playable levels.
/// <para>
/// The widths are set from how a beginner on a keyboard fares (bench --difficulty drives every level with the novice
/// driver): level 1 has the widest road (14 m) and the shortest, gentlest way its poses allow; the others narrow from 12 m to
/// 10.8 m, not below, because the hairpins of levels 16 to 20 swallowed narrower roads' worth of cut corners; the
/// forward-parking bays of levels 1 to 7 are half a metre wider than they were and level 1's lies straight ahead of
/// the car park's entry.
/// </para>
/// </summary>
public static class ParkingLevels
{
    /// <summary>Parking levels the mode offers: the level list shows them, and Next on the last one goes back to it.</summary>
    public const int Playable = 20;

    /// <summary>Tiles of the parking level list: the playable levels and the ones shown as coming soon.</summary>
    public const int Tiles = 30;

    /// <summary>Where the bus starts in every parking level.</summary>
    public static readonly BusPose Start = new(new(-159.85f, -5.06f, -100.6296f), new(-4.187f, 88.705f, 1.993f));

    /// <summary>
    /// The values are literals that follow steady steps, so a changed row should fit its
    /// neighbours. From level 2 the width falls by 1/15 m a level: level 5 has 12 - 3/15 = 11.8.
    /// Top speed falls by 1/19 from 11 to 10. Themes repeat every six levels, odd levels have a
    /// depot and start with a van, and cut-ins come at 2, 5, 8 and so on. BayOffset stays 0 where
    /// the bus reverses in. Pose angles are in degrees and may lie outside 0 to 360: -299.462 in
    /// level 1 is the same heading as 60.538.
    /// </summary>
    public static readonly IReadOnlyList<ParkingLevelRow> Rows = new ParkingLevelRow[]
    {
        new ParkingLevelRow(1, LevelTheme.Town, ReversesIn: false,
            RoadWidth: 14f, TurnRadius: 20f, BayWidth: 5.0f, BayOffset: 0f, TopSpeed: 11f,
            Obstacles: 0, FirstObstacle: 1, Seed: 1, Depot: true, CutIn: false,
            Check1: new(new(-52.95f, -4.35f, -94.37f), new(-1.128f, 85.89301f, -0.168f)),
            Check2: new(new(5.85f, -5.55f, -30.53f), new(-0.714f, -299.462f, -0.692f)),
            Check3: new(new(68.16601f, -7.007948f, 54.99244f), new(-0.9820001f, 79.259f, -0.166f))),
        new ParkingLevelRow(2, LevelTheme.Park, ReversesIn: false,
            RoadWidth: 12.0000f, TurnRadius: 23.631578f, BayWidth: 4.9f, BayOffset: -1.6210526f, TopSpeed: 10.947369f,
            Obstacles: 0, FirstObstacle: 0, Seed: 2, Depot: false, CutIn: true,
            Check1: new(new(-102.3905f, -6.200901f, -94.99893f), new(-1.447f, 85.72401f, -0.041f)),
            Check2: new(new(5.679774f, -1.300366f, -79.95732f), new(-0.668f, 54.021f, 1f)),
            Check3: new(new(24.8f, -1.91f, 32.62f), new(-0.306f, 34.998f, 1.163f))),
        new ParkingLevelRow(3, LevelTheme.Harbour, ReversesIn: false,
            RoadWidth: 11.9333f, TurnRadius: 23.263159f, BayWidth: 4.85f, BayOffset: 0f, TopSpeed: 10.894737f,
            Obstacles: 0, FirstObstacle: 1, Seed: 3, Depot: true, CutIn: false,
            Check1: new(new(-61.58255f, -6.127617f, -104.7684f), new(-1.634f, 88.161f, 0.02f)),
            Check2: new(new(-0.03f, -6.59f, -117.16f), new(-0.056f, 176.891f, -1.633f)),
            Check3: new(new(-9.83f, -22.3f, -179.64f), new(-4.903f, 243.605f, 15.35f))),
        new ParkingLevelRow(4, LevelTheme.Autumn, ReversesIn: false,
            RoadWidth: 11.8667f, TurnRadius: 22.894737f, BayWidth: 4.8f, BayOffset: 2.063158f, TopSpeed: 10.842105f,
            Obstacles: 1, FirstObstacle: 0, Seed: 4, Depot: false, CutIn: false,
            Check1: new(new(-31.5664f, -4.752738f, -92.65942f), new(-1.971f, 86.895f, -1.99f)),
            Check2: new(new(90.95908f, -1.411653f, -83.94334f), new(-2.059f, 86.024f, -2.797f)),
            Check3: new(new(189.5545f, -3.859253f, -80.05568f), new(9.523001f, 90.549f, -0.346f))),
        new ParkingLevelRow(5, LevelTheme.Desert, ReversesIn: false,
            RoadWidth: 11.8000f, TurnRadius: 22.526316f, BayWidth: 4.75f, BayOffset: -2.2842107f, TopSpeed: 10.789474f,
            Obstacles: 1, FirstObstacle: 1, Seed: 5, Depot: true, CutIn: true,
            Check1: new(new(-73.33654f, -6.08927f, -95.67513f), new(-7.805f, 86.715f, -1.024f)),
            Check2: new(new(94.48355f, -30.18337f, -86.56512f), new(10.6f, 90.105f, -0.336f)),
            Check3: new(new(18.93529f, -41.96959f, 2.11607f), new(1.99f, 38.378f, -6.352f))),
        new ParkingLevelRow(6, LevelTheme.Hills, ReversesIn: false,
            RoadWidth: 11.7333f, TurnRadius: 22.157894f, BayWidth: 4.7f, BayOffset: 0f, TopSpeed: 10.736842f,
            Obstacles: 1, FirstObstacle: 0, Seed: 6, Depot: false, CutIn: false,
            Check1: new(new(-17.29883f, -37.29825f, -89.70013f), new(3.097f, 88.248f, -0.14f)),
            Check2: new(new(240.3792f, -29.10129f, -72.97153f), new(-1.268f, 86.451f, -0.9440001f)),
            Check3: new(new(372.7323f, -23.97323f, -90.17036f), new(-1.644f, 175.401f, -1.041f))),
        new ParkingLevelRow(7, LevelTheme.Town, ReversesIn: false,
            RoadWidth: 11.6667f, TurnRadius: 21.789474f, BayWidth: 4.65f, BayOffset: 2.7263157f, TopSpeed: 10.684211f,
            Obstacles: 1, FirstObstacle: 1, Seed: 7, Depot: true, CutIn: false,
            Check1: new(new(-54.92189f, -3.72739f, -7.56867f), new(-0.821f, 18.2f, -0.67f)),
            Check2: new(new(-74.05f, -5.92f, 141.8f), new(-1.049f, -12.978f, -0.149f)),
            Check3: new(new(-8.7f, -6.19f, 231.59f), new(-0.9760001f, 1.956f, -0.414f))),
        new ParkingLevelRow(8, LevelTheme.Park, ReversesIn: true,
            RoadWidth: 11.6000f, TurnRadius: 21.421053f, BayWidth: 4.176316f, BayOffset: 0f, TopSpeed: 10.631579f,
            Obstacles: 1, FirstObstacle: 0, Seed: 8, Depot: false, CutIn: true,
            Check1: new(new(-42.26308f, -5.046729f, -40.90299f), new(-0.836f, -24.559f, -1.752f)),
            Check2: new(new(19.47515f, -0.2371921f, -7.814571f), new(-4.221f, 55.138f, 3.766f)),
            Check3: new(new(-28.98903f, 13.60563f, -6.647161f), new(-16.487f, -130.297f, 5.698f))),
        new ParkingLevelRow(9, LevelTheme.Harbour, ReversesIn: true,
            RoadWidth: 11.5333f, TurnRadius: 21.052631f, BayWidth: 4.1157894f, BayOffset: 0f, TopSpeed: 10.578947f,
            Obstacles: 1, FirstObstacle: 1, Seed: 9, Depot: true, CutIn: false,
            Check1: new(new(8.758932f, -7.611601f, -82.3511f), new(2.194f, 84.11101f, -0.8060001f)),
            Check2: new(new(150.1514f, -11.51423f, -65.96139f), new(-1.506f, 86.49001f, -0.906f)),
            Check3: new(new(280.955f, -13.75085f, -52.82309f), new(-2.832f, 127.291f, -0.298f))),
        new ParkingLevelRow(10, LevelTheme.Autumn, ReversesIn: true,
            RoadWidth: 11.4667f, TurnRadius: 20.68421f, BayWidth: 4.055263f, BayOffset: 0f, TopSpeed: 10.526316f,
            Obstacles: 2, FirstObstacle: 0, Seed: 10, Depot: false, CutIn: false,
            Check1: new(new(-13.96521f, -14.1874f, -113.0135f), new(4.276f, 86.624f, -0.074f)),
            Check2: new(new(128.1925f, -21.52475f, -150.5146f), new(-2.516f, 182.398f, -0.444f)),
            Check3: new(new(129.1769f, -21.15266f, -185.8199f), new(-1.113f, 171.131f, 0.818f))),
        new ParkingLevelRow(11, LevelTheme.Desert, ReversesIn: true,
            RoadWidth: 11.4000f, TurnRadius: 20.315788f, BayWidth: 3.9947367f, BayOffset: 0f, TopSpeed: 10.473684f,
            Obstacles: 2, FirstObstacle: 1, Seed: 11, Depot: true, CutIn: true,
            Check1: new(new(74.77147f, -8.412296f, -76.84253f), new(1.035f, 150.991f, -1.92f)),
            Check2: new(new(95.10401f, -24.42718f, -217.8004f), new(0.5470001f, 170.825f, -1.427f)),
            Check3: new(new(308.1823f, -23.3516f, -217.5945f), new(-1.428f, 110.463f, -0.338f))),
        new ParkingLevelRow(12, LevelTheme.Hills, ReversesIn: true,
            RoadWidth: 11.3333f, TurnRadius: 19.947369f, BayWidth: 3.9342105f, BayOffset: 0f, TopSpeed: 10.421053f,
            Obstacles: 2, FirstObstacle: 0, Seed: 12, Depot: false, CutIn: false,
            Check1: new(new(73.34633f, -21.80462f, -71.75641f), new(-0.553f, 84.718f, 1.981f)),
            Check2: new(new(187.7071f, -45.92422f, -53.97109f), new(4.832f, 82.34801f, 2.309f)),
            Check3: new(new(445.16f, -77.85958f, -2.290084f), new(2.472f, -233.633f, -0.826f))),
        new ParkingLevelRow(13, LevelTheme.Town, ReversesIn: true,
            RoadWidth: 11.2667f, TurnRadius: 19.578947f, BayWidth: 3.8736842f, BayOffset: 0f, TopSpeed: 10.368422f,
            Obstacles: 2, FirstObstacle: 1, Seed: 13, Depot: true, CutIn: false,
            Check1: new(new(-12.94403f, -12.17631f, -93.27855f), new(-1.413f, 87.65f, -0.899f)),
            Check2: new(new(94f, -11.31f, -134f), new(0f, 174.654f, 0f)),
            Check3: new(new(125.0677f, -3.73f, -332.6461f), new(-3.801f, 214.847f, -2.729f))),
        new ParkingLevelRow(14, LevelTheme.Park, ReversesIn: true,
            RoadWidth: 11.2000f, TurnRadius: 19.210526f, BayWidth: 3.8131578f, BayOffset: 0f, TopSpeed: 10.315789f,
            Obstacles: 2, FirstObstacle: 0, Seed: 14, Depot: false, CutIn: true,
            Check1: new(new(-70.94087f, -6.164073f, -91.42592f), new(-1.835f, 85.775f, -0.767f)),
            Check2: new(new(109.5887f, -18.64695f, -69.56207f), new(-1.425f, 84.721f, -0.887f)),
            Check3: new(new(243.7224f, -19.02704f, 69.26308f), new(-1.507f, 17.426f, -0.364f))),
        new ParkingLevelRow(15, LevelTheme.Harbour, ReversesIn: true,
            RoadWidth: 11.1333f, TurnRadius: 18.842106f, BayWidth: 3.7526317f, BayOffset: 0f, TopSpeed: 10.263158f,
            Obstacles: 2, FirstObstacle: 1, Seed: 15, Depot: true, CutIn: false,
            Check1: new(new(-56.37798f, -11.99791f, -94.37555f), new(-9.066f, 89.95f, -0.836f)),
            Check2: new(new(114.3996f, -9.600042f, -84.53796f), new(-1.396f, 89.65201f, -0.9300002f)),
            Check3: new(new(180.9065f, -11.69188f, -260.4299f), new(1.062f, -182.831f, 2.572f))),
        new ParkingLevelRow(16, LevelTheme.Autumn, ReversesIn: true,
            RoadWidth: 11.0667f, TurnRadius: 18.473684f, BayWidth: 3.6921053f, BayOffset: 0f, TopSpeed: 10.210526f,
            Obstacles: 3, FirstObstacle: 0, Seed: 16, Depot: false, CutIn: false,
            Check1: new(new(84.46426f, 14.3541f, -82.92157f), new(5.336f, 90.70801f, 0.229f)),
            Check2: new(new(178.6936f, 6.236992f, -82.85368f), new(-4.885f, 120.83f, 2.621f)),
            Check3: new(new(144.6362f, 8.759463f, -169.8858f), new(-1.781f, 129.228f, -3.24f))),
        new ParkingLevelRow(17, LevelTheme.Desert, ReversesIn: true,
            RoadWidth: 11.0000f, TurnRadius: 18.105263f, BayWidth: 3.631579f, BayOffset: 0f, TopSpeed: 10.157895f,
            Obstacles: 3, FirstObstacle: 1, Seed: 17, Depot: true, CutIn: true,
            Check1: new(new(6.694039f, -8.293394f, -90.41203f), new(2.06f, 87.455f, -2.646f)),
            Check2: new(new(265.5712f, -6.689741f, -70.31779f), new(-12.534f, 46.498f, 9.599001f)),
            Check3: new(new(183.5173f, -24.22444f, -23.9826f), new(-1.528f, -87.67101f, -2.896f))),
        new ParkingLevelRow(18, LevelTheme.Hills, ReversesIn: true,
            RoadWidth: 10.9333f, TurnRadius: 17.736843f, BayWidth: 3.5710526f, BayOffset: 0f, TopSpeed: 10.105263f,
            Obstacles: 3, FirstObstacle: 0, Seed: 18, Depot: false, CutIn: false,
            Check1: new(new(3.904756f, -38.58192f, -89.97812f), new(-1.463f, 86.47301f, -0.504f)),
            Check2: new(new(21.55334f, -30.72494f, -33.40036f), new(2.467f, -84.388f, 1.848f)),
            Check3: new(new(31.75187f, -33.90444f, 19.32616f), new(-4.99f, 73.431f, -5.222f))),
        new ParkingLevelRow(19, LevelTheme.Town, ReversesIn: true,
            RoadWidth: 10.8667f, TurnRadius: 17.368422f, BayWidth: 3.5105262f, BayOffset: 0f, TopSpeed: 10.052631f,
            Obstacles: 3, FirstObstacle: 1, Seed: 19, Depot: true, CutIn: false,
            Check1: new(new(-30.46415f, -4.749238f, -92.58733f), new(-2.029f, 89.922f, -2.006f)),
            Check2: new(new(93.38295f, -1.373763f, -83.69881f), new(-1.799f, 87.346f, -2.785f)),
            Check3: new(new(231.9845f, -19.49448f, -79.65485f), new(17.387f, 86.662f, -1.229f))),
        new ParkingLevelRow(20, LevelTheme.Park, ReversesIn: true,
            RoadWidth: 10.8000f, TurnRadius: 17f, BayWidth: 3.45f, BayOffset: 0f, TopSpeed: 10f,
            Obstacles: 3, FirstObstacle: 0, Seed: 20, Depot: false, CutIn: true,
            Check1: new(new(-67.76244f, -4.061026f, 13.89f), new(-1.74f, -88.31001f, -3.731f)),
            Check2: new(new(-56.61235f, -5.596736f, 132.7827f), new(-0.738f, -78.483f, -1.397f)),
            Check3: new(new(6.946449f, -6.494845f, 323.2397f), new(-3.01f, 55.608f, -1.068f))),
    };
}
