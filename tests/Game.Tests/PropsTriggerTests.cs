/*
 * Drives three trigger volumes (a camera cut-in, a light swap and a coin reveal) by placing a bus
 * in and out of a box at the origin and stepping the harness in frames of 0.02 s. Each scene is
 * built in a callback given to PropsFixture.Run, which fills captured locals, so those are read
 * only after Run has returned. An untagged object from the same fixture method shows whether a
 * volume tells the bus from other things. Setting a position only moves the object; the effect is
 * checked after the next Step.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.Testing;
using BusBay.Game.Props;

namespace BusBay.Game.Tests;

public class PropsTriggerTests
{
    /// <summary>
    /// The volumes are centred on the origin with dimensions of 8, 4 and 4, so 60 units along Z is
    /// well clear of them.
    /// </summary>
    private static readonly Vector3 Away = new(0f, 0f, -60f);
    private static readonly Vector3 Inside = new(0f, 0f, 0f);

    private sealed class CutIn
    {
        public required Harness H;
        public required SceneObject Bus;
        public required SceneObject Stranger;
        public required Camera VehicleCamera;
        public required SceneObject Cam;

        /// <summary>
        /// CuttingIn and Normal are not opposites: with both cameras on, or both off, each is
        /// false. A switch that changes only one of the two therefore fails whichever is asserted.
        /// </summary>
        public bool CuttingIn => Cam.ActiveSelf && !VehicleCamera.Enabled;
        public bool Normal => !Cam.ActiveSelf && VehicleCamera.Enabled;
    }

    private static CutIn MakeCutIn()
    {
        SceneObject? bus = null, stranger = null, cutCam = null;
        Camera? vehicleCamera = null;
        var h = PropsFixture.Run(s =>
        {
            bus = PropsFixture.Bus(s, Away);
            stranger = PropsFixture.Bus(s, Away + new Vector3(20f, 0f, 0f), "Stranger", "Untagged");
            // The vehicle camera rig holds its camera on a child.
            var rig = s.CreateObject("VehicleCam");
            // The script receives only the rig, while the tests watch this child camera's Enabled
            // flag, so the script has to reach the camera below the rig.
            vehicleCamera = rig.CreateChild("Lens").AddComponent(new Camera());
            cutCam = s.CreateObject("CutCam", new Vector3(8f, 6f, 8f));
            cutCam.AddComponent(new Camera { Depth = 5f });
            // Inactive from the start, so that Normal holds before anything has entered.
            cutCam.SetActive(false);
            var cut = PropsFixture.Volume<CamActive>(s, "CutInVolume", Inside, new Vector3(8f, 4f, 4f));
            cut.vehicleCam = rig;
            cut.Cam = cutCam;
        }, 0.02f);
        return new CutIn { H = h, Bus = bus!, Stranger = stranger!, VehicleCamera = vehicleCamera!, Cam = cutCam! };
    }

    // Whatever enters while a cut-in runs, it ends 2 s after the bus's entry; the later call changes nothing seen.
    [Theory]
    [InlineData(true, 1.0f)]
    [InlineData(false, 1.5f)]
    public void A_cut_in_ends_2_seconds_after_the_bus_entered_whatever_enters_later(bool busAgain, float later)
    {
        var c = MakeCutIn();
        Assert.True(c.Normal);
        Assert.Same(c.VehicleCamera, c.H.Scene.RenderCamera);
        c.Bus.Transform.Position = Inside;
        c.H.Step();
        double entered = c.H.App.Clock.GameTime;
        Assert.True(c.CuttingIn);
        Assert.Same(c.Cam.GetComponent<Camera>(), c.H.Scene.RenderCamera);
        c.H.Step(5);
        c.Bus.Transform.Position = Away; // the bus drives on
        // The 5 frames already run (0.10 s) and the single Step after the second entry (0.02 s)
        // make up the 0.12 taken off. With later = 1.0 that is 0.10 + 0.88 + 0.02, so the second
        // entry registers 1.0 s after the first.
        c.H.Seconds(later - 0.12f);
        if (busAgain) c.Bus.Transform.Position = Inside; else c.Stranger.Transform.Position = Inside;
        c.H.Step();
        Assert.Equal(entered + later, c.H.App.Clock.GameTime, 3);
        Assert.True(c.CuttingIn);
        double ended = 0;
        // Gives up after 200 frames, or 4 s. If the cut-in never ends, ended stays 0 and the range
        // check below fails instead of the loop hanging.
        for (int i = 0; i < 200 && ended == 0; i++)
        {
            c.H.Step();
            if (c.Normal) ended = c.H.App.Clock.GameTime;
        }
        // Frames of 0.02 s: it ends in the first frame that reaches 2 s after the entry.
        Assert.InRange(ended - entered, 1.999, 2.021);
        Assert.Same(c.VehicleCamera, c.H.Scene.RenderCamera);
        // The second delayed call, from the later entry, comes and goes without a visible change.
        for (int i = 0; i < 150; i++)
        {
            // The 150 frames cover 3 s after the end. A 2 s delay counted from the later entry
            // would run out 1.0 or 1.5 s into them, so a late visible change would be caught here.
            c.H.Step();
            Assert.True(c.Normal);
        }
    }

    [Fact]
    public void A_cut_in_volume_works_again_on_the_next_entry()
    {
        var c = MakeCutIn();
        c.Bus.Transform.Position = Inside;
        c.H.Step();
        c.Bus.Transform.Position = Away;
        // Longer than the 2 s cut-in, so the first one is over before the bus enters again.
        c.H.Seconds(2.5f);
        Assert.True(c.Normal);
        c.Bus.Transform.Position = Inside;
        c.H.Step();
        Assert.True(c.CuttingIn, $"cam {c.Cam.ActiveSelf}, vehicle camera {c.VehicleCamera.Enabled}");
        c.H.Seconds(2.05f);
        Assert.True(c.Normal);
    }

    [Fact]
    public void The_lights_swap_once_on_the_first_pass_of_the_bus_and_the_volume_goes()
    {
        SceneObject? bus = null, stranger = null, low = null, high = null;
        var h = PropsFixture.Run(s =>
        {
            bus = PropsFixture.Bus(s, Away);
            stranger = PropsFixture.Bus(s, Away + new Vector3(20f, 0f, 0f), "Stranger", "Untagged");
            low = s.CreateObject("LowLights");
            low.AddComponent(new Light { Intensity = 0.3f });
            high = s.CreateObject("HighLights");
            high.AddComponent(new Light { Intensity = 1.5f });
            high.SetActive(false);
            var swap = PropsFixture.Volume<Chk_Lights>(s, "LightSwap", Inside, new Vector3(8f, 4f, 4f));
            swap.Low = low;
            swap.High = high;
        }, 0.02f);
        // The stranger goes first, while the volume is still there; after the bus has passed, a
        // wrong reaction to it could no longer show.
        stranger!.Transform.Position = Inside;
        h.Step(3);
        Assert.True(low!.ActiveSelf && !high!.ActiveSelf, "another object swapped the lights");
        stranger.Transform.Position = Away;
        // Fetched before the bus enters, because the lookup by name finds nothing once the volume
        // is gone. The kept reference lets IsDestroyed be read afterwards.
        var volume = h.Object("LightSwap");
        bus!.Transform.Position = Inside;
        h.Step();
        Assert.False(low.ActiveSelf);
        Assert.True(high!.ActiveSelf);
        Assert.True(volume.IsDestroyed);
        Assert.Null(h.Scene.Find("LightSwap"));
        // Put the dim set back by hand and drive through again: nothing swaps any more.
        bus.Transform.Position = Away;
        h.Step(5);
        low.SetActive(true);
        high.SetActive(false);
        bus.Transform.Position = Inside;
        h.Step(5);
        Assert.True(low.ActiveSelf && !high.ActiveSelf);
        Assert.Equal(0, h.App.ScriptErrors);
    }

    [Fact]
    public void A_coin_group_is_revealed_once_when_the_bus_drives_through_and_the_volume_switches_off_at_once()
    {
        SceneObject? bus = null, stranger = null, coins = null;
        var h = PropsFixture.Run(s =>
        {
            bus = PropsFixture.Bus(s, Away);
            stranger = PropsFixture.Bus(s, Away + new Vector3(20f, 0f, 0f), "Stranger", "Untagged");
            coins = s.CreateObject("Coins");
            for (int i = 0; i < 3; i++) coins.CreateChild($"Coin{i}", new Vector3(0f, 1f, 10f + i * 4f)).Tag = "Coin";
            coins.SetActive(false);
            var reveal = PropsFixture.Volume<Coins_Generate>(s, "CoinReveal", Inside, new Vector3(8f, 4f, 4f));
            // Time is slowed before the scene loads, so the scale of 1 read below has to come from
            // the scene's set-up and not from the clock's default.
            reveal.CoinsGroup = coins;
        }, 0.02f, beforeLoad: app => app.Clock.TimeScale = 0.2f);
        Assert.Equal(1f, h.App.Clock.TimeScale); // set-up puts time back to normal
        var volume = h.Object("CoinReveal");
        stranger!.Transform.Position = Inside;
        h.Step(3);
        Assert.False(coins!.ActiveSelf);
        // A visit by the stranger must not use up the single reveal, so the volume has to stay
        // active for the bus.
        Assert.True(volume.ActiveSelf);
        bus!.Transform.Position = Inside;
        h.Step();
        Assert.True(coins.ActiveSelf);
        // Unlike the light swap's volume, this one is checked for being inactive, not destroyed,
        // after the single frame of the entry.
        Assert.False(volume.ActiveSelf);
        // Hide the coins by hand and pass again: the volume is off, so nothing shows them.
        bus.Transform.Position = Away;
        h.Step(3);
        coins.SetActive(false);
        bus.Transform.Position = Inside;
        h.Step(3);
        Assert.False(coins.ActiveSelf);
    }
}
