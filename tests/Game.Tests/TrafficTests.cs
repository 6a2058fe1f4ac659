/*
 * Runs route levels headlessly through RouteFixture and judges the traffic by what its cars
 * report: path position S, Speed, Waiting time and whether the bumper is still active. A test on a
 * running level builds a fixture, fetches the cars with Traffic, places the bus with Park, by hand
 * or under RouteAutopilot, steps simulated time and then asserts. A touch switches a bumper off,
 * so an active one is the evidence that a car was never hit. Planned lanes, junctions, roundabouts
 * and bridges come from StreetPlan.Of, which gives null for a course without traffic. The last
 * test needs no level and checks TrafficPath's arithmetic alone.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Testing;
using BusBay.Game.Autopilot;
using BusBay.Game.Content;
using BusBay.Game.Route;

namespace BusBay.Game.Tests;

/// <summary>The traffic of the routes that have it: cars drive their lanes, keep clear of the bus, give way where
/// they must, fail the run as a fail zone when touched, and repeat exactly from run to run.</summary>
public class TrafficTests
{
    /// <summary>
    /// Indices into RouteLevels.All, counted from zero, so 10 is the route that a failure message
    /// calls route 11. The tests using them rely on what that level contains, such as a first
    /// junction or a first bridge, so reordering the levels means changing these too.
    /// </summary>
    private const int RushHour = 10, Roundabouts = 11, RiverBridges = 12, StormNight = 14;

    /// <summary>
    /// Yields the index of each level whose layout has a street plan, so a route that gains traffic
    /// is tested without a change here. The indices come out in ascending order, which the
    /// comparison between one route and the next depends on.
    /// </summary>
    public static IEnumerable<object[]> TrafficLevels() =>
        Enumerable.Range(0, RouteLevels.Count).Where(i => StreetPlan.Of(RouteLevels.All[i].Layout()) is not null).Select(i => new object[] { i });

    /// <summary>
    /// Works only on a level that has a "Traffic" object with the component; on another the lookup
    /// throws instead of returning null.
    /// </summary>
    private static RouteTraffic Traffic(RouteFixture f) => f.LevelRoot.Find("Traffic")!.GetComponent<RouteTraffic>()!;

    /// <summary>
    /// Matches the start of the path's name, so one prefix can gather cars from several paths. The
    /// query is lazy and runs again at each enumeration, hence the ToList in tests that use the
    /// result repeatedly.
    /// </summary>
    private static IEnumerable<TrafficCar> Lane(RouteTraffic t, string prefix) => t.cars.Where(c => c.Path.Name.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>Stands the bus on the course at <paramref name="s"/>, <paramref name="lateral"/> metres right of the centre
    /// line, facing along it, frozen as a panel leaves it.</summary>
    private static RouteCourse Park(RouteFixture f, float s, float lateral)
    {
        // Position and yaw are written straight to the transform, so a second call simply moves
        // the bus on, as the give-way tests do to send it away.
        var course = RouteLevels.All[LevelNo(f)].Layout();
        f.Bus.Transform.Position = course.At(s, lateral);
        f.Bus.Transform.Rotation = MathX.Euler(0f, course.YawAt(s), 0f);
        f.Body.IsKinematic = true;
        return course;
    }

    /// <summary>
    /// The number is static menu state and not part of the fixture, so Park uses the course of
    /// whichever level that state currently names.
    /// </summary>
    private static int LevelNo(RouteFixture f) => BusBay.Game.Menus.LevelSelection2.LevelNo;

    [Theory]
    [MemberData(nameof(TrafficLevels))]
    public void Cars_and_vans_drive_their_lanes_and_each_carries_a_fail_zone_on_its_body(int level)
    {
        var f = new RouteFixture(level);
        var t = Traffic(f);
        Assert.True(t.cars.Length >= 10, $"only {t.cars.Length} cars");
        Assert.Contains(t.cars, c => c.kind == TrafficKind.Van);
        foreach (var car in t.cars)
        {
            Assert.Equal("Failed", car.bumper.Tag);
            var box = car.bumper.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            Assert.True(car.bumper.ActiveInHierarchy);
        }
        // Kept in the order of t.cars, because the count below pairs each car with its start by
        // index.
        var start = t.cars.Select(c => c.Transform.Position).ToArray();
        f.H.Seconds(20f);
        // Parked cars count as moved, since they are meant to stand. The distance is a straight
        // line, so a car on a loop that is back near its start counts as still; asking only for
        // more than half leaves room for that and for queues.
        int moved = t.cars.Where((c, i) => c.Parked || Vector3.Distance(c.Transform.Position, start[i]) > 15f).Count();
        Assert.True(moved * 2 > t.cars.Length, $"{moved} of {t.cars.Length} cars moved");
        // On the road, on their lane: every car stands on its path.
        foreach (var car in t.cars.Where(c => !c.Parked))
        {
            car.Path.Sample(car.S, out var p, out _);
            Assert.True(Vector3.Distance(p, car.Transform.Position) < 0.01f);
        }
        Assert.False(f.Gp.chancePanel.ActiveSelf || f.Gp.failPanel.ActiveSelf);
        Assert.Equal(0, f.H.App.ScriptErrors);
    }

    [Fact]
    public void Each_route_with_traffic_carries_at_least_as_much_as_the_one_before_it()
    {
        // Starting at zero lets the first route pass whatever it carries, and equal counts pass
        // too.
        int before = 0;
        foreach (var args in TrafficLevels())
        {
            int level = (int)args[0];
            var streets = StreetPlan.Of(RouteLevels.All[level].Layout())!;
            int cars = streets.Lanes.Sum(l => l.Cars + l.Vans);
            Assert.True(cars >= before, $"route {level + 1} has {cars} cars, fewer than the {before} of the route before");
            before = cars;
        }
        // Here before holds the last route's count, which the loop has shown to be the highest.
        Assert.True(before >= 20);
    }

    [Fact]
    public void Traffic_repeats_exactly_for_its_seed_while_the_autopilot_drives()
    {
        // Each call builds its own fixture and flattens four numbers per car into one array. The
        // arrays are compared element by element with no tolerance, so a single differing float in
        // one car fails the test.
        float[] Run()
        {
            var f = new RouteFixture(StormNight);
            f.H.Object("GameController").AddComponent(new RouteAutopilot { controller = f.Gp });
            f.H.Seconds(45f);
            return Traffic(f).cars.SelectMany(c => new[] { c.S, c.Speed, c.Transform.Position.X, c.Transform.Position.Z }).ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void The_autopilot_waits_behind_traffic_in_its_way_and_still_finishes_touching_no_car()
    {
        var f = new RouteFixture(StormNight);
        var t = Traffic(f);
        var pilot = f.H.Object("GameController").AddComponent(new RouteAutopilot { controller = f.Gp });
        // The two minima start at the largest float so that the first reading replaces them.
        float held = 0f, closest = float.MaxValue, slowest = float.MaxValue;
        var busBox = f.Bus.GetComponent<BoxCollider>()!;
        // The condition also does the measuring. It adds one FrameTime per call, so held is a time
        // in seconds only while Until asks once per frame.
        f.Until(() =>
        {
            if (pilot.Follower is { } follower)
            {
                if (follower.SpeedLimit < RouteLevels.All[StormNight].TopSpeed * 0.5f) held += f.H.FrameTime;
                slowest = MathF.Min(slowest, follower.SpeedLimit);
            }
            foreach (var car in t.cars)
            {
                if (car.Parked) continue;
                // Measured from the car's origin to the middle of the bus's box, so the 12 m limit
                // below includes half the bus and is not the gap between them.
                float d = Vector3.Distance(car.Transform.Position, busBox.WorldBox.Center);
                if (d < closest) closest = d;
            }
            // Stops on any outcome, so a touched car ends the run at once and the completePanel
            // check reports it without using up the 240 s.
            return f.Gp.completePanel.ActiveSelf || f.Gp.chancePanel.ActiveSelf || f.Gp.failPanel.ActiveSelf;
        }, 240f);
        Assert.True(f.Gp.completePanel.ActiveSelf);
        Assert.True(held > 1f, $"the autopilot slowed for traffic for only {held:0.0} s (slowest {slowest:0.0} m/s)");
        Assert.All(t.cars, c => Assert.True(c.bumper.ActiveSelf, $"{c.Owner.Name} was touched"));
        // Shows that the bus really met traffic; on an empty road, touching no car would prove
        // nothing.
        Assert.True(closest < 12f, $"no car ever came closer than {closest:0} m");
    }

    [Fact]
    public void Touching_a_car_spends_a_chance_once_and_the_next_car_fails_the_run()
    {
        var f = new RouteFixture(RushHour, coins: 100);
        var t = Traffic(f);
        Assert.Equal(1, f.Handler.totalChances);
        var first = t.cars[0];
        f.DriveInto(first.bumper);
        Assert.True(f.Gp.chancePanel.ActiveSelf);
        Assert.True(f.Body.IsKinematic);
        Assert.False(first.bumper.ActiveSelf);
        Assert.True(first.Owner.ActiveSelf, "the car itself stays on the road");
        Assert.Equal(0, f.Handler.totalChances);

        // Going on releases the frozen body and costs 50 of the 100 coins the fixture began with.
        f.H.Press("GamePlayNew.ResetPosition");
        Assert.False(f.Body.IsKinematic);
        Assert.Equal(50, f.H.Stored("TotalScore"));
        // The spent car counts for nothing again; another one fails the run.
        f.DriveInto(first.bumper);
        Assert.False(f.Gp.chancePanel.ActiveSelf);
        // Must be a different car, because the first one's bumper is already off and can no longer
        // count.
        var second = t.cars.First(c => c != first && !c.Parked);
        f.DriveInto(second.bumper);
        Assert.False(second.bumper.ActiveSelf);
        Assert.False(f.Gp.chancePanel.ActiveSelf);
        // The fail panel is looked for only after a wait, while the check above shows that no
        // second chance was offered.
        f.H.Seconds(2.6f);
        Assert.True(f.Gp.failPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(RushHour, 300f)]
    [InlineData(StormNight, 500f)]
    public void Oncoming_traffic_stops_short_of_a_paused_bus_in_its_lane_and_waits(int level, float s)
    {
        var f = new RouteFixture(level);
        var course = RouteLevels.All[level].Layout();
        // Lateral is metres to the right of the centre line, so this is 1.4 m in from the left
        // edge: a half width of 4 would give -2.6.
        f.Bus.Transform.Position = course.At(s, -course.HalfWidth + 1.4f);
        f.Bus.Transform.Rotation = MathX.Euler(0f, course.YawAt(s), 0f);
        // Pausing freezes the bus, but the cars drive on; otherwise none could build up the
        // Waiting time checked below.
        f.Gp.GamePause();
        var t = Traffic(f);
        var busBox = f.Bus.GetComponent<BoxCollider>()!;
        f.H.Seconds(60f);
        Assert.True(f.Gp.pausePanel.ActiveSelf);
        Assert.True(f.Body.IsKinematic);
        Assert.All(t.cars, c => Assert.True(c.bumper.ActiveSelf, $"{c.Owner.Name} reached the bus"));
        // A second, direct check: the bumpers tell of touches during the minute, this compares the
        // boxes as they stand at the end.
        Assert.All(t.cars, c => Assert.False(Obb.Overlap(busBox.WorldBox, c.bumper.GetComponent<BoxCollider>()!.WorldBox)));
        // Somebody came up behind the bus and is waiting there, close but not touching.
        var waiting = Lane(t, "lane1").Where(c => !c.Parked && c.Waiting > 10f).ToList();
        Assert.NotEmpty(waiting);
        // Distance between the two origins, so the 30 m includes part of the bus and of the car.
        float nearest = waiting.Min(c => Vector3.Distance(c.Transform.Position, f.Bus.Transform.Position));
        Assert.True(nearest < 30f, $"the nearest waiting car is {nearest:0} m away");
        Assert.False(f.Gp.chancePanel.ActiveSelf);
    }

    [Fact]
    public void Cross_traffic_waits_at_its_stop_line_while_the_bus_comes_up_and_crosses_once_it_has_gone()
    {
        var f = new RouteFixture(RushHour);
        var t = Traffic(f);
        var junction = t.Junctions[0];
        var crossing = Lane(t, "crossing1").ToList();
        Assert.NotEmpty(crossing);
        // The bus is frozen 30 m short of the junction, so the cars have to give way to one that
        // is near but never arrives.
        Park(f, junction.CourseS - 30f, 2f);
        f.H.Seconds(40f);
        foreach (var car in crossing)
        {
            var line = car.Path.GiveWays[0];
            Assert.True(car.Parked || car.S < line.S, $"{car.Owner.Name} crossed in front of the bus");
        }
        // S is the car's middle, so half its length comes off to get the gap from its nose to the
        // line: line at 50, car at 47, half length 2.2 leaves 0.8 m.
        Assert.Contains(crossing, c => !c.Parked && c.Waiting > 5f && c.Path.GiveWays[0].S - c.S - c.halfLength < 1.5f);

        Park(f, junction.CourseS + 300f, 2f);
        // Passing ReleaseS, beyond the stop line, is what counts as having crossed; one car doing
        // so is enough.
        Assert.True(f.H.StepUntil(() => crossing.Any(c => !c.Parked && c.S > c.Path.GiveWays[0].ReleaseS), 30f), "nobody crossed");
    }

    [Fact]
    public void Cars_on_a_roundabout_give_way_to_the_bus_coming_on_and_go_round_again_once_it_is_away()
    {
        var f = new RouteFixture(Roundabouts);
        var t = Traffic(f);
        var ring = Lane(t, "ring1").ToList();
        Assert.NotEmpty(ring);
        var streets = StreetPlan.Of(RouteLevels.All[Roundabouts].Layout())!;
        var rb = streets.Roundabouts[0];
        Park(f, rb.EntryS - 25f, 1.9f);
        f.H.Seconds(40f);
        // Every car on the ring has come round to the give-way line and stands there: none is on the bus's way on.
        var line = ring[0].Path.GiveWays[0];
        foreach (var car in ring)
        {
            Assert.True(car.Speed < 0.05f, $"{car.Owner.Name} still drives at {car.Speed:0.0} m/s");
            // Ahead measures forward round the loop. On a 60 m ring with the line at 10 and the
            // release at 25, a car at 12 is 2 m past and fails, while one waiting at 8 is 58 m
            // past and passes.
            float past = car.Path.Ahead(line.S, car.S);
            Assert.False(past < car.Path.Ahead(line.S, line.ReleaseS), $"{car.Owner.Name} stands on the bus's way on");
        }
        Park(f, rb.ExitS + 200f, 1.9f);
        f.H.Seconds(5f);
        Assert.Contains(ring, c => c.Speed > 3f);
    }

    [Fact]
    public void Oncoming_traffic_lets_the_bus_over_a_narrow_bridge_first_and_crosses_after_it()
    {
        var f = new RouteFixture(RiverBridges);
        var t = Traffic(f);
        var course = RouteLevels.All[RiverBridges].Layout();
        var bridge = StreetPlan.Of(course)!.Bridges[0];
        // Walks the deck in 1 m steps along the lane line. A car on that line is at most 0.5 m
        // from a sample, and the 1.5 m radius also covers a last stretch shorter than one step.
        bool OnDeck(TrafficCar c)
        {
            if (c.Parked) return false;
            var p = c.Transform.Position;
            for (float s = bridge.S0; s <= bridge.S1; s += 1f)
                if (Vector3.Distance(course.At(s, course.LaneOffset), p) < 1.5f) return true;
            return false;
        }
        // The bus waits at the start: the oncoming cars queue at the far end of the first bridge.
        f.Body.IsKinematic = true;
        // Looks after each of the 3000 steps, since a car could cross unseen between sparser
        // checks.
        for (int i = 0; i < 60 * 50; i++)
        {
            f.H.Step();
            Assert.DoesNotContain(t.cars, OnDeck);
        }
        // Shows that the deck stayed empty because cars were queueing, not because none came.
        Assert.Contains(t.cars, c => !c.Parked && c.Waiting > 20f);
        Park(f, bridge.S1 + 120f, 2f);
        Assert.True(f.H.StepUntil(() => t.cars.Any(OnDeck), 40f), "no car came over the bridge after the bus");
    }

    [Fact]
    public void Steady_frames_with_the_heaviest_traffic_allocate_nothing()
    {
        var f = new RouteFixture(StormNight);
        f.H.Object("GameController").AddComponent(new RouteAutopilot { controller = f.Gp });
        // This drive is the warm-up, which is why the measurement asks for no warm-up frames of
        // its own.
        f.H.Seconds(30f);
        var cost = FrameCost.Measure(f.App, 1f / 60f, warmupFrames: 0, frames: 900);
        Assert.Equal(0L, cost.AllocatedBytes);
        // A panel on screen would mean that the frames measured were not all of normal driving.
        Assert.False(f.Gp.chancePanel.ActiveSelf || f.Gp.failPanel.ActiveSelf);
    }

    [Fact]
    public void The_storm_night_is_darker_than_the_city_night_and_lit_ahead_of_the_bus_under_rain_that_follows_it()
    {
        var city = new RouteFixture(9);
        var cityAmbient = city.H.Scene.Lighting.SkyAmbient;
        Assert.Null(city.LevelRoot.Find("Headlights"));
        Assert.Null(city.LevelRoot.Find("Rain"));

        var f = new RouteFixture(StormNight);
        var lighting = f.H.Scene.Lighting;
        Assert.True(lighting.SkyAmbient.R < cityAmbient.R && lighting.SkyAmbient.B < cityAmbient.B);
        Assert.True(lighting.FogEnd < city.H.Scene.Lighting.FogEnd);
        f.H.Object("GameController").AddComponent(new RouteAutopilot { controller = f.Gp });
        f.H.Seconds(20f);
        var bus = f.Bus.Transform;
        var v = f.Bus.GetComponent<BusBay.Engine.Driving.VehicleController>()!;
        // The bus's origin lies RearOverhang ahead of its tail, so a length of 12 with an overhang
        // of 3 puts the nose 9 m ahead of it.
        var nose = bus.Position + bus.Forward * (v.Length - v.RearOverhang);
        foreach (var (name, ahead) in new[] { ("Near", 5f), ("Far", 15f) })
        {
            var light = f.LevelRoot.Find("Headlights")!.Find(name)!;
            Assert.Equal(BusBay.Engine.Rendering.LightKind.Point, light.GetComponent<BusBay.Engine.Rendering.Light>()!.Kind);
            var flat = light.Transform.Position - nose;
            // Dropping the height and projecting on Forward leaves only the distance ahead, so
            // neither the lamp's height nor a sideways offset matters.
            flat.Y = 0f;
            Assert.InRange(Vector3.Dot(flat, bus.Forward), ahead - 1f, ahead + 1f);
        }
        var rain = f.LevelRoot.Find("Rain")!.Transform.Position;
        Assert.InRange(MathF.Sqrt((rain.X - bus.Position.X) * (rain.X - bus.Position.X) + (rain.Z - bus.Position.Z) * (rain.Z - bus.Position.Z)), 0f, 0.5f);
    }

    [Fact]
    public void A_path_reads_back_round_a_loop_and_clamps_at_the_ends_of_an_open_lane()
    {
        // Three sides of 10 m as listed; a loop adds the closing side back to the start, hence 40
        // against 30.
        var square = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, 0) };
        var loop = new TrafficPath("loop", square, loop: true);
        Assert.Equal(40f, loop.Length, 3);
        // 45 wraps to 5, halfway up the first side.
        loop.Sample(45f, out var p, out float yaw);
        Assert.Equal(new Vector3(0, 0, 5), p);
        Assert.Equal(0f, yaw, 3);
        // -5 wraps to 35, which is 5 m into the closing side, heading towards -X.
        loop.Sample(-5f, out p, out yaw);
        Assert.Equal(new Vector3(5, 0, 0), p);
        Assert.Equal(-90f, yaw, 3);
        // From 35 to 5 is -30, and one lap of 40 makes it 10 ahead.
        Assert.Equal(10f, loop.Ahead(35f, 5f), 3);
        var open = new TrafficPath("open", square, loop: false);
        Assert.Equal(30f, open.Length, 3);
        open.Sample(99f, out p, out _);
        Assert.Equal(new Vector3(10, 0, 0), p);
        // An open lane does not wrap, so a point already passed comes out negative: 5 - 9 = -4.
        Assert.Equal(-4f, open.Ahead(9f, 5f), 3);
    }
}
