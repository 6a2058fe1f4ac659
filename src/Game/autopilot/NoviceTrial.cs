using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Game.Garage;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using BusBay.Game.Parking;
using BusBay.Game.Route;
using BusBay.Game.Scenes;
using BusBay.Game.State;

namespace BusBay.Game.Autopilot;

/// <summary>How one beginner's run of a level went.</summary>
/// <param name="Finished">The level was completed (continues paid from the coins it was given).</param>
/// <param name="Contacts">Fail-zone contacts on the way.</param>
/// <param name="Seconds">Game seconds from the start to the booked completion (or to the end of the run).</param>
/// <param name="Places">Where each contact happened: metres along the level's road, and x, z.</param>
/// <param name="Kinds">What was touched at each contact ("Barrier", "Obstacle", "CarParkZone", ...).</param>
public readonly record struct NoviceRunResult(bool Finished, int Contacts, double Seconds, IReadOnlyList<Vector3> Places,
    IReadOnlyList<string> Kinds)
{
    /// <summary>Finished with no fail contact at all.</summary>
    public bool Clean => Finished && Contacts == 0;
}

/// <summary>
/// Runs a level headless with a <see cref="NoviceDriver"/> at the wheel, as a player with coins to spare: every
/// continue offered is taken, every other panel is left as it comes. One run per call; the game's shared state is
/// the process's, so runs in parallel need processes of their own.
/// </summary>
public static class NoviceTrial
{
    public const float FrameTime = 1f / 30f;
    public const int CoinsGiven = 100_000;

    public static NoviceRunResult Parking(int level, int seed, int bus = 0, float limitSeconds = 300f)
    {
        var store = SavedSettings.InMemory();
        var app = BusBayGame.Create(store, seed: seed);
        store.SetInt(Keys.TotalScore, CoinsGiven);
        app.Scenes.Mode = BackgroundLoadMode.Inline;
        LevelSelection1.LevelNo = level;
        Store.counter = bus;
        var h = new Harness(app, FrameTime);
        h.Load(BuildList.ParkingLevels);
        var places = new List<Vector3>();
        var kinds = new List<string>();
        Scene? scene = null;
        GamePlay gp = null!;
        FailContacts contacts = null!;
        double start = app.Clock.GameTime;
        var course = app.Catalog().ParkingLayout(level).Course;
        int frames = (int)(limitSeconds / FrameTime);
        bool finished = false;
        for (int i = 0; i < frames; i++)
        {
            if (h.Scene != scene)
            {
                // A continue before the first checkpoint starts the level again: the new driver carries on.
                if (scene is not null)
                {
                    places.AddRange(contacts.Places);
                    kinds.AddRange(contacts.Kinds);
                }
                scene = h.Scene;
                gp = h.Script<GamePlay>();
                contacts = gp.DrivenBus!.AddComponent(new FailContacts());
                h.Object("GameManager").AddComponent(new NoviceParking { seed = seed * 7919 + i });
            }
            h.Step();
            if (h.Stored(Keys.ParkingLevel(level)) == 1) { finished = true; break; }
            if (gp.failPanel.ActiveSelf || GamePlay.isFailed) break;
            if (gp.Coin_Info_Panel.ActiveSelf && Parkingg.counterr < 3) TryPress(h, "CheckPoints.Spent_Coins");
        }
        places.AddRange(contacts.Places);
        kinds.AddRange(contacts.Kinds);
        return new NoviceRunResult(finished, places.Count, app.Clock.GameTime - start, Along(places, Positions(course)), kinds);
    }

    public static NoviceRunResult Route(int index, int seed, int bus = 0, float limitSeconds = 400f)
    {
        var store = SavedSettings.InMemory();
        var app = BusBayGame.Create(store, seed: seed);
        store.SetInt(Keys.TotalScore, CoinsGiven);
        app.Scenes.Mode = BackgroundLoadMode.Inline;
        LevelSelection2.LevelNo = index;
        Store.counter = bus;
        var h = new Harness(app, FrameTime);
        h.Load(BuildList.RouteLevels);
        var gp = h.Script<GamePlayNew>();
        var contacts = gp.ActiveBus.AddComponent(new FailContacts());
        var handler = gp.ActiveBus.GetComponent<PlayerControllerNew>()!;
        gp.Owner.AddComponent(new NoviceRoute { controller = gp, seed = seed });
        double start = app.Clock.GameTime;
        var line = gp.Level[index].GetComponent<RouteLevel>()!.driveLine;
        int frames = (int)(limitSeconds / FrameTime);
        bool finished = false;
        for (int i = 0; i < frames; i++)
        {
            h.Step();
            if (handler.Finished) { finished = true; break; }
            if (gp.failPanel.ActiveSelf) break;
            if (gp.chancePanel.ActiveSelf) TryPress(h, "GamePlayNew.ResetPosition");
        }
        return new NoviceRunResult(finished, contacts.Places.Count, app.Clock.GameTime - start, Along(contacts.Places, line), contacts.Kinds);
    }

    /// <summary>Presses a button when it can be pressed (not while a loading card covers it).</summary>
    private static void TryPress(Harness h, string handler)
    {
        foreach (var b in h.ButtonsBoundTo(handler))
            if (b.CanPress && h.App.Ui.HitTest(h.Scene, b.Owner.GetComponent<BusBay.Engine.UI.UiRect>()?.Center ?? Vector2.Zero) == b)
            {
                h.Press(handler);
                return;
            }
    }

    private static Vector3[] Positions(IReadOnlyList<CoursePoint> course)
    {
        var p = new Vector3[course.Count];
        for (int i = 0; i < p.Length; i++) p[i] = course[i].Position;
        return p;
    }

    /// <summary>Each place as (metres along the line at its nearest point, x, z).</summary>
    private static List<Vector3> Along(List<Vector3> places, IReadOnlyList<Vector3> line)
    {
        var result = new List<Vector3>(places.Count);
        foreach (var place in places)
        {
            float s = 0f, bestS = 0f, best = float.MaxValue;
            for (int i = 0; i < line.Count; i++)
            {
                if (i > 0) s += Vector2.Distance(new Vector2(line[i - 1].X, line[i - 1].Z), new Vector2(line[i].X, line[i].Z));
                float d = Vector2.DistanceSquared(new Vector2(line[i].X, line[i].Z), new Vector2(place.X, place.Z));
                if (d < best) { best = d; bestS = s; }
            }
            result.Add(new Vector3(bestS, place.X, place.Z));
        }
        return result;
    }
}
