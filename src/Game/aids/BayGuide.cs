using System.Numerics;
using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using BusBay.Game.Parking;

namespace BusBay.Game.Aids;

/// <summary>
/// Tells a parking level's driver how the bay is going, by a picture and a sound together rather than by the bay's
/// colour: once the bus's leading end (its nose, or its tail on the levels that reverse in) is between the target
/// bay's lines, a chip at the bottom of the screen says so with a "P" badge, a bar that fills as the bus goes in and
/// the metres still to go to the stop at the bay's end, and a bell rings; when the bus reaches its final place the
/// chip says "IN POSITION" and a rising chord sounds (the level's complete panel follows).
/// </summary>
public sealed class BayGuide : Script
{
    public GamePlay gamePlay = null!;
    public DrivingControls controls = null!;
    public SceneObject chip = null!;
    public Label text = null!;
    /// <summary>The bar that fills from the bay's mouth to its stop.</summary>
    public Image bar = null!;
    public AudioSource cues = null!;

    private ParkingLevelLayout? _layout;
    private bool _inBay;
    private bool _inPosition;
    private int _shownTenths = -1;

    /// <summary>The bus's leading end is between the bay's lines.</summary>
    public bool InBay => _inBay;

    /// <summary>The bus has reached its final place in the bay.</summary>
    public bool InPosition => _inPosition;

    /// <summary>Metres from the leading end to the bay's stop (the last measure taken).</summary>
    public float ToGo { get; private set; } = float.PositiveInfinity;

    public const string InPositionText = "✓ IN POSITION";

    private const int MostTenths = 999;

    private static readonly Lazy<string[]> ToGoTexts = new(() =>
    {
        var t = new string[MostTenths + 1];
        for (int i = 0; i < t.Length; i++)
            t[i] = "IN THE BAY  ·  " + (i / 10f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " m TO GO";
        return t;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>"IN THE BAY · 2.4 m TO GO", for tenths of a metre still to go (rounded down).</summary>
    public static string ToGoText(int tenths) => ToGoTexts.Value[Math.Clamp(tenths, 0, MostTenths)];

    protected override void OnFirstFrame()
    {
        int level = LevelSelection1.LevelNo;
        var catalog = App.Catalog();
        _layout = catalog.HasParkingLevel(level) ? catalog.ParkingLayout(level) : null;
        chip.SetActive(false);
    }

    protected override void OnFrame()
    {
        var bus = gamePlay.DrivenBus;
        var vehicle = bus?.GetComponent<VehicleController>();
        if (_layout is not { } layout || bus is null || vehicle is null) return;
        var lot = layout.Lot;
        var t = bus.Transform;
        var fwd = t.Forward;
        bool reverse = layout.Row.ReversesIn;
        var lead = reverse ? t.Position - Flat(fwd) * vehicle.RearOverhang : t.Position + Flat(fwd) * (vehicle.Length - vehicle.RearOverhang);
        var at = lot.ToLot(lead);
        float end = lot.BayMouth + lot.BayDepth;
        float stop = end - StopBeforeEnd;
        bool between = MathF.Abs(at.X - lot.TargetX) < lot.BayWidth * 0.5f && at.Y > lot.BayMouth && at.Y < end + 1f;
        ToGo = MathF.Max(0f, stop - at.Y);

        var box = bus.GetComponent<BoxCollider>();
        var spot = layout.ParkingSpot;
        bool placed = box is not null && Obb.Overlap(box.WorldBox, new Obb(spot.Center, spot.Rotation, spot.Size * 0.5f));

        if (placed && !_inPosition) Play(CueAudio.InPosition);
        else if (between && !_inBay && !placed) Play(CueAudio.InBay);
        _inPosition = placed;
        _inBay = between || placed;

        bool show = _inBay && controls.Owner.ActiveInHierarchy;
        if (chip.ActiveSelf != show) chip.SetActive(show);
        if (!show) return;
        int tenths = placed ? -2 : Math.Clamp((int)MathF.Floor(ToGo * 10f), 0, MostTenths);
        if (tenths == _shownTenths) return;
        _shownTenths = tenths;
        text.Text = placed ? InPositionText : ToGoText(tenths);
        bar.FillAmount = placed ? 1f : Math.Clamp(1f - ToGo / MathF.Max(1f, stop - lot.BayMouth), 0f, 1f);
    }

    /// <summary>Where the bus's leading end stops, metres short of the bay's end: at the final spot's near face.</summary>
    public const float StopBeforeEnd = 1.4f;

    private void Play(AudioClip clip)
    {
        cues.Clip = clip;
        cues.Play();
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
