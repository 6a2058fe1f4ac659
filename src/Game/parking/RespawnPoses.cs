using System.Numerics;

namespace BusBay.Game.Parking;

/// <summary>A place and heading for the bus: a world position and Euler angles in degrees (used as given).</summary>
public readonly record struct BusPose(Vector3 Position, Vector3 Euler);

/// <summary>
/// Where the bus starts in every parking level, and where a paid continue puts it back: one pose per level and
/// checkpoint. The roads of the levels are laid through these poses.
/// </summary>
public static class RespawnPoses
{
    /// <summary>The start of every parking level.</summary>
    public static readonly BusPose Initial = new(new Vector3(-159.85f, -5.06f, -100.6296f), new Vector3(-4.187f, 88.705f, 1.993f));

    public const int Levels = 20;

    /// <summary>Respawn poses after the zone "Check1", for levels 1 to 20.</summary>
    private static readonly BusPose[] Check1 =
    {
        new(new Vector3(-52.95f, -4.35f, -94.37f), new Vector3(-1.128f, 85.89301f, -0.168f)), // level 1
        new(new Vector3(-102.3905f, -6.200901f, -94.99893f), new Vector3(-1.447f, 85.72401f, -0.041f)), // level 2
        new(new Vector3(-61.58255f, -6.127617f, -104.7684f), new Vector3(-1.634f, 88.161f, 0.02f)), // level 3
        new(new Vector3(-31.5664f, -4.752738f, -92.65942f), new Vector3(-1.971f, 86.895f, -1.99f)), // level 4
        new(new Vector3(-73.33654f, -6.08927f, -95.67513f), new Vector3(-7.805f, 86.715f, -1.024f)), // level 5
        new(new Vector3(-17.29883f, -37.29825f, -89.70013f), new Vector3(3.097f, 88.248f, -0.14f)), // level 6
        new(new Vector3(-54.92189f, -3.72739f, -7.56867f), new Vector3(-0.821f, 18.2f, -0.67f)), // level 7
        new(new Vector3(-42.26308f, -5.046729f, -40.90299f), new Vector3(-0.836f, -24.559f, -1.752f)), // level 8
        new(new Vector3(8.758932f, -7.611601f, -82.3511f), new Vector3(2.194f, 84.11101f, -0.8060001f)), // level 9
        new(new Vector3(-13.96521f, -14.1874f, -113.0135f), new Vector3(4.276f, 86.624f, -0.074f)), // level 10
        new(new Vector3(74.77147f, -8.412296f, -76.84253f), new Vector3(1.035f, 150.991f, -1.92f)), // level 11
        new(new Vector3(73.34633f, -21.80462f, -71.75641f), new Vector3(-0.553f, 84.718f, 1.981f)), // level 12
        new(new Vector3(-12.94403f, -12.17631f, -93.27855f), new Vector3(-1.413f, 87.65f, -0.899f)), // level 13
        new(new Vector3(-70.94087f, -6.164073f, -91.42592f), new Vector3(-1.835f, 85.775f, -0.767f)), // level 14
        new(new Vector3(-56.37798f, -11.99791f, -94.37555f), new Vector3(-9.066f, 89.95f, -0.836f)), // level 15
        new(new Vector3(84.46426f, 14.3541f, -82.92157f), new Vector3(5.336f, 90.70801f, 0.229f)), // level 16
        new(new Vector3(6.694039f, -8.293394f, -90.41203f), new Vector3(2.06f, 87.455f, -2.646f)), // level 17
        new(new Vector3(3.904756f, -38.58192f, -89.97812f), new Vector3(-1.463f, 86.47301f, -0.504f)), // level 18
        new(new Vector3(-30.46415f, -4.749238f, -92.58733f), new Vector3(-2.029f, 89.922f, -2.006f)), // level 19
        new(new Vector3(-67.76244f, -4.061026f, 13.89f), new Vector3(-1.74f, -88.31001f, -3.731f)), // level 20
    };

    /// <summary>Respawn poses after the zone "Check2", for levels 1 to 20.</summary>
    private static readonly BusPose[] Check2 =
    {
        new(new Vector3(5.85f, -5.55f, -30.53f), new Vector3(-0.714f, -299.462f, -0.692f)), // level 1
        new(new Vector3(5.679774f, -1.300366f, -79.95732f), new Vector3(-0.668f, 54.021f, 1f)), // level 2
        new(new Vector3(-0.03f, -6.59f, -117.16f), new Vector3(-0.056f, 176.891f, -1.633f)), // level 3
        new(new Vector3(90.95908f, -1.411653f, -83.94334f), new Vector3(-2.059f, 86.024f, -2.797f)), // level 4
        new(new Vector3(94.48355f, -30.18337f, -86.56512f), new Vector3(10.6f, 90.105f, -0.336f)), // level 5
        new(new Vector3(240.3792f, -29.10129f, -72.97153f), new Vector3(-1.268f, 86.451f, -0.9440001f)), // level 6
        new(new Vector3(-74.05f, -5.92f, 141.8f), new Vector3(-1.049f, -12.978f, -0.149f)), // level 7
        new(new Vector3(19.47515f, -0.2371921f, -7.814571f), new Vector3(-4.221f, 55.138f, 3.766f)), // level 8
        new(new Vector3(150.1514f, -11.51423f, -65.96139f), new Vector3(-1.506f, 86.49001f, -0.906f)), // level 9
        new(new Vector3(128.1925f, -21.52475f, -150.5146f), new Vector3(-2.516f, 182.398f, -0.444f)), // level 10
        new(new Vector3(95.10401f, -24.42718f, -217.8004f), new Vector3(0.5470001f, 170.825f, -1.427f)), // level 11
        new(new Vector3(187.7071f, -45.92422f, -53.97109f), new Vector3(4.832f, 82.34801f, 2.309f)), // level 12
        new(new Vector3(94f, -11.31f, -134f), new Vector3(0f, 174.654f, 0f)), // level 13
        new(new Vector3(109.5887f, -18.64695f, -69.56207f), new Vector3(-1.425f, 84.721f, -0.887f)), // level 14
        new(new Vector3(114.3996f, -9.600042f, -84.53796f), new Vector3(-1.396f, 89.65201f, -0.9300002f)), // level 15
        new(new Vector3(178.6936f, 6.236992f, -82.85368f), new Vector3(-4.885f, 120.83f, 2.621f)), // level 16
        new(new Vector3(265.5712f, -6.689741f, -70.31779f), new Vector3(-12.534f, 46.498f, 9.599001f)), // level 17
        new(new Vector3(21.55334f, -30.72494f, -33.40036f), new Vector3(2.467f, -84.388f, 1.848f)), // level 18
        new(new Vector3(93.38295f, -1.373763f, -83.69881f), new Vector3(-1.799f, 87.346f, -2.785f)), // level 19
        new(new Vector3(-56.61235f, -5.596736f, 132.7827f), new Vector3(-0.738f, -78.483f, -1.397f)), // level 20
    };

    /// <summary>Respawn poses after the zone "Check3", for levels 1 to 20.</summary>
    private static readonly BusPose[] Check3 =
    {
        new(new Vector3(68.16601f, -7.007948f, 54.99244f), new Vector3(-0.9820001f, 79.259f, -0.166f)), // level 1
        new(new Vector3(24.8f, -1.91f, 32.62f), new Vector3(-0.306f, 34.998f, 1.163f)), // level 2
        new(new Vector3(-9.83f, -22.3f, -179.64f), new Vector3(-4.903f, 243.605f, 15.35f)), // level 3
        new(new Vector3(189.5545f, -3.859253f, -80.05568f), new Vector3(9.523001f, 90.549f, -0.346f)), // level 4
        new(new Vector3(18.93529f, -41.96959f, 2.11607f), new Vector3(1.99f, 38.378f, -6.352f)), // level 5
        new(new Vector3(372.7323f, -23.97323f, -90.17036f), new Vector3(-1.644f, 175.401f, -1.041f)), // level 6
        new(new Vector3(-8.7f, -6.19f, 231.59f), new Vector3(-0.9760001f, 1.956f, -0.414f)), // level 7
        new(new Vector3(-28.98903f, 13.60563f, -6.647161f), new Vector3(-16.487f, -130.297f, 5.698f)), // level 8
        new(new Vector3(280.955f, -13.75085f, -52.82309f), new Vector3(-2.832f, 127.291f, -0.298f)), // level 9
        new(new Vector3(129.1769f, -21.15266f, -185.8199f), new Vector3(-1.113f, 171.131f, 0.818f)), // level 10
        new(new Vector3(308.1823f, -23.3516f, -217.5945f), new Vector3(-1.428f, 110.463f, -0.338f)), // level 11
        new(new Vector3(445.16f, -77.85958f, -2.290084f), new Vector3(2.472f, -233.633f, -0.826f)), // level 12
        new(new Vector3(125.0677f, -3.73f, -332.6461f), new Vector3(-3.801f, 214.847f, -2.729f)), // level 13
        new(new Vector3(243.7224f, -19.02704f, 69.26308f), new Vector3(-1.507f, 17.426f, -0.364f)), // level 14
        new(new Vector3(180.9065f, -11.69188f, -260.4299f), new Vector3(1.062f, -182.831f, 2.572f)), // level 15
        new(new Vector3(144.6362f, 8.759463f, -169.8858f), new Vector3(-1.781f, 129.228f, -3.24f)), // level 16
        new(new Vector3(183.5173f, -24.22444f, -23.9826f), new Vector3(-1.528f, -87.67101f, -2.896f)), // level 17
        new(new Vector3(31.75187f, -33.90444f, 19.32616f), new Vector3(-4.99f, 73.431f, -5.222f)), // level 18
        new(new Vector3(231.9845f, -19.49448f, -79.65485f), new Vector3(17.387f, 86.662f, -1.229f)), // level 19
        new(new Vector3(6.946449f, -6.494845f, 323.2397f), new Vector3(-3.01f, 55.608f, -1.068f)), // level 20
    };

    /// <summary>The respawn pose of <paramref name="level"/> (1 to 20) at checkpoint <paramref name="checkpoint"/> (1 to 3).</summary>
    public static BusPose At(int level, int checkpoint)
    {
        if (level < 1 || level > Levels) throw new ArgumentOutOfRangeException(nameof(level), level, "Parking levels run from 1 to 20.");
        return checkpoint switch
        {
            1 => Check1[level - 1],
            2 => Check2[level - 1],
            3 => Check3[level - 1],
            _ => throw new ArgumentOutOfRangeException(nameof(checkpoint), checkpoint, "Checkpoints run from 1 to 3."),
        };
    }
}
