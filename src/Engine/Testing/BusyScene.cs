using System.Collections;
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.UI;

namespace BusBay.Engine.Testing;

/// <summary>
/// A synthetic scene for measuring the engine itself: thousands of scripts doing a little work every frame, thousands
/// of static colliders, one moving body whose trigger sweeps through them, a few routines, delayed calls and a UI.
/// </summary>
public static class BusyScene
{
    public const string Name = "EngineBusy";

    public static void Build(Scene scene, int scripts = 2000, int staticColliders = 5000)
    {
        var ground = scene.CreateObject("Ground", new Vector3(0f, -0.5f, 0f));
        ground.IsStatic = true;
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);

        // Posts on a grid around the circle the body drives.
        int side = (int)MathF.Ceiling(MathF.Sqrt(staticColliders));
        var scenery = scene.CreateObject("Scenery");
        scenery.IsStatic = true;
        for (int i = 0; i < staticColliders; i++)
        {
            var post = scenery.CreateChild($"Post {i}", new Vector3((i % side - side / 2) * 7f, 1f, (i / side - side / 2) * 7f));
            post.IsStatic = true;
            var box = post.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.5f, 2f, 1.5f);
            box.IsTrigger = i % 10 == 0;
        }

        var bus = scene.CreateObject("Bus", new Vector3(120f, 1f, 0f));
        bus.Tag = Tags.Player;
        var body = bus.AddComponent<RigidBody>();
        body.Motion = new CircleMotion(body, 120f, 0.15f);
        bus.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3f, 12f);
        var sensor = bus.CreateChild("Sensor");
        var trigger = sensor.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(4f, 3f, 14f);
        trigger.IsTrigger = true;
        bus.AddComponent<ContactCounter>();

        var workers = scene.CreateObject("Workers");
        for (int i = 0; i < scripts; i++)
        {
            var w = workers.CreateChild($"Worker {i}", new Vector3(i % 50, 0f, i / 50));
            var worker = w.AddComponent<Worker>();
            worker.Index = i;
        }

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 20; i++)
        {
            var b = canvas.CreateChild($"Button {i}", new Vector3(100f + i % 5 * 200f, 100f + i / 5 * 150f, 0f));
            b.AddComponent<UiRect>().Size = new Vector2(180f, 120f);
            b.AddComponent<Image>();
            b.AddComponent<Button>().OnClick("Busy.Noop", static () => { });
            b.CreateChild("Text").AddComponent<Label>().Text = $"Button {i}";
        }
    }

    /// <summary>Drives the body round a circle on the physics step, finding the ground with a line cast and what is
    /// around it with a box query, as a vehicle does.</summary>
    public sealed class CircleMotion : IBodyMotion
    {
        private readonly RigidBody _body;
        private readonly float _radius;
        private readonly float _speed;
        private readonly List<Collider> _near = new();
        private float _angle;

        public CircleMotion(RigidBody body, float radius, float radiansPerSecond)
        {
            _body = body;
            _radius = radius;
            _speed = radiansPerSecond;
        }

        public int Nearby { get; private set; }

        public void Integrate(float dt)
        {
            var t = _body.Transform;
            _angle += _speed * dt;
            var pos = new Vector3(MathF.Cos(_angle) * _radius, 1f, MathF.Sin(_angle) * _radius);
            var physics = _body.Scene.Physics;
            if (physics.LineCast(pos + MathX.Up * 3f, pos - MathX.Up * 6f, out var hit, _body)) pos.Y = hit.Point.Y + 1f;
            t.Position = pos;
            t.Rotation = MathX.Euler(0f, -_angle * MathX.Rad2Deg, 0f);
            _near.Clear();
            physics.QueryBox(new Obb(pos, t.Rotation, new Vector3(4f, 2f, 8f)), _near);
            Nearby = _near.Count;
        }
    }

    /// <summary>Counts what the bus's trigger touches.</summary>
    public sealed class ContactCounter : Script
    {
        public int Entered, Left;
        protected internal override void OnTriggerEntered(Collider other) => Entered++;
        protected internal override void OnTriggerLeft(Collider other) => Left++;
    }

    /// <summary>A little work per frame; some workers also move, run a routine or re-schedule a delayed call.</summary>
    public sealed class Worker : Script
    {
        public int Index;
        public float Elapsed;
        public int Ticks;

        protected internal override void OnFirstFrame()
        {
            if (Index % 40 == 0) StartRoutine(Pulse());
            if (Index % 100 == 0) CallLater(nameof(Tick), 0.25f);
        }

        protected internal override void OnFrame()
        {
            Elapsed += Clock.FrameTime;
            if (Elapsed > 1f) Elapsed -= 1f;
            if (Index % 10 == 0) Transform.Rotate(0f, 30f * Clock.FrameTime, 0f);
            if (Index % 25 == 0 && Input.TouchCount > 0) Ticks++;
        }

        public void Tick()
        {
            Ticks++;
            CallLater(nameof(Tick), 0.25f);
        }

        private IEnumerator Pulse()
        {
            while (true)
            {
                yield return Wait.For(0.5f);
                Ticks++;
                yield return null;
            }
        }
    }
}
