using System.Numerics;
using BusBay.Game.Content;

namespace BusBay.Game.Aids;

/// <summary>The lines the assisted steering keeps to, taken from the autopilot's courses of the levels.</summary>
public static class AssistLines
{
    /// <summary>A parking level's: the autopilot's line along the road from the start to the car park's entry (a little
    /// inside the bends, round the obstacles); the car park and the bay are the player's.</summary>
    public static Vector3[] Parking(ParkingLevelLayout layout)
    {
        int count = Math.Clamp(layout.Poses[4] - layout.Poses[0] + 1, 0, layout.Course.Count);
        var line = new Vector3[count];
        for (int i = 0; i < count; i++) line[i] = layout.Course[i].Position;
        return line;
    }
}
