using System.Numerics;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>One route level: its name, its road, how many continues it offers, and the course drawn by a pen, step by
/// step (<see cref="CourseStep"/>). The game's routes come from their files (<see cref="LevelFiles"/>).</summary>
/// <param name="Seed">Seeds the level's dressing (hazard props, the finish, the scenery); 0 seeds it with the route's
/// number in the list, so a route keeps its look when others are added after it.</param>
/// <param name="TrafficSeed">Fixes where the cars of its streets start, so a run and a test repeat.</param>
/// <param name="Rain">The streets are wet and it rains.</param>
/// <param name="Author">Who made the level (shown in the player's list of levels).</param>
public sealed record RouteLevelPlan(
    string Title,
    string Subtitle,
    RouteTheme Theme,
    float RoadWidth,
    RoadLook Look,
    int Chances,
    float TopSpeed,
    IReadOnlyList<CourseStep> Course,
    int Seed = 0,
    int TrafficSeed = 1,
    bool Rain = false,
    string Author = "")
{
    /// <summary>The seed of the dressing of this plan as route <paramref name="index"/> of a list (from 0).</summary>
    public int SeedAt(int index) => Seed != 0 ? Seed : index + 1;

    /// <summary>The bus starts this far along the course (the road reaches back behind it).</summary>
    public const float StartS = 30f;

    /// <summary>Night levels get night skies and glowing windows.</summary>
    public bool Night => Theme == RouteTheme.NightCity;

    /// <summary>Levels with climbs get a terrain around the road and a catch zone below it.</summary>
    public bool Hilly => Theme is RouteTheme.Hills or RouteTheme.Mountain;

    /// <summary>Lays out the course: the centre line starts so that the right-hand lane passes the scene's start place.</summary>
    public RouteCourse Layout()
    {
        var c = new RouteCourse(new Vector3(-RoadWidth * 0.25f, 0f, -StartS), RoadWidth) { StartS = StartS };
        CoursePen.Draw(this, c, null);
        c.PlanDriveLine();
        return c;
    }

    /// <summary>Whether the course has streets (traffic, junctions, a roundabout, a bridge, a station, rain).</summary>
    public bool HasStreets
    {
        get
        {
            if (Rain) return true;
            foreach (var step in Course)
                if (step.Streets) return true;
            return false;
        }
    }
}
