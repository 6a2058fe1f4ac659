using System.Numerics;

namespace BusBay.Game.Content;

/// <summary>
/// A place where paths cross or merge with the bus's course: a car may cross it only while the bus is outside the
/// stretch of the course around it, and only one car holds it at a time.
/// </summary>
public sealed class TrafficJunction
{
    public TrafficJunction(Vector3 centre, float courseS, float busBefore, float busAfter)
    {
        Centre = centre;
        CourseS = courseS;
        BusBefore = busBefore;
        BusAfter = busAfter;
    }

    public Vector3 Centre { get; }

    /// <summary>Where the junction lies along the bus's course.</summary>
    public float CourseS { get; }

    /// <summary>The bus counts as coming from this many metres of course before the junction ...</summary>
    public float BusBefore { get; }

    /// <summary>... until its front and tail are this many metres past it.</summary>
    public float BusAfter { get; }

    /// <summary>The car crossing it now (an index into the level's cars), or -1.</summary>
    public int Holder { get; set; } = -1;

    /// <summary>The bus, at <paramref name="busS"/> along its course, is coming up to the junction or on it.</summary>
    public bool BusNear(float busS) => busS >= CourseS - BusBefore && busS <= CourseS + BusAfter;
}
