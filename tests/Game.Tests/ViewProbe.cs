using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Game.Content;
using BusBay.Game.Props;

namespace BusBay.Game.Tests;

/// <summary>
/// Looks at a level through one of its cameras as the window would, headless: whether points of the bus fall inside
/// the camera's picture (its own field of view and projection, at a window shape), and whether the camera stands
/// inside something solid or inside the drawn ground, houses and trees of a parking level.
/// </summary>
internal sealed class ViewProbe
{
    private readonly Scene _scene;
    private readonly SceneObject _bus;
    private readonly RigidBody? _body;
    private readonly VehicleController _vehicle;
    private readonly Vector3[] _points = new Vector3[5];

    public ViewProbe(Scene scene, SceneObject bus)
    {
        _scene = scene;
        _bus = bus;
        _body = bus.GetComponent<RigidBody>();
        _vehicle = bus.GetComponent<VehicleController>()!;
    }

    /// <summary>The bus's middle and its four top corners.</summary>
    public ReadOnlySpan<Vector3> BusPoints()
    {
        var t = _bus.Transform;
        float l = _vehicle.Length, w = _vehicle.Width * 0.5f, h = _vehicle.Height, rear = _vehicle.RearOverhang;
        _points[0] = t.TransformPoint(new Vector3(0f, h * 0.5f, l * 0.5f - rear));
        _points[1] = t.TransformPoint(new Vector3(-w, h, -rear));
        _points[2] = t.TransformPoint(new Vector3(w, h, -rear));
        _points[3] = t.TransformPoint(new Vector3(-w, h, l - rear));
        _points[4] = t.TransformPoint(new Vector3(w, h, l - rear));
        return _points;
    }

    /// <summary>Whether the point is in the camera's picture in a window of that shape.</summary>
    public static bool InPicture(Camera camera, Vector3 p, float aspect)
    {
        var t = camera.Transform;
        var local = Vector3.Transform(p - t.Position, Quaternion.Inverse(t.Rotation));
        if (local.Z <= camera.Near) return false;
        float tanV = MathF.Tan(camera.FieldOfView * MathX.Deg2Rad * 0.5f);
        return MathF.Abs(local.Y) <= local.Z * tanV && MathF.Abs(local.X) <= local.Z * tanV * aspect;
    }

    /// <summary>Whether the camera stands inside a solid collider, the ground or a drawn house or tree of a parking
    /// level.</summary>
    public string? Inside(Vector3 eye)
    {
        var near = new List<Collider>();
        _scene.Physics.QueryBox(new Obb(eye, Quaternion.Identity, new Vector3(0.3f)), near);
        foreach (var c in near) if (c.AttachedBody != _body) return c.Owner.Name;
        if (_scene.FindWithTag(ParkingSight.Tag)?.GetComponent<ParkingSight>() is { } sight)
        {
            if (sight.Ground.Height(eye.X, eye.Z) > eye.Y) return "the ground";
            foreach (var b in sight.Boxes)
            {
                var rel = eye - b.Center;
                bool inside = true;
                for (int i = 0; i < 3 && inside; i++) inside = MathF.Abs(Vector3.Dot(rel, b.Axis(i))) <= b.HalfOn(i);
                if (inside) return "a tree or a house at " + b.Center;
            }
        }
        return null;
    }
}
