using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Game.Content;

/// <summary>Dresses a route level in the look of its theme (see <see cref="RouteStyles"/>), then puts the depot at
/// its start.</summary>
public static class RouteDressing
{
    public static void Dress(RouteLevelPlan plan, RouteCourse course, RouteMeshes m, SceneObject root, RoadMap map, System.Random rng)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in course.Points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var blocks = root.CreateChild("Solids");
        blocks.IsStatic = true;
        var x = new RouteDecor.Ctx { Plan = plan, Course = course, M = m, Root = root, Blocks = blocks, Map = map, Rng = rng, Min = min - new Vector3(260f, 0f, 260f), Max = max + new Vector3(260f, 0f, 260f) };
        RouteStyles.Of(plan.Theme).Dress(x);
        RouteDecor.Depot(x);
    }
}
