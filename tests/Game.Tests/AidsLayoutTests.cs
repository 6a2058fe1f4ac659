/*
 * Builds either a route level or a parking level with the chosen control side and kind, runs it
 * for 0.3 seconds, then turns the named aids and controls found under one root into boxes. Each
 * aid is tested against the later aids, the controls and the 1920 by 1080 canvas. Controls are not
 * compared with one another, so an overlap between two of them goes unreported.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.UI;
using BusBay.Game.State;
using Xunit;

namespace BusBay.Game.Tests;

/// <summary>The driving aids' pieces at the bottom of the screen (readout, sensors' sign, bay chip, horn sign, cruise
/// and assist chips, the free-look sign) lie clear of one another and of the on-screen driving controls, whichever side and kind of
/// controls the player chose.</summary>
public class AidsLayoutTests
{
    private static readonly string[] Aids = { "AidReadout", "SensorSign", "BayChip", "HornSign", "CruiseChip", "AssistChip", "FreeLookSign" };
    private static readonly string[] Controls = { "Accelerator", "Brake", "Handbrake", "SteeringWheel", "SteerLeft", "SteerRight" };

    private static (string Name, Vector2 Min, Vector2 Max) Box(SceneObject o)
    {
        var r = o.GetComponent<UiRect>()!;
        var half = r.ScaledSize * 0.5f;
        return (o.Name, r.Center - half, r.Center + half);
    }

    /// <summary>
    /// Strict comparisons let boxes share an edge: one ending at X = 100 and another starting there
    /// do not overlap.
    /// </summary>
    private static bool Overlap((string, Vector2 Min, Vector2 Max) a, (string, Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(false, 1, 0)]
    [InlineData(false, 0, 1)]
    [InlineData(false, 1, 1)]
    [InlineData(true, 0, 0)]
    [InlineData(true, 1, 1)]
    public void The_aids_lie_clear_of_each_other_and_of_the_controls(bool route, int side, int control)
    {
        SceneObject root;
        if (route)
        {
            var f = new RouteFixture(0, controlSide: side, control: control);
            f.H.Seconds(0.3f);
            root = f.H.Scene.FindComponents<BusBay.Engine.Driving.DrivingControls>().First().Owner;
        }
        else
        {
            var run = new ParkingRun(2, store: s =>
            {
                s.SetInt(Keys.ControlSide, side);
                s.SetInt(Keys.Control, control);
            });
            run.Harness.Seconds(0.3f);
            root = run.GamePlay.vehicleButtons;
        }
        // Names not found are dropped here, and hidden aids are still measured, so a sign that is
        // off at the moment must also have a clear place.
        var aids = Aids.Select(n => root.FindDeep(n)).Where(o => o is not null).Select(o => Box(o!)).ToList();
        // Catches an aid lost by the lookup above: 7 are expected when parking, 6 on a route.
        Assert.Equal(route ? Aids.Length - 1 : Aids.Length, aids.Count); // no bay on a route
        var controls = Controls.Select(n => root.FindDeep(n)).Where(o => o is not null && o.ActiveSelf).Select(o => Box(o!)).ToList();
        // Keeps the clash check from passing merely because few or no controls were found.
        Assert.True(controls.Count >= 4);
        var clashes = new List<string>();
        for (int i = 0; i < aids.Count; i++)
        {
            // Starting at i + 1 tests each pair once and never an aid against itself.
            for (int j = i + 1; j < aids.Count; j++)
                if (Overlap(aids[i], aids[j])) clashes.Add(aids[i].Name + " / " + aids[j].Name);
            foreach (var c in controls)
                if (Overlap(aids[i], c)) clashes.Add(aids[i].Name + " / " + c.Name);
            // Inside the canvas.
            Assert.True(aids[i].Min.X >= 0f && aids[i].Max.X <= 1920f && aids[i].Min.Y >= 0f && aids[i].Max.Y <= 1080f, aids[i].Name);
        }
        Assert.True(clashes.Count == 0, string.Join(", ", clashes));
    }
}
