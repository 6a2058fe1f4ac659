using System.Diagnostics;
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Route;

namespace BusBay.Game.Editor;

/// <summary>One drawn part of a route as its level scene builds it: a mesh, its material and where it stands.</summary>
public readonly record struct DrawnPart(Mesh Mesh, Material Material, Vector3 Position, Quaternion Rotation, Vector3 Scale);

/// <summary>
/// Lays a route's course for the editor's plan (on an <see cref="EditorWorker{TLevel,TResult}"/>): the course, where
/// each step is on it, what the loader's rules say, and either the route drawn as its level scene draws it (built
/// into a scene of its own on the worker's thread, whose drawn parts the plan then shows) or, while values are being
/// typed, a quick picture of the course in one small mesh.
/// </summary>
public static class CourseWorker
{
    /// <summary>A laid course: where its steps are (null for a step with no place of its own), its drawn parts or quick
    /// picture, and what keeps it from being saved.</summary>
    public sealed record Result(int Version, RouteLevelPlan Plan, RouteCourse? Course, Vector3?[] Places, IReadOnlyList<DrawnPart>? Parts,
        Mesh? Preview, LevelProblem? Problem, double LayMilliseconds)
    {
        /// <summary>How far along the course each step is (its place's distance from the course's start, metres).</summary>
        public float[] Along { get; init; } = Array.Empty<float>();
    }

    public static EditorWorker<RouteLevelPlan, Result> Start() => new(Lay, "Editor course");

    private static readonly Lazy<Mesh> Coin = new(RouteProps.CoinMesh, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Lays <paramref name="plan"/> here and now: with <paramref name="full"/> the whole route, else the quick picture.</summary>
    public static Result Lay(RouteLevelPlan plan, int version, bool full)
    {
        var clock = Stopwatch.StartNew();
        var fault = LevelRules.Check(LevelFile.Of(plan), deep: true, player: true);
        var problem = fault is { } f ? LevelProblem.FromFault(f) : null;
        RouteCourse course;
        var origins = new CoursePen.Origins();
        try
        {
            course = new RouteCourse(new Vector3(-plan.RoadWidth * 0.25f, 0f, -RouteLevelPlan.StartS), plan.RoadWidth) { StartS = RouteLevelPlan.StartS };
            CoursePen.Draw(plan, course, origins);
            course.PlanDriveLine();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or ArithmeticException or KeyNotFoundException)
        {
            return new Result(version, plan, null, new Vector3?[plan.Course.Count], null, null,
                problem ?? new LevelProblem(ParkingHandle.None, "course", "The course cannot be drawn: " + e.Message), clock.Elapsed.TotalMilliseconds)
            {
                Along = new float[plan.Course.Count],
            };
        }
        var places = Places(plan, course, origins, out var along);
        double lay = clock.Elapsed.TotalMilliseconds;
        IReadOnlyList<DrawnPart>? parts = null;
        if (full && problem is null)
        {
            try { parts = Build(plan); }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or ArithmeticException)
            {
                problem = new LevelProblem(ParkingHandle.None, "course", "The route cannot be built: " + e.Message);
            }
        }
        var preview = parts is null ? Preview(course) : null;
        return new Result(version, plan, course, places, parts, preview, problem, lay) { Along = along };
    }

    /// <summary>Where each step of the course is: a pen's move at its middle, what it places where it places it, a
    /// mark at the pen's place, a lane of traffic where it starts.</summary>
    public static Vector3?[] Places(RouteLevelPlan plan, RouteCourse c, CoursePen.Origins o, out float[] along)
    {
        var steps = plan.Course;
        var places = new Vector3?[steps.Count];
        along = new float[steps.Count];
        float here = 0f;
        int move = 0;
        var marks = new Dictionary<string, float>(StringComparer.Ordinal) { [CoursePlace.Start] = 0f };
        for (int i = 0; i < steps.Count; i++)
        {
            if (move < o.Moves.Count && o.Moves[move].Step == i)
            {
                var (_, from, to) = o.Moves[move++];
                along[i] = (from + to) * 0.5f * RouteCourse.Step;
                places[i] = c.At(along[i], 0f);
                here = to * RouteCourse.Step;
                continue;
            }
            float? ahead = steps[i] switch
            {
                CourseStep.Coins k => k.Ahead,
                CourseStep.Checkpoint k => k.Ahead,
                CourseStep.Stop k => k.Ahead,
                CourseStep.Finish k => k.Ahead,
                CourseStep.Hazard k => k.Ahead,
                CourseStep.SideRoad k => k.Ahead,
                CourseStep.Crossing k => k.Ahead,
                CourseStep.Bridge k => k.Ahead,
                CourseStep.Station k => k.Ahead,
                _ => null,
            };
            if (steps[i] is CourseStep.Mark m) marks[m.Name] = here;
            along[i] = ahead is float ahead1 ? MathF.Min(here + ahead1, c.Length) : here;
            if (ahead is not null || steps[i] is CourseStep.Mark) places[i] = c.At(along[i], 0f);
        }
        marks[CoursePlace.End] = c.Length;
        for (int i = 0; i < steps.Count; i++)
            if (steps[i] is CourseStep.Traffic t && marks.TryGetValue(t.From.Mark, out float at))
            {
                along[i] = Math.Clamp(at + t.From.Metres, 0f, c.Length);
                places[i] = c.At(along[i], t.Oncoming ? -c.LaneOffset : c.LaneOffset);
            }
        return places;
    }

    /// <summary>The route built as its level scene builds it, into a scene of its own (not live: safe on this thread),
    /// taken apart into its drawn parts.</summary>
    private static List<DrawnPart> Build(RouteLevelPlan plan)
    {
        var scene = new Scene("EditorRoute");
        var root = scene.CreateObject("Route");
        var label = scene.CreateObject("Title").AddComponent(new Label());
        var camera = scene.CreateObject("Camera");
        RouteLevelBuilder.Fill(root, 0, plan, scenery: true, Coin.Value, Array.Empty<PlayerControllerNew>(), label, camera);
        var parts = new List<DrawnPart>();
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            if (r.Mesh is null || !r.Enabled || !r.Owner.ActiveSelf || !Active(r.Owner, root)) continue;
            if (!Matrix4x4.Decompose(r.Transform.WorldMatrix, out var scale, out var rotation, out var position)) continue;
            parts.Add(new DrawnPart(r.Mesh, r.DrawnMaterial, position, rotation, scale));
        }
        return parts;
    }

    private static bool Active(SceneObject o, SceneObject root)
    {
        for (var p = o.Parent; p is not null && p != root; p = p.Parent)
            if (!p.ActiveSelf) return false;
        return true;
    }

    /// <summary>The quick picture: the road and what lies on it, flat, in one mesh.</summary>
    private static Mesh Preview(RouteCourse c)
    {
        var b = new MeshBuilder();
        var points = c.Points;
        b.Ribbon(points, new[] { c.RoadWidth + 1.2f }, null, Palette.AsphaltDark.Scaled(0.8f));
        foreach (float off in new[] { -c.HalfWidth, 0f, c.HalfWidth })
        {
            var line = new Vector3[points.Count];
            for (int i = 0; i < line.Length; i++) line[i] = c.At(i * RouteCourse.Step, off, 0.05f);
            b.Ribbon(line, new[] { off == 0f ? 0.25f : 0.35f }, null, off == 0f ? Palette.RoadYellow : Palette.RoadLine);
        }
        void Across(float s, float depth, Rgba color, float width)
        {
            var p = new List<Vector3> { c.At(s, 0f, 0.1f), c.At(s + depth, 0f, 0.1f) };
            b.Ribbon(p, new[] { width }, null, color);
        }
        foreach (var row in c.Coins)
            for (int i = 0; i < row.Count; i++)
            {
                float s = row.S + i * row.Spacing;
                var at = c.DrivePoint(s) + new Vector3(0f, 0.15f, 0f);
                b.Box(at, new Vector3(1f, 0.1f, 1f), Palette.Coin);
            }
        foreach (float s in c.Checkpoints) Across(s, 2f, Palette.Sky, c.RoadWidth);
        foreach (float s in c.Stops) Across(s, 14f, Palette.Go.Scaled(0.8f), c.HalfWidth);
        foreach (var h in c.Hazards)
        {
            var p = new List<Vector3> { c.At(h.S, (int)h.Side * c.LaneOffset, 0.12f), c.At(h.S + h.Length, (int)h.Side * c.LaneOffset, 0.12f) };
            b.Ribbon(p, new[] { c.HalfWidth }, null, Palette.Stop);
        }
        Across(c.FinishS, 3f, Rgba.White, c.RoadWidth);
        return b.Build("editor-course-preview");
    }
}
