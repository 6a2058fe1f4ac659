using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Engine.Storage;
using BusBay.Game.Aids;
using BusBay.Game.Content;
using Xunit;

namespace BusBay.Game.Tests;

/// <summary>The parking sensors' gaps and stages, the reversing camera's lines and the readout's texts.</summary>
public class DriverAidsTests
{
    // A 12 m × 2.5 m bus, its rear axle at the origin facing +z: the rear bumper at z = −3, the front at z = 9.
    private const float Length = 12f, Width = 2.5f, Height = 3.2f, Rear = 3f, Step = 0.35f;

    private static ParkingSensors.Body Bus(float yaw = 0f, Vector3 at = default) =>
        new(at, MathX.Euler(0f, yaw, 0f), Length, Width, Height, Rear, Step);

    /// <summary>Boxes in a live scene, so their colliders have their world boxes.</summary>
    private static List<Collider> Boxes(params (Vector3 Center, Vector3 Size, Vector3 Euler, bool Trigger, string Tag)[] boxes)
    {
        var app = new App(SavedSettings.InMemory(), seed: 1);
        app.Scenes.Add("Boxes", s =>
        {
            for (int i = 0; i < boxes.Length; i++)
            {
                var o = s.CreateObject("Box" + i, boxes[i].Center);
                o.Transform.Rotation = MathX.Euler(boxes[i].Euler);
                o.Tag = boxes[i].Tag;
                o.AddComponent(new BoxCollider { Size = boxes[i].Size, IsTrigger = boxes[i].Trigger });
            }
        });
        app.Start("Boxes");
        app.Step(1f / 60f);
        return app.Scenes.Active!.FindComponents<Collider>().ToList();
    }

    private static SensorReading Measure(ParkingSensors.Body bus, List<Collider> colliders)
    {
        var reading = SensorReading.Empty;
        ParkingSensors.Measure(bus, colliders, null, "Failed", ref reading);
        return reading;
    }

    private static (Vector3, Vector3, Vector3, bool, string) Wall(Vector3 center, Vector3 size) => (center, size, Vector3.Zero, false, "Untagged");

    [Theory]
    // A wall across the back, 1 m behind the bumper: all three rear segments read 1 m; nothing at the front.
    [InlineData(1f)]
    [InlineData(0.2f)]
    [InlineData(2.5f)]
    public void A_wall_behind_reads_its_gap_on_every_rear_segment(float gap)
    {
        var reading = Measure(Bus(), Boxes(Wall(new Vector3(0f, 1.5f, -Rear - gap - 0.25f), new Vector3(6f, 3f, 0.5f))));
        Assert.Equal(gap, reading.RearLeft, 3);
        Assert.Equal(gap, reading.RearMiddle, 3);
        Assert.Equal(gap, reading.RearRight, 3);
        Assert.Equal(SensorReading.None, reading.Front);
    }

    [Fact]
    public void A_post_off_the_front_right_corner_reads_on_that_corner_by_its_true_distance()
    {
        // A 0.4 m post whose near corner is 1 m right and 1 m ahead of the front right corner: √2 m away.
        var reading = Measure(Bus(), Boxes(Wall(new Vector3(Width / 2f + 1.2f, 1f, Length - Rear + 1.2f), new Vector3(0.4f, 2f, 0.4f))));
        Assert.Equal(MathF.Sqrt(2f), reading.FrontRight, 3);
        // The rest of the front sees it further off (the bus is narrower than the sensors' range).
        Assert.True(reading.FrontLeft > reading.FrontMiddle && reading.FrontMiddle > reading.FrontRight);
        Assert.Equal(SensorReading.None, reading.Rear);
    }

    [Fact]
    public void The_footprint_turns_with_the_bus()
    {
        // Facing +x (yaw 90) the rear bumper is at x = −3: a wall 0.8 m beyond it, across the bus.
        var reading = Measure(Bus(90f), Boxes(Wall(new Vector3(-Rear - 0.8f - 0.25f, 1.5f, 0f), new Vector3(0.5f, 3f, 6f))));
        Assert.Equal(0.8f, reading.RearMiddle, 3);
        Assert.Equal(SensorReading.None, reading.Front);
        // A wall along the left side (now +z is the left), 0.5 m off: the left corners read it.
        var side = Measure(Bus(90f), Boxes(Wall(new Vector3(3f, 1.5f, Width / 2f + 0.5f + 0.25f), new Vector3(14f, 3f, 0.5f))));
        Assert.Equal(0.5f, side.FrontLeft, 3);
        Assert.Equal(0.5f, side.RearLeft, 3);
        // The right-hand thirds of the ends see it across two thirds of the bus's width (the wall runs past both ends).
        Assert.Equal(0.5f + Width * 2f / 3f, side.FrontRight, 3);
        Assert.Equal(0.5f + Width * 2f / 3f, side.RearRight, 3);
    }

    [Fact]
    public void What_the_bus_drives_on_or_passes_under_is_no_obstacle_and_only_fail_zones_of_the_triggers_count()
    {
        var colliders = Boxes(
            // The road slab under the bus and a ramp rising ahead.
            Wall(new Vector3(0f, -0.25f, 3f), new Vector3(20f, 0.5f, 30f)),
            (new Vector3(0f, 0.55f, 14f), new Vector3(6f, 0.4f, 8f), new Vector3(-10f, 0f, 0f), false, "Untagged"),
            // A kerb lower than the step, alongside.
            Wall(new Vector3(Width / 2f + 0.5f, 0.1f, 3f), new Vector3(0.3f, 0.2f, 12f)),
            // A gantry beam over the front, above the roof.
            Wall(new Vector3(0f, Height + 1.5f, 8f), new Vector3(8f, 0.6f, 0.6f)),
            // A coin just behind: a trigger of another kind.
            (new Vector3(0f, 1f, -Rear - 0.5f), Vector3.One, Vector3.Zero, true, "Coin"));
        var reading = Measure(Bus(), colliders);
        Assert.Equal(SensorReading.None, reading.Nearest);
        // A block as high as the ramp's far end, where the ramp begins, is a wall.
        var block = Measure(Bus(), Boxes(Wall(new Vector3(0f, 0.6f, Length - Rear + 1f + 0.5f), new Vector3(6f, 1.2f, 1f))));
        Assert.Equal(1f, block.FrontMiddle, 3);
        // A fail zone (a trigger tagged as one) 0.4 m behind counts as a wall.
        var fail = Measure(Bus(), Boxes((new Vector3(0f, 1f, -Rear - 0.4f - 0.5f), new Vector3(4f, 2f, 1f), Vector3.Zero, true, "Failed")));
        Assert.Equal(0.4f, fail.RearMiddle, 3);
    }

    [Theory]
    [InlineData(3.5f, SensorStage.Off)]
    [InlineData(3f, SensorStage.Off)]
    [InlineData(2.9f, SensorStage.Green)]
    [InlineData(1.2f, SensorStage.Green)]
    [InlineData(1.1f, SensorStage.Yellow)]
    [InlineData(0.5f, SensorStage.Yellow)]
    [InlineData(0.49f, SensorStage.Red)]
    [InlineData(0f, SensorStage.Red)]
    [InlineData(float.PositiveInfinity, SensorStage.Off)]
    [InlineData(float.NaN, SensorStage.Off)]
    public void Stages_go_green_yellow_red_as_the_gap_closes(float gap, SensorStage stage) =>
        Assert.Equal(stage, ParkingSensors.Stage(gap));

    [Fact]
    public void The_beep_quickens_as_the_gap_closes_and_holds_one_tone_at_the_closest()
    {
        Assert.True(float.IsPositiveInfinity(ParkingSensors.BeepPeriod(3f)));
        Assert.Equal(0f, ParkingSensors.BeepPeriod(0.2f));
        float last = float.MaxValue;
        for (float gap = 2.95f; gap >= 0.3f; gap -= 0.05f)
        {
            float period = ParkingSensors.BeepPeriod(gap);
            Assert.InRange(period, ParkingSensors.FastestPeriod, ParkingSensors.SlowestPeriod);
            Assert.True(period < last, $"at {gap} m");
            last = period;
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(-33f)]
    public void The_steering_lines_are_where_the_bus_backs_to(float steer)
    {
        // Reverse a bicycle model as the vehicle integrates it (heading turned by d·tan δ / wheelbase, the rear axle
        // moved along the heading) and compare where its rear corners end up with the guide's paths.
        const float wheelbase = 6f;
        var left = new Vector2[5];
        var right = new Vector2[5];
        ReversingGuide.CornerPaths(steer, wheelbase, Rear, Width, left, right);
        var pos = Vector2.Zero;
        float heading = 0f; // radians, turning towards +x
        float tan = MathF.Tan(steer * MathF.PI / 180f);
        const int steps = 4000;
        float step = -ReversingGuide.PathLength / steps;
        for (int i = 0; i <= steps; i++)
        {
            float s = -i * step;
            int k = (int)MathF.Round(s / ReversingGuide.PathLength * (left.Length - 1));
            if (MathF.Abs(s - k * ReversingGuide.PathLength / (left.Length - 1)) < 1e-4f)
            {
                var fwd = new Vector2(MathF.Sin(heading), MathF.Cos(heading));
                var rightDir = new Vector2(fwd.Y, -fwd.X);
                var rl = pos - fwd * Rear - rightDir * (Width / 2f);
                var rr = pos - fwd * Rear + rightDir * (Width / 2f);
                Assert.Equal(rl.X, left[k].X, 2);
                Assert.Equal(rl.Y, left[k].Y, 2);
                Assert.Equal(rr.X, right[k].X, 2);
                Assert.Equal(rr.Y, right[k].Y, 2);
            }
            heading += step * tan / wheelbase;
            pos += new Vector2(MathF.Sin(heading), MathF.Cos(heading)) * step;
        }
        // The turning circle is the vehicle's own.
        if (steer != 0f) Assert.Equal(wheelbase / tan, ReversingGuide.TurnCentreX(steer, wheelbase), 3);
    }

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(-12.4f, "12")]
    [InlineData(59.6f, "60")]
    [InlineData(500f, "199")]
    [InlineData(float.NaN, "0")]
    public void Speeds_read_in_whole_kmh_either_way(float kmh, string text) => Assert.Equal(text, AidTexts.Speed(kmh));

    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(65.9f, "1:05")]
    [InlineData(600f, "10:00")]
    [InlineData(1e9f, "99:59")]
    [InlineData(-3f, "0:00")]
    public void Times_read_in_minutes_and_seconds(float seconds, string text) => Assert.Equal(text, AidTexts.Time(seconds));

    [Theory]
    [InlineData(3f, false, "D")]
    [InlineData(-1f, true, "R")]
    [InlineData(0f, false, "N")]
    [InlineData(0.02f, false, "N")]
    // Standing with reverse in: the brake will back the bus up, and the read-out says so before it moves.
    [InlineData(0f, true, "R")]
    public void The_gear_is_d_r_or_n_when_stopped(float speed, bool inReverse, string gear) => Assert.Equal(gear, AidTexts.Gear(speed, inReverse));

    [Fact]
    public void The_readout_picks_its_texts_from_tables_so_driving_allocates_none()
    {
        Assert.Same(AidTexts.Speed(42f), AidTexts.Speed(41.8f));
        Assert.Same(AidTexts.Time(75.2f), AidTexts.Time(75.7f));
    }
}
