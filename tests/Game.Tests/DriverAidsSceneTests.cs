using System.Numerics;
using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Game.Aids;
using BusBay.Game.Parking;
using Xunit;

namespace BusBay.Game.Tests;

/// <summary>The driver's aids in the levels: what shows when, what the keys do, and that panels keep them out of play.</summary>
public class DriverAidsSceneTests
{
    private static DriverAids Aids(ParkingRun run) => run.Harness.Script<DriverAids>();
    private static BusSounds Sounds(ParkingRun run) => run.Harness.Script<BusSounds>();

    /// <summary>
    /// Brake is also the reverse pedal: from a standstill it backs the bus up, while a moving bus
    /// spends part of the time slowing down first. Letting go at the end does not stop the bus, so
    /// it can still be rolling back when the caller looks.
    /// </summary>
    private static void Reverse(ParkingRun run, float seconds)
    {
        run.App.Input.SetAction(GameAction.Brake, true);
        run.Harness.Seconds(seconds);
        run.App.Input.SetAction(GameAction.Brake, false);
    }

    [Fact]
    public void Driving_shows_the_readout_map_and_mirrors_and_reversing_brings_up_the_rear_camera_with_its_lines()
    {
        var run = new ParkingRun(8);
        run.Harness.Seconds(0.5f);
        var aids = Aids(run);
        Assert.True(aids.Shown);
        Assert.Equal("N", aids.gearText.Text);
        Assert.True(aids.map.Shown && aids.leftMirror.Shown && aids.rightMirror.Shown);
        Assert.False(aids.rearView.Shown);
        Assert.True(aids.map.HasMarker);

        run.App.Input.SetAction(GameAction.Accelerate, true);
        run.Harness.Seconds(2f);
        run.App.Input.SetAction(GameAction.Accelerate, false);
        Assert.Equal("D", aids.gearText.Text);
        Assert.Equal(AidTexts.Speed(run.Vehicle.SpeedKmh), aids.speedText.Text);
        Assert.NotEqual("0", aids.speedText.Text);
        // The brake held on from moving stops the bus and holds it there: no reverse, no rear camera.
        run.App.Input.SetAction(GameAction.Brake, true);
        Assert.True(run.Harness.StepUntil(() => run.Vehicle.Speed == 0f, 8f));
        run.Harness.Seconds(1.5f);
        Assert.Equal(0f, run.Vehicle.Speed);
        Assert.Equal("N", aids.gearText.Text);
        Assert.False(aids.rearView.Shown);
        // Let go and press again: reverse is in, the read-out says so and the rear camera comes up before the bus moves.
        run.App.Input.SetAction(GameAction.Brake, false);
        run.Harness.Step(3);
        run.App.Input.SetAction(GameAction.Brake, true);
        run.Harness.Step(2);
        Assert.Equal("R", aids.gearText.Text);
        Assert.True(aids.rearView.Shown);
        run.Harness.StepUntil(() => run.Vehicle.Speed < -0.3f, 8f);
        Assert.Equal("R", aids.gearText.Text);
        Assert.True(aids.rearView.Shown);
        Assert.True(aids.rearView.Mirrored);
        // Three distance lines with their ticks, and the two corner paths.
        Assert.True(aids.rearView.LineCount >= 9 + 2 * 8);
        // Let go and hold the handbrake: it stops, still in reverse, and standing there shows no rear camera.
        run.App.Input.SetAction(GameAction.Brake, false);
        run.App.Input.SetAction(GameAction.Handbrake, true);
        Assert.True(run.Harness.StepUntil(() => run.Vehicle.Speed == 0f, 10f));
        run.Harness.Step(2);
        run.App.Input.SetAction(GameAction.Handbrake, false);
        run.Harness.Step(2);
        Assert.Equal("R", aids.gearText.Text);
        Assert.False(aids.rearView.Shown);
        Assert.True(aids.Seconds > 2f);
    }

    [Fact]
    public void The_rear_camera_sits_in_a_corner_clear_of_the_middle_of_the_picture()
    {
        var run = new ParkingRun(1);
        run.Harness.Seconds(0.3f);
        var rear = Aids(run).rearView;
        // The middle third of the screen, where the chase view has the bus and the road ahead, stays clear.
        float left = rear.Center.X - rear.Size.X * 0.5f, right = rear.Center.X + rear.Size.X * 0.5f;
        Assert.True(left > BusBay.Engine.UI.Canvas.ReferenceWidth * 2f / 3f || right < BusBay.Engine.UI.Canvas.ReferenceWidth / 3f,
            $"the rear camera spans {left}–{right}");
        // Nor over the mirrors or the level's buttons on the right.
        foreach (var other in new[] { Aids(run).rightMirror, Aids(run).leftMirror, Aids(run).map })
            Assert.False(Overlap(rear, other), $"over {other.Owner.Name}");
    }

    private static bool Overlap(InsetView a, InsetView b) =>
        MathF.Abs(a.Center.X - b.Center.X) * 2f < a.Size.X + b.Size.X && MathF.Abs(a.Center.Y - b.Center.Y) * 2f < a.Size.Y + b.Size.Y;

    /// <summary>From above, the inset at the top middle would cover the bus: reversing there brings up no rear camera,
    /// and going back to the chase view brings it up again.</summary>
    [Fact]
    public void The_view_from_above_shows_the_way_back_without_the_rear_camera_over_the_bus()
    {
        var run = new ParkingRun(8);
        run.Harness.Seconds(0.5f);
        var aids = Aids(run);
        // One click goes from the chase view to the one from above.
        run.Click("GamePlay.Camera");
        run.Harness.Step(2);
        // Standing still at the start: a press of the brake puts reverse in and backs up.
        run.App.Input.SetAction(GameAction.Brake, true);
        run.Harness.StepUntil(() => run.Vehicle.Speed < -0.3f, 8f);
        Assert.Equal("R", aids.gearText.Text);
        Assert.False(aids.rearView.Shown);
        // Three views in the cycle: from above, the first click gives the side view and the second
        // the chase view.
        run.Click("GamePlay.Camera");
        run.Click("GamePlay.Camera");
        run.Harness.Step(2);
        // The brake has been held all along, so the bus is still backing up; without that, the
        // rear camera would have no reason to return.
        Assert.True(run.Vehicle.Speed < -0.3f);
        Assert.True(aids.rearView.Shown);
        run.App.Input.SetAction(GameAction.Brake, false);
    }

    [Fact]
    public void No_inset_is_a_camera_or_changes_what_the_camera_button_cycles()
    {
        var run = new ParkingRun(1);
        run.Harness.Seconds(0.3f);
        var gp = run.GamePlay;
        Assert.Equal(3, gp.cameras.Length);
        foreach (var inset in run.Scene.FindComponents<InsetView>())
        {
            Assert.Null(inset.Owner.GetComponent<Camera>());
            Assert.DoesNotContain(inset.Owner, gp.cameras);
        }
        Reverse(run, 1.5f);
        // Even after reversing, the scene is still drawn through the first of the button's
        // cameras.
        Assert.Same(gp.cameras[0].GetComponent<Camera>(), run.Scene.RenderCamera);
        // The rear view is required only if the bus is backing faster than 0.05 m/s by now.
        Assert.True(Aids(run).rearView.Shown || run.Vehicle.Speed >= -0.05f);
    }

    [Fact]
    public void The_mirrors_follow_the_saved_switch_the_key_and_the_view()
    {
        // A stored 1 means mirrors off, so the level starts without them.
        var run = new ParkingRun(1, store: s => s.SetInt(DriverAids.MirrorsOffKey, 1));
        run.Harness.Seconds(0.3f);
        var aids = Aids(run);
        Assert.False(aids.leftMirror.Shown);
        run.App.Input.TapAction(GameAction.Mirrors);
        run.Harness.Step(2);
        Assert.True(aids.leftMirror.Shown && aids.rightMirror.Shown);
        // The key saves its choice as well as showing the mirrors.
        Assert.Equal(0, run.Harness.Stored(DriverAids.MirrorsOffKey));
        // The second view (from above) keeps them; the third (from the side) has none.
        run.Click("GamePlay.Camera");
        run.Harness.Step(2);
        Assert.True(aids.leftMirror.Shown);
        run.Click("GamePlay.Camera");
        run.Harness.Step(2);
        Assert.False(aids.leftMirror.Shown);
        // The settings screen writes the key: the mirrors follow it.
        run.Click("GamePlay.Camera");
        run.Harness.Step(2);
        // Back in the first view the mirrors are allowed, so it is this stored 1 that hides them
        // and not the side view.
        run.App.Store.SetInt(DriverAids.MirrorsOffKey, 1);
        run.Harness.Step(2);
        Assert.False(aids.leftMirror.Shown);
    }

    [Fact]
    public void A_panel_hides_every_aid_stops_the_timer_and_keeps_the_horn_and_mirror_keys_out_of_play()
    {
        var run = new ParkingRun(1);
        run.Harness.Seconds(0.5f);
        var aids = Aids(run);
        var sounds = Sounds(run);
        run.App.Input.SetAction(GameAction.Horn, true);
        run.Harness.Step(2);
        Assert.True(sounds.horn.IsPlaying);
        run.App.Input.SetAction(GameAction.Horn, false);
        run.Harness.Step(2);
        Assert.False(sounds.horn.IsPlaying);
        // Heard before the pause, so that the silence asserted below is the panel's doing.
        Assert.True(sounds.engine[0].IsPlaying);

        run.GamePlay.Pause();
        run.Harness.Seconds(1.5f);
        Assert.True(run.GamePlay.pausePanel.ActiveSelf);
        // Read with the panel already up; half a second later it must be exactly the same.
        float seconds = aids.Seconds;
        run.App.Input.SetAction(GameAction.Horn, true);
        run.App.Input.TapAction(GameAction.Mirrors);
        run.Harness.Seconds(0.5f);
        Assert.False(aids.Shown);
        Assert.False(sounds.horn.IsPlaying);
        Assert.All(sounds.engine, e => Assert.False(e.IsPlaying));
        // A tap that got through would have turned the mirrors off and stored 1.
        Assert.Equal(0, run.Harness.Stored(DriverAids.MirrorsOffKey));
        Assert.False(aids.map.Shown || aids.leftMirror.Shown || aids.rightMirror.Shown || aids.rearView.Shown);
        Assert.Equal(seconds, aids.Seconds);
        run.App.Input.SetAction(GameAction.Horn, false);
    }

    /// <summary>A wall put across the road behind the bus, <paramref name="gap"/> metres from its rear bumper.</summary>
    private static void WallBehind(ParkingRun run, float gap)
    {
        var v = run.Vehicle;
        var t = run.Bus.Transform;
        // The bus's backward direction, flattened and brought back to length 1, so that a slight
        // pitch neither tilts nor shortens the distance to the wall.
        var back = -Vector3.Transform(Vector3.UnitZ, t.Rotation);
        back.Y = 0f;
        back = Vector3.Normalize(back);
        // From the bus's origin it is RearOverhang to the bumper, then the gap, then 0.25 m, half
        // the wall's thickness, so the near face and not the centre is at the gap. For a gap of
        // 0.8 the centre is 1.05 m beyond the bumper. The 1.5 m lift is half the wall's height.
        var wall = run.Scene.CreateObject("TestWall", t.Position + back * (v.RearOverhang + gap + 0.25f) + new Vector3(0f, 1.5f, 0f));
        wall.Transform.Rotation = MathX.Euler(0f, MathX.Yaw(back), 0f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(6f, 3f, 0.5f) });
    }

    /// <summary>The sign tells the stage three ways: the colour, the number of bars lit, and the gap written in metres
    /// with the end it is at; the colour-blind palette changes the colour only.</summary>
    [Theory]
    [InlineData(2.2f, SensorStage.Green, false)]
    [InlineData(0.8f, SensorStage.Yellow, false)]
    [InlineData(0.35f, SensorStage.Red, false)]
    [InlineData(2.2f, SensorStage.Green, true)]
    [InlineData(0.8f, SensorStage.Yellow, true)]
    [InlineData(0.35f, SensorStage.Red, true)]
    public void A_wall_behind_the_bus_lights_the_rear_of_the_sign(float gap, SensorStage stage, bool colourBlind)
    {
        var run = new ParkingRun(1, store: s => s.SetInt(BusBay.Game.State.OptionKeys.AidPalette, colourBlind ? 1 : 0));
        run.Harness.Seconds(0.3f);
        WallBehind(run, gap);
        run.Harness.Step(2);
        var aids = Aids(run);
        Assert.Equal(gap, aids.Reading.RearMiddle, 1);
        Assert.True(aids.sensorSign.ActiveSelf);
        var colours = colourBlind ? AidColours.ColourBlindSafe : AidColours.Normal;
        var lit = stage switch { SensorStage.Red => colours.Stop, SensorStage.Yellow => colours.Near, _ => colours.Far };
        if (!colourBlind)
            Assert.Equal(stage switch { SensorStage.Red => DriverAids.RedLight, SensorStage.Yellow => DriverAids.YellowLight, _ => DriverAids.GreenLight }, lit);
        Assert.Equal(lit, aids.sensorSegments[4].Color);
        Assert.Equal(DriverAids.Off, aids.sensorSegments[1].Color);
        int bars = Enumerable.Range(0, DriverAids.BarsPerSegment).Count(k => aids.sensorBars[4 * DriverAids.BarsPerSegment + k].Color == lit);
        Assert.Equal((int)stage, bars);
        Assert.All(Enumerable.Range(0, DriverAids.BarsPerSegment), k => Assert.Equal(DriverAids.Off, aids.sensorBars[1 * DriverAids.BarsPerSegment + k].Color));
        // The gap as written: a tenth of a metre at most under the measured one, never over it (but for a millimetre).
        string text = aids.sensorGap!.Text;
        Assert.EndsWith(" m", text);
        float written = float.Parse(text[..^2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(aids.Reading.RearMiddle - written, -0.002f, 0.1001f);
        Assert.Equal(AidTexts.RearEnd, aids.sensorEnd!.Text);
    }

    [Fact]
    public void The_sensors_beep_faster_the_closer_the_wall_and_hold_a_tone_at_the_closest()
    {
        // Beeps counted over 3 s in a fresh level, so no run hears another's wall. The single step
        // lets the wall take its place before the count starts.
        int BeepsIn(float gap)
        {
            var run = new ParkingRun(1);
            run.Harness.Seconds(0.3f);
            WallBehind(run, gap);
            run.Harness.Step();
            var sounds = Sounds(run);
            int before = sounds.Beeps;
            run.Harness.Seconds(3f);
            return sounds.Beeps - before;
        }
        int far = BeepsIn(2.5f), near = BeepsIn(0.8f);
        // 2 to 5 beeps in 3 s is one every 0.6 to 1.5 s or so.
        Assert.InRange(far, 2, 5);
        Assert.True(near > far * 2, $"{near} beeps near against {far} far");

        var close = new ParkingRun(1);
        close.Harness.Seconds(0.3f);
        // 0.15 m is closer than the 0.2 m at which the beep period is already 0, so a steady tone
        // replaces the beeps.
        WallBehind(close, 0.15f);
        close.Harness.Step(3);
        Assert.True(Sounds(close).sensorTone.IsPlaying);
    }

    [Fact]
    public void Backing_up_sounds_the_beeper_and_stopping_lets_the_brakes_hiss()
    {
        var run = new ParkingRun(1);
        run.Harness.Seconds(0.3f);
        var sounds = Sounds(run);
        run.App.Input.SetAction(GameAction.Accelerate, true);
        run.Harness.Seconds(2.5f);
        run.App.Input.SetAction(GameAction.Accelerate, false);
        Assert.False(sounds.beeper.IsPlaying);
        int hisses = sounds.brakeHiss.PlayCount;
        // Braked to a stop, the brakes hiss; let go and press again to back up.
        run.App.Input.SetAction(GameAction.Brake, true);
        Assert.True(run.Harness.StepUntil(() => run.Vehicle.Speed == 0f, 8f));
        run.App.Input.SetAction(GameAction.Brake, false);
        run.Harness.Step(3);
        run.App.Input.SetAction(GameAction.Brake, true);
        Assert.True(run.Harness.StepUntil(() => run.Vehicle.Speed < -0.3f, 8f));
        Assert.Equal(hisses + 1, sounds.brakeHiss.PlayCount);
        Assert.True(sounds.beeper.IsPlaying);
        run.App.Input.SetAction(GameAction.Brake, false);
        run.App.Input.SetAction(GameAction.Accelerate, true);
        Assert.True(run.Harness.StepUntil(() => run.Vehicle.Speed > 0f, 4f));
        run.App.Input.SetAction(GameAction.Accelerate, false);
        Assert.False(sounds.beeper.IsPlaying);
    }

    [Fact]
    public void The_bus_and_sensor_sounds_follow_the_effects_volume_and_not_the_music_switch()
    {
        // The music switch off ("Music" = 1): the bus still sounds.
        var run = new ParkingRun(1, store: s => s.SetInt(BusBay.Game.State.Keys.Music, 1));
        run.Harness.Seconds(0.5f);
        var sources = new List<AudioSource>();
        run.Harness.Object("DriverAids").GetComponentsInChildren(sources);
        // The exact count makes a source added under this object fail here until its volume group
        // has been considered.
        Assert.Equal(4 + 6, sources.Count);
        Assert.All(sources, s => Assert.Equal(AudioGroup.Effects, s.Group));
        Assert.True(Sounds(run).engine[0].IsPlaying);
    }

    [Fact]
    public void The_route_levels_carry_the_aids_too()
    {
        var route = new RouteFixture(0);
        route.H.Seconds(1f);
        var aids = route.H.Script<DriverAids>();
        Assert.Equal(BusBay.Game.State.ZoneTags.Failed, aids.failTag);
        Assert.Same(route.Gp.Cam, aids.cameras);
        Assert.True(aids.Shown);
        Assert.True(aids.map.Shown && aids.map.HasMarker);
        // The marker is the guide arrow's target: the first checkpoint.
        var level = route.LevelRoot.GetComponent<BusBay.Game.Route.RouteLevel>()!;
        Assert.Equal(level.guideTargets[0].Transform.Position, aids.map.Marker);
    }
}
