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
    public static readonly Vector2 SensorCenter = new(650f, 960f);
    public static readonly Vector2 SensorSize = new(120f, 190f);
    public static readonly Vector2 RearCenter = new(1578f, 262f);
    public static readonly Vector2 RearSize = new(400f, 225f);
    public static readonly Vector2 LeftMirrorCenter = new(200f, 500f);
    public static readonly Vector2 RightMirrorCenter = new(1555f, 470f);
    public static readonly Vector2 MirrorSize = new(300f, 170f);
    public static readonly Vector2 MapCenter = new(172f, 262f);
    public static readonly Vector2 MapSize = new(250f, 250f);

    public static DriverAids Build(Scene scene, DrivingHud driving, string failTag)
    {
        var ui = driving.Root;
        var readout = UiKit.Panel(ui, "AidReadout", ReadoutCenter, ReadoutSize, Palette.PanelDark, 43f, false);
        var speed = UiKit.Label(readout, "Speed", "0", new Vector2(-125f, -2f), new Vector2(110f, 70f), 54f, Palette.Text, TextAlign.Right);
        UiKit.Label(readout, "Unit", "km/h", new Vector2(-20f, 6f), new Vector2(90f, 50f), 28f, Palette.Muted, TextAlign.Left);
        var gear = UiKit.Label(readout, "Gear", AidTexts.Neutral, new Vector2(70f, -2f), new Vector2(60f, 70f), 54f, Palette.Accent);
        var time = UiKit.Label(readout, "Time", "0:00", new Vector2(160f, -2f), new Vector2(120f, 70f), 40f, Palette.Text);

        var sign = UiKit.Element(ui, "SensorSign", SensorCenter, SensorSize);
        sign.AddComponent(new Image { Color = Palette.PanelDark, CornerRadius = 26f });
        UiKit.Picture(sign, "Bus", BusSign(), Vector2.Zero, new Vector2(52f, 120f));
        var segments = new Image[SensorReading.Segments];
        for (int i = 0; i < segments.Length; i++)
        {
            bool frontEnd = i < 3;
            int side = i % 3;
            var at = new Vector2((side - 1) * 34f, frontEnd ? -76f : 76f);
            segments[i] = UiKit.Picture(sign, "Segment" + i, null, at, new Vector2(side == 1 ? 30f : 26f, 16f), DriverAids.Off);
            segments[i].CornerRadius = 6f;
        }
        sign.SetActive(false);
        // In a window that is not 16:9 the readout and the sign keep to the bottom edge, the sign to the left with the
        // controls beside it.
        ui.AddComponent(new EdgeAnchors { items = new[] { readout, sign }, edges = new[] { 1, 1 } });

        var holder = scene.CreateObject("DriverAids");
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
            gearText = gear,
            timeText = time,
            sensorSign = sign,
            sensorSegments = segments,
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
        });
        return aids;
    }

    /// <summary>A bus seen from above, front up: a rounded body with a windscreen.</summary>
    private static Sprite BusSign() => new("sensor-bus",
        SpriteShape.Rect(0.05f, 0.02f, 0.9f, 0.96f, 0.25f, Palette.Accent),
        SpriteShape.Rect(0.15f, 0.06f, 0.7f, 0.12f, 0.1f, Palette.Ink),
        SpriteShape.Rect(0.2f, 0.3f, 0.6f, 0.6f, 0.1f, Palette.AccentDark));
}
