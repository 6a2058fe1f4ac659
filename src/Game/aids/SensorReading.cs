namespace BusBay.Game.Aids;

/// <summary>
/// The parking sensors' view of what is around the bus: the gap, in metres, at each of six segments (front left,
/// front middle, front right, rear left, rear middle, rear right); <see cref="None"/> where nothing is within range.
/// </summary>
public struct SensorReading
{
    public const int Segments = 6;
    public const float None = float.PositiveInfinity;

    public float FrontLeft, FrontMiddle, FrontRight, RearLeft, RearMiddle, RearRight;

    public static SensorReading Empty => new()
    {
        FrontLeft = None, FrontMiddle = None, FrontRight = None, RearLeft = None, RearMiddle = None, RearRight = None,
    };

    public float this[int segment]
    {
        readonly get => segment switch
        {
            0 => FrontLeft, 1 => FrontMiddle, 2 => FrontRight, 3 => RearLeft, 4 => RearMiddle, 5 => RearRight,
            _ => None,
        };
        set
        {
            switch (segment)
            {
                case 0: FrontLeft = value; break;
                case 1: FrontMiddle = value; break;
                case 2: FrontRight = value; break;
                case 3: RearLeft = value; break;
                case 4: RearMiddle = value; break;
                case 5: RearRight = value; break;
            }
        }
    }

    public readonly float Front => MathF.Min(FrontLeft, MathF.Min(FrontMiddle, FrontRight));
    public readonly float Rear => MathF.Min(RearLeft, MathF.Min(RearMiddle, RearRight));
    public readonly float Nearest => MathF.Min(Front, Rear);
}
