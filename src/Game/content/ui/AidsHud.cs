using System.Numerics;
using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Aids;
using BusBay.Game.State;

namespace BusBay.Game.Content;

/// <summary>
/// Builds the driver's aids of a level into free room around the level's own screens: the readout (speed, gear,
/// time) at the bottom middle between the driving controls, the sensors' bus sign to its left (clear of the bus in
/// the chase view), the reversing camera in the top-right corner between the level's buttons and the coin chip
/// (never over the middle of the picture, where the bus and the road ahead are), the mirrors on the left and right
/// halfway up (clear of the controls on either side), and the map in the top-left corner under the tip banner. The pieces on the canvas
/// hang under the driving controls, so they go wherever those go.
/// </summary>
public static class AidsHud
{
    public static readonly Vector2 ReadoutCenter = new(960f, 1018f);
    public static readonly Vector2 ReadoutSize = new(440f, 86f);
    /// <summary>The bottom band between the two groups of driving controls, whichever side they are on, runs from
    /// x = 490 to 1430: the sign, the readout and the chips share it.</summary>
    public static readonly Vector2 SensorCenter = new(615f, 962f);
    public static readonly Vector2 SensorSize = new(236f, 200f);
    public static readonly Vector2 RearCenter = new(1578f, 262f);
    public static readonly Vector2 RearSize = new(400f, 225f);
    public static readonly Vector2 LeftMirrorCenter = new(200f, 500f);
    public static readonly Vector2 RightMirrorCenter = new(1555f, 470f);
    public static readonly Vector2 MirrorSize = new(300f, 170f);
    public static readonly Vector2 MapCenter = new(172f, 262f);
    public static readonly Vector2 MapSize = new(250f, 250f);
    /// <summary>The chips of the cruise control and the assisted steering, right of the readout.</summary>
    public static readonly Vector2 CruiseCenter = new(1305f, 1018f);
    public static readonly Vector2 AssistCenter = new(1305f, 946f);
    public static readonly Vector2 ChipSize = new(236f, 62f);
    /// <summary>The sign of a free look switched on by its key, over the assist's chip.</summary>
    public static readonly Vector2 FreeLookCenter = new(1305f, 874f);
    /// <summary>The horn's sign, over the sensors' sign.</summary>
    public static readonly Vector2 HornCenter = new(615f, 834f);
    public static readonly Vector2 HornSize = new(190f, 44f);

    public static DriverAids Build(Scene scene, DrivingHud driving, string failTag)
    {
        var ui = driving.Root;
        var readout = UiKit.Panel(ui, "AidReadout", ReadoutCenter, ReadoutSize, Palette.PanelDark, 43f, false);
        var speed = UiKit.Label(readout, "Speed", "0", new Vector2(-125f, -2f), new Vector2(110f, 70f), 54f, Palette.Text, TextAlign.Right);
        var unit = UiKit.Label(readout, "Unit", AidTexts.Kmh, new Vector2(-20f, 6f), new Vector2(90f, 50f), 28f, Palette.Muted, TextAlign.Left);
        var gear = UiKit.Label(readout, "Gear", AidTexts.Neutral, new Vector2(70f, -2f), new Vector2(60f, 70f), 54f, Palette.Accent);
        var time = UiKit.Label(readout, "Time", "0:00", new Vector2(160f, -2f), new Vector2(120f, 70f), 40f, Palette.Text);

        // The sensors' sign: a small bus from above with three bars at each corner and end (more bars light as the gap
        // closes), and beside it the nearest gap in metres and the end it is at.
        var sign = UiKit.Element(ui, "SensorSign", SensorCenter, SensorSize);
        sign.AddComponent(new Image { Color = Palette.PanelDark, CornerRadius = 26f });
        const float busX = -60f;
        UiKit.Picture(sign, "Bus", BusSign(), new Vector2(busX, 0f), new Vector2(44f, 96f));
        var segments = new Image[SensorReading.Segments];
        var bars = new Image[SensorReading.Segments * DriverAids.BarsPerSegment];
        for (int i = 0; i < segments.Length; i++)
        {
            bool frontEnd = i < 3;
            int side = i % 3;
            for (int k = 0; k < DriverAids.BarsPerSegment; k++)
            {
                float y = 60f + k * 14f;
                var at = new Vector2(busX + (side - 1) * 30f, frontEnd ? -y : y);
                var bar = UiKit.Picture(sign, "Segment" + i + (k == 0 ? "" : "_" + k), null, at,
                    new Vector2((side == 1 ? 26f : 22f) + k * 4f, 9f), DriverAids.Off);
                bar.CornerRadius = 4f;
                bars[i * DriverAids.BarsPerSegment + k] = bar;
            }
            segments[i] = bars[i * DriverAids.BarsPerSegment];
        }
        var gap = UiKit.Label(sign, "Gap", "–", new Vector2(54f, -18f), new Vector2(120f, 56f), 38f, Palette.Text, shadow: false);
        var end = UiKit.Label(sign, "End", "", new Vector2(54f, 30f), new Vector2(120f, 34f), 22f, Palette.Muted, shadow: false);
        sign.SetActive(false);
        var hornSign = UiKit.Panel(ui, "HornSign", HornCenter, HornSize, Palette.PanelDark, 22f, false);
        UiKit.Label(hornSign, "Text", "♪ HORN ♪", Vector2.Zero, HornSize - new Vector2(16f, 4f), 26f, Palette.Accent, shadow: false);
        hornSign.SetActive(false);

        // The cruise control's chip (a click works as its key) and, while the setting is on, the assisted steering's.
        var holder = scene.CreateObject("DriverAids");
        var layer = new DrivingAidsLayer { controls = driving.Controls };
        driving.Controls.Aid = layer;
        var cruise = UiKit.Panel(ui, "CruiseChip", CruiseCenter, ChipSize, Palette.PanelDark, 31f, false);
        var cruiseImage = cruise.GetComponent<Image>()!;
        cruiseImage.BorderWidth = 3f;
        // Not in the focus ring: while driving, the arrows and Enter drive the bus (its key works as the chip does).
        cruise.AddComponent(new Button { Focusable = false }).OnClick("DrivingAidsLayer.ToggleCruise", layer.ToggleCruise);
        var cruiseText = UiKit.Label(cruise, "Text", DrivingAidsLayer.CruiseOffText, Vector2.Zero, ChipSize - new Vector2(20f, 8f), 24f, Palette.Muted, shadow: false);
        var assist = UiKit.Panel(ui, "AssistChip", AssistCenter, ChipSize, Palette.PanelDark, 31f, false);
        var assistText = UiKit.Label(assist, "Text", "", Vector2.Zero, ChipSize - new Vector2(20f, 8f), 24f, Palette.Text, shadow: false);
        assist.SetActive(false);
        var look = UiKit.Panel(ui, "FreeLookSign", FreeLookCenter, ChipSize, Palette.PanelDark, 31f, false);
        UiKit.Label(look, "Text", "FREE LOOK ON", Vector2.Zero, ChipSize - new Vector2(20f, 8f), 24f, Palette.Accent, shadow: false);
        look.SetActive(false);
        // In a window that is not 16:9 the readout, the sign and the chips keep to the bottom edge, the sign to the left
        // with the controls beside it.
        ui.AddComponent(new EdgeAnchors { items = new[] { readout, sign, cruise, assist, hornSign, look }, edges = new[] { 1, 1, 1, 1, 1, 1 } });

        InsetView View(string name, InsetKind kind, Vector2 center, Vector2 size, Vector2 anchor, int pixels, float fov, float far,
            bool mirrored, int every = 1, int phase = 0)
        {
            var o = holder.CreateChild(name);
            return o.AddComponent(new InsetView
            {
                Kind = kind, Center = center, Size = size, Anchor = anchor, PixelHeight = pixels, FieldOfView = fov, Far = far, Mirrored = mirrored,
                Near = kind == InsetKind.Map ? 20f : 0.15f, MarkerColor = Palette.Accent, RefreshEvery = every, RefreshPhase = phase,
            });
        }
        var aids = holder.AddComponent(new DriverAids
        {
            controls = driving.Controls,
            speedText = speed,
            unitText = unit,
            gearText = gear,
            timeText = time,
            sensorSign = sign,
            sensorSegments = segments,
            sensorBars = bars,
            sensorGap = gap,
            sensorEnd = end,
            rearView = View("RearView", InsetKind.Picture, RearCenter, RearSize, new Vector2(1f, -1f), 225, 76f, 60f, true),
            // The mirrors take turns, a frame each; the map, which changes slowly, is drawn every fourth frame.
            leftMirror = View("LeftMirror", InsetKind.Picture, LeftMirrorCenter, MirrorSize, new Vector2(-1f, 0f), 128, 30f, 45f, true, 2, 0),
            rightMirror = View("RightMirror", InsetKind.Picture, RightMirrorCenter, MirrorSize, new Vector2(1f, 0f), 128, 30f, 45f, true, 2, 1),
            map = View("Map", InsetKind.Map, MapCenter, MapSize, new Vector2(-1f, -1f), 200, 36f, DriverAids.MapHeight + 60f, false, 4, 3),
            cameras = System.Array.Empty<SceneObject>(),
            failTag = failTag,
        });

        AudioSource Source(string name, AudioClip clip, bool loop, float volume) =>
            holder.CreateChild(name).AddComponent(new AudioSource { Clip = clip, Loop = loop, Volume = volume });
        var engine = new AudioSource[BusAudio.EngineHz.Length];
        for (int i = 0; i < engine.Length; i++) engine[i] = Source("Engine" + i, BusAudio.Engine(i), true, 0f);
        holder.AddComponent(new BusSounds
        {
            aids = aids,
            engine = engine,
            beeper = Source("ReversingBeeper", BusAudio.Beeper, true, 0.45f),
            brakeHiss = Source("BrakeHiss", BusAudio.BrakeHiss, false, 0.5f),
            horn = Source("Horn", BusAudio.Horn, true, 0.8f),
            sensorRear = Source("SensorRear", BusAudio.SensorBeep(false), false, 0.55f),
            sensorFront = Source("SensorFront", BusAudio.SensorBeep(true), false, 0.55f),
            sensorTone = Source("SensorTone", BusAudio.SensorTone(false), true, 0.5f),
            hornSign = hornSign,
        });
        layer.cruiseChip = cruise;
        layer.cruiseText = cruiseText;
        layer.assistChip = assist;
        layer.assistText = assistText;
        layer.cues = scene.CreateObject("AidCues").AddComponent(new AudioSource { Volume = 0.6f });
        foreach (var rig in scene.FindComponents<Props.FreeLookRig>()) rig.latchedSign ??= look;
        holder.AddComponent(layer);
        return aids;
    }

    public static readonly Vector2 BayCenter = new(960f, 934f);
    /// <summary>Between the sensors' sign on its left and the chips on its right.</summary>
    public static readonly Vector2 BaySize = new(420f, 62f);

    /// <summary>The parking levels' bay guide: a chip over the readout with a "P" badge, the words and a bar that
    /// fills as the bus goes into the bay; it hangs under the driving controls and keeps to the bottom edge.</summary>
    public static BayGuide BayGuide(Scene scene, DrivingHud driving, Parking.GamePlay gamePlay)
    {
        var ui = driving.Root;
        var chip = UiKit.Panel(ui, "BayChip", BayCenter, BaySize, Palette.PanelDark, 31f, false);
        var badge = UiKit.Panel(chip, "Badge", new Vector2(-BaySize.X * 0.5f + 34f, 0f), new Vector2(48f, 48f), Palette.PanelLight, 10f, false);
        UiKit.Label(badge, "P", "P", Vector2.Zero, new Vector2(44f, 48f), 40f, Palette.Ink, shadow: false);
        var text = UiKit.Label(chip, "Text", "", new Vector2(30f, -7f), new Vector2(BaySize.X - 84f, 36f), 24f, Palette.Text, shadow: false);
        var track = UiKit.Panel(chip, "Track", new Vector2(30f, 20f), new Vector2(BaySize.X - 96f, 8f), new Rgba(1f, 1f, 1f, 0.18f), 4f, false);
        var bar = UiKit.Picture(track, "Bar", null, Vector2.Zero, new Vector2(BaySize.X - 96f, 8f), Palette.Text);
        bar.CornerRadius = 4f;
        bar.FillMode = FillMode.Horizontal;
        bar.FillAmount = 0f;
        chip.SetActive(false);
        ui.AddComponent(new EdgeAnchors { items = new[] { chip }, edges = new[] { 1 } });
        var holder = scene.CreateObject("BayGuide");
        return holder.AddComponent(new BayGuide
        {
            gamePlay = gamePlay, controls = driving.Controls, chip = chip, text = text, bar = bar,
            cues = holder.AddComponent(new AudioSource { Volume = 0.6f }),
        });
    }

    /// <summary>A bus seen from above, front up: a rounded body with a windscreen.</summary>
    private static Sprite BusSign() => new("sensor-bus",
        SpriteShape.Rect(0.05f, 0.02f, 0.9f, 0.96f, 0.25f, Palette.Accent),
        SpriteShape.Rect(0.15f, 0.06f, 0.7f, 0.12f, 0.1f, Palette.Ink),
        SpriteShape.Rect(0.2f, 0.3f, 0.6f, 0.6f, 0.1f, Palette.AccentDark));
}
