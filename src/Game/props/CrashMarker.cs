using System.Numerics;
using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;

namespace BusBay.Game.Props;

/// <summary>
/// Shows what the bus hit: while a crash panel is up (the continue offer, the short-of-coins card, the fail card,
/// all of which stand at the left of the screen), a flashing outline stands round the fail zone last touched, and a
/// camera of its own frames the bus and the touched part of the zone in the open part of the picture right of the
/// card. The outline is a marker of its own, made from a copy of the zone's box when it was touched: the zone itself
/// is left as the rules leave it (a route zone that fired stays switched off). The camera is in none of the lists
/// the camera buttons cycle and carries no camera tag; it draws over the level's cameras while it is on.
/// </summary>
public sealed class CrashMarker : Script
{
    /// <summary>The panels during which the marker shows.</summary>
    public SceneObject[] panels = null!;
    /// <summary>The outline's object (its mesh is made for each zone touched).</summary>
    public SceneObject outline = null!;
    /// <summary>The camera that frames the crash.</summary>
    public SceneObject view = null!;
    /// <summary>The knock heard as the bus touches a zone, the sound that goes with the flashing outline.</summary>
    public AudioSource? knock;

    /// <summary>How often the outline flashes, per second.</summary>
    public const float FlashRate = 2.5f;
    /// <summary>Where across the picture the crash is framed: the middle of the part right of the side card, as a share
    /// of the half-width from the centre.</summary>
    public const float FrameAt = 0.43f;
    /// <summary>The share of the picture's width left open right of the side card.</summary>
    public const float OpenShare = 0.55f;
    /// <summary>How steeply the crash camera looks down, degrees.</summary>
    public const float Pitch = 50f;
    /// <summary>The outline's bars, metres thick.</summary>
    public const float Bar = 0.3f;

    private readonly Mesh _mesh = new("crash-outline", Array.Empty<Vector3>(), Array.Empty<Vector3>(), Array.Empty<Rgba>(), Array.Empty<int>());
    private MeshRenderer? _renderer;
    private Material? _material;
    private Obb _zone;
    private bool _hasZone;
    private int _zoneVersion;
    private int _builtVersion = -1;
    private Transform? _bus;
    private VehicleController? _vehicle;
    private float _shown;

    /// <summary>Whether the marker shows now.</summary>
    public bool Showing => outline.ActiveSelf;

    /// <summary>The box of the zone last touched.</summary>
    public Obb Zone => _zone;

    /// <summary>The crash cards' lines that say what was touched, and how each puts it ({0} is what was touched).</summary>
    public Label[] messages = Array.Empty<Label>();
    public string[] messageFormats = Array.Empty<string>();

    /// <summary>The fail zone last touched, if any.</summary>
    public SceneObject? LastTouched { get; private set; }

    /// <summary>A fail zone was touched by the bus (the bus's witness calls it).</summary>
    public void Touched(Obb zone, Transform bus, SceneObject? what = null)
    {
        LastTouched = what;
        string words = FailWords.Of(what);
        for (int i = 0; i < messages.Length && i < messageFormats.Length; i++)
            messages[i].Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, messageFormats[i], words);
        _zone = zone;
        _hasZone = true;
        _zoneVersion++;
        _bus = bus;
        _vehicle = bus.Owner.GetComponent<VehicleController>();
        knock?.Play();
    }

    protected override void OnCreated()
    {
        _renderer = outline.GetComponent<MeshRenderer>() ?? outline.AddComponent(new MeshRenderer { SharedMaterial = Materials.Glow, CastsShadow = false });
        _renderer.Mesh = _mesh;
        _material = _renderer.Material;
        outline.SetActive(false);
        view.SetActive(false);
    }

    protected override void OnAfterFrame()
    {
        bool up = false;
        if (_hasZone)
            for (int i = 0; i < panels.Length; i++)
                if (panels[i].ActiveInHierarchy) { up = true; break; }
        if (outline.ActiveSelf != up) outline.SetActive(up);
        if (view.ActiveSelf != up) view.SetActive(up);
        if (!up)
        {
            _shown = 0f;
            return;
        }
        if (_builtVersion != _zoneVersion)
        {
            _builtVersion = _zoneVersion;
            Build();
        }
        // Flash: full glow, then dim, a few times a second.
        _shown += Clock.FrameTime;
        float wave = 0.5f + 0.5f * MathF.Cos(_shown * FlashRate * MathF.Tau);
        _material!.Color = new Rgba(1f, 0.25f + 0.75f * wave, 0.2f + 0.5f * wave);
        Frame();
    }

    private void Build()
    {
        var b = new MeshBuilder();
        var h = _zone.Half + new Vector3(0.15f);
        var red = new Rgba(1f, 0.18f, 0.12f);
        var amber = Palette.Accent;
        // The twelve edges of the box, alternately red and amber.
        for (int axis = 0; axis < 3; axis++)
        {
            for (int s1 = -1; s1 <= 1; s1 += 2)
                for (int s2 = -1; s2 <= 1; s2 += 2)
                {
                    var c = Vector3.Zero;
                    var size = new Vector3(Bar);
                    if (axis == 0) { c = new Vector3(0f, s1 * h.Y, s2 * h.Z); size.X = h.X * 2f + Bar; }
                    else if (axis == 1) { c = new Vector3(s1 * h.X, 0f, s2 * h.Z); size.Y = h.Y * 2f + Bar; }
                    else { c = new Vector3(s1 * h.X, s2 * h.Y, 0f); size.Z = h.Z * 2f + Bar; }
                    b.Box(c, size, (s1 + s2) == 0 ? amber : red);
                }
        }
        var built = b.Build("crash-outline");
        _mesh.Replace(built.Positions, built.Normals, built.Colors, built.Indices);
        outline.Transform.Position = _zone.Center;
        outline.Transform.Rotation = Rotation(_zone);
    }

    private static Quaternion Rotation(in Obb box)
    {
        var m = new Matrix4x4(
            box.AxisX.X, box.AxisX.Y, box.AxisX.Z, 0f,
            box.AxisY.X, box.AxisY.Y, box.AxisY.Z, 0f,
            box.AxisZ.X, box.AxisZ.Y, box.AxisZ.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Puts the crash camera where it sees the bus and the touched part of the zone, right of the card.</summary>
    private void Frame()
    {
        if (_bus is null) return;
        var camera = view.GetComponent<Camera>();
        if (camera is null) return;
        float length = _vehicle?.Length ?? 12f, width = _vehicle?.Width ?? 2.55f, height = _vehicle?.Height ?? 3.2f;
        float rear = _vehicle?.RearOverhang ?? 3f;
        var fwd = _bus.Forward;
        fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var middle = _bus.Position + fwd * (length * 0.5f - rear) + MathX.Up * (height * 0.5f);
        var contact = Closest(_zone, middle);
        var focus = (middle + contact) * 0.5f;
        float reach = 0.5f * MathF.Sqrt(length * length + width * width + height * height);
        float radius = Vector3.Distance(middle, contact) * 0.5f + reach + 3f;

        // Look across the line from the bus to what it hit, from the side the bus is seen from behind.
        var across = contact - middle;
        across.Y = 0f;
        Vector3 look;
        if (across.LengthSquared() < 1f) look = fwd;
        else
        {
            across = Vector3.Normalize(across);
            var side = new Vector3(across.Z, 0f, -across.X);
            look = Vector3.Dot(side, fwd) >= 0f ? side : -side;
            // Between that and the bus's heading, so the view stays near the one the driver had.
            look = Vector3.Normalize(look + fwd);
        }
        float tanV = MathF.Tan(camera.FieldOfView * MathX.Deg2Rad * 0.5f);
        // Framed for a 4:3 window, the narrowest: wider ones keep the card's share of the width (the interface is
        // scaled to fit) or more room, and the crash still stands clear of the card.
        float tanH = tanV * 4f / 3f;
        float fit = MathF.Min(tanV, tanH * OpenShare);
        float distance = radius / fit;
        float pitch = Pitch * MathX.Deg2Rad;
        var dir = look * MathF.Cos(pitch) - MathX.Up * MathF.Sin(pitch);
        var right = Vector3.Normalize(Vector3.Cross(MathX.Up, dir));
        // Move the camera to the left so the crash stands right of the picture's middle, beside the card.
        var eye = focus - dir * distance - right * (FrameAt * tanH * distance);
        view.Transform.Position = eye;
        view.Transform.Rotation = MathX.LookRotation(dir);
    }

    private static Vector3 Closest(in Obb box, Vector3 p)
    {
        var d = p - box.Center;
        var q = box.Center;
        for (int i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            float half = box.HalfOn(i);
            q += axis * Math.Clamp(Vector3.Dot(d, axis), -half, half);
        }
        return q;
    }
}
