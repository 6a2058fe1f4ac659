using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using Raylib_cs;
using Mesh = BusBay.Engine.Rendering.Mesh;
using Material = BusBay.Engine.Rendering.Material;

namespace BusBay.Desktop.Rendering;

/// <summary>
/// Draws the live scene with its render camera: the sky, then opaque meshes (merged static batches first, then
/// moving objects, repeated ones instanced), then see-through meshes from far to near. The game's world is
/// left-handed; the display's is right-handed. The one place where the two meet is <see cref="Mirror"/>, put
/// between the camera's view and the projection; since a mirror turns triangle winding around, the 3D pass
/// culls the faces the display thinks are front faces.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>z → −z: the game's frame to the display's.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Triangles from which a lone static mesh is cut into cells.</summary>
    private const int BigMesh = 1000;

    /// <summary>A fog that starts this far away is no fog.</summary>
    private const float NoFog = 1e7f;

    private const int CullFront = 0;
    private const int CullBack = 1;

    // How strongly the scene's light colours light a surface.
    private const float AmbientStrength = 0.62f;
    private const float SunStrength = 0.72f;

    private readonly LitPrograms _programs = new();
    /// <summary>The program bound for the draws being made (set up for the view when <see cref="_litBound"/>).</summary>
    private LitShader _lit;
    private bool _litBound;
    /// <summary>Whether the bound program has the identity for its model matrix (the merged batches need no other).</summary>
    private bool _identity;
    /// <summary>What every draw of the view asks at least (all of it when lighting per pixel is forced).</summary>
    private LitNeeds _viewNeeds;
    private readonly SkyPass _sky;
    private readonly FrameLighting _frame = new();
    private readonly Instancer? _instancer;

    private Scene? _scene;
    private int _structureVersion = -1;
    private readonly List<MeshRenderer> _dynamic = new();
    private readonly List<StaticBatch> _batches = new();
    private readonly List<MeshRenderer> _scratchStatic = new();
    private readonly Dictionary<(SceneObject, Material), StaticBatch> _batchIndex = new();
    private readonly MeshUploads _uploads = new();
    private readonly List<Light> _points = new();
    private readonly MergeBuffers _room = new();
    private readonly List<StaticBatch.Piece> _pieces = new();
    private Transparent[] _transparent = new Transparent[64];
    private float[] _transparentKeys = new float[64];
    private Opaque[] _opaque = new Opaque[256];
    private float[] _opaqueKeys = new float[256];
    private int _opaqueCount;
    private int _transparentCount;
    private readonly Frustum _frustum = new();
    private long _frameNo;
    private SeeThrough _seeThrough;
    private SeeThrough _viewSeeThrough;
    private SeeThrough _insetSeeThrough;
    private long _sceneChangedFrame = -1;
    private bool _sweepPending;

    public SceneRenderer()
    {
        _lit = _programs.Pixel;
        if (_programs.InstancedPixel is not null) _instancer = new Instancer(_programs);
        _sky = new SkyPass();
    }

    public RenderStats Stats;

    /// <summary>Merge static geometry per material (on by default; the benchmark turns it off to compare).</summary>
    public bool MergeStatic { get; set; } = true;

    /// <summary>Leave the point-light program to the draws a point light reaches (on by default; the benchmark and the
    /// tests turn it off to draw everything with it and compare).</summary>
    public bool PerVertexLighting { get; set; } = true;

    /// <summary>Choose each draw's program by what reaches it (on by default; the tests turn it off to compare with one
    /// program for the whole view: with the point lights when the view has any, and always with the see-through
    /// cone).</summary>
    public bool ProgramPerDraw { get; set; } = true;

    /// <summary>Share the corners of faces that meet in the uploaded meshes (on by default; the tests turn it off to
    /// compare with three vertices for every triangle). Changing it uploads everything again.</summary>
    public bool ShareCorners
    {
        get => _shareCorners;
        set
        {
            if (value == _shareCorners) return;
            _shareCorners = value;
            foreach (var b in _batches) FreeChunks(b);
            _uploads.FreeAll();
            _instancer?.Clear();
        }
    }

    private bool _shareCorners = true;

    /// <summary>Triangles between hand-overs to the driver in the middle of a view (0: none; to weigh it).</summary>
    public const int DefaultTrianglesPerFlush = FlushPacer.DefaultTriangles;
    public int TrianglesPerFlush { get => _pacer.Triangles; set => _pacer.Triangles = value; }
    private readonly FlushPacer _pacer = new();

    /// <summary>Draw the procedural sky behind the scene (the benchmark turns it off to weigh it).</summary>
    public bool DrawSky { get; set; } = true;

    /// <summary>Leave out what lies wholly beyond the end of the fog (the benchmark turns it off to weigh it).</summary>
    public bool FogCulling { get; set; } = true;

    /// <summary>Draw repeated identical meshes in one instanced call.</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>The player's degrees added to the camera's own field of view as the view is projected.</summary>
    public float FovOffset { get; set; }

    /// <summary>The player's fog switch: without fog the world is drawn clear up to the draw distance.</summary>
    public bool Fog { get; set; } = true;

    /// <summary>The player's draw distance relative to the scene's own (its fog, or its camera's far plane without fog).</summary>
    public float DistanceFactor { get; set; } = 1f;

    /// <summary>How far from the camera surfaces are drawn in the frame being drawn.</summary>
    private float _reach;

    /// <summary>Draws the scene into the current target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(Scene scene, int width, int height)
    {
        _frameNo++;
        Stats = default;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _structureVersion = -1;
            _sceneChangedFrame = _frameNo;
            _sweepPending = true;
            foreach (var b in _batches) FreeChunks(b);
            _batches.Clear();
            _batchIndex.Clear();
            _instancer?.Clear();
            _uploads.KeepOnlyMeshesOf(scene);
        }
        if (_structureVersion != scene.StructureVersion) Collect(scene);

        var camera = scene.RenderCamera;
        if (camera is null)
        {
            Raylib.ClearBackground(new Color(27, 36, 48, 255));
            return;
        }
        _viewSeeThrough = camera.SeeThrough;
        DrawFrom(scene, camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, camera.Near, camera.Far,
            width, height, camera.Background, DrawSky, fog: true, main: true, out _);

        if (_sweepPending && _frameNo > _sceneChangedFrame + 1) Sweep();
    }

    /// <summary>Whether the main view has drawn <paramref name="scene"/> (insets draw only a scene it has taken up).</summary>
    public bool IsShowing(Scene scene) => ReferenceEquals(scene, _scene);

    /// <summary>
    /// Draws the scene from a pose of its own into the current target (an inset: a mirror, the reversing camera, the
    /// map) in the frame, before or after its main view. The main view's counts are kept; the inset's are in <paramref name="stats"/>.
    /// </summary>
    public void DrawInset(Scene scene, Vector3 position, Quaternion rotation, float fovDegrees, float near, float far,
        int width, int height, Rgba background, bool fog, in SeeThrough seeThrough, out Matrix4x4 viewProj, out RenderStats stats)
    {
        if (!ReferenceEquals(scene, _scene)) { viewProj = Matrix4x4.Identity; stats = default; return; }
        if (_structureVersion != scene.StructureVersion) Collect(scene);
        var main = Stats;
        Stats = default;
        _insetSeeThrough = seeThrough;
        DrawFrom(scene, position, rotation, fovDegrees, near, far, width, height, background, sky: false, fog, main: false, out viewProj);
        stats = Stats;
        Stats = main;
    }

    /// <summary>A window narrower than 16:9 (4:3, portrait) sees as much across as a 16:9 one, and more above and
    /// below, rather than the sides cut off (a bus in the garage, the road's edges): the vertical field of view
    /// widens to keep the horizontal one, up to <see cref="MostVerticalFov"/> degrees.</summary>
    public static float KeepWidth(float verticalFov, float aspect)
    {
        const float wide = 16f / 9f;
        if (aspect >= wide || aspect <= 0f) return verticalFov;
        float half = MathF.Tan(verticalFov * 0.5f * MathX.Deg2Rad) * wide / aspect;
        return MathF.Min(MathF.Max(verticalFov, 2f * MathF.Atan(half) / MathX.Deg2Rad), MathF.Max(verticalFov, MostVerticalFov));
    }

    public const float MostVerticalFov = 100f;

    private void DrawFrom(Scene scene, Vector3 camPos, Quaternion camRot, float fovDegrees, float near, float far,
        int width, int height, Rgba bg, bool sky, bool fog, bool main, out Matrix4x4 viewProj)
    {
        Raylib.ClearBackground(ToColor(bg));

        var view = Matrix4x4.CreateFromQuaternion(camRot) * Matrix4x4.CreateTranslation(camPos);
        Matrix4x4.Invert(view, out view);
        float aspect = height > 0 ? width / (float)height : 1f;
        // The player's field of view, fog and draw distance apply to the main view; an inset keeps its own.
        float fov = Math.Clamp(fovDegrees + (main ? FovOffset : 0f), 1f, 179f);
        if (main) fov = KeepWidth(fov, aspect);
        float factor = main && float.IsFinite(DistanceFactor) && DistanceFactor > 0f ? DistanceFactor : 1f;
        var lighting = scene.Lighting;
        float fogEnd = MathF.Max(lighting.FogEnd, lighting.FogStart + 1f);
        bool fogOn = fog && (!main || Fog);
        near = MathF.Max(near, 0.01f);
        _reach = (fogOn ? fogEnd : far) * factor;
        // A longer draw distance than the camera's pushes its far plane out with it.
        far = MathF.Max(MathF.Max(far, near + 1f), factor > 1f ? _reach : 0f);
        var proj = Frustum.Perspective(fov * MathX.Deg2Rad, aspect, near, far);
        viewProj = view * Mirror * proj;
        _frustum.Set(viewProj);
        // The main view looks through what stands between its camera and the bus; an inset through what its own cone
        // says (a mirror past a hillside beside the bus), else it sees it all.
        _seeThrough = main ? _viewSeeThrough : _insetSeeThrough;
        _seeThrough.Active &= Vector3.DistanceSquared(_seeThrough.From, _seeThrough.To) > 1e-6f;
        PrepareLighting(scene, viewProj, camPos, factor);
        _viewNeeds = PerVertexLighting ? LitNeeds.None : LitNeeds.PointLights;
        // One program for the view: per pixel if any point light is near, always with the cone.
        if (!ProgramPerDraw) _viewNeeds = (_frame.PointCount > 0 ? LitNeeds.PointLights : _viewNeeds) | LitNeeds.Cut;
        _litBound = false;
        // A view without fog (the map from high above, or the player's fog off) sees as far as its far plane.
        if (!fogOn) _frame.FogRange = new Vector2(NoFog, NoFog * 2f);

        Rlgl.DrawRenderBatchActive();
        _pacer.Begin();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        Material? current = null;
        _transparentCount = 0;

        if (MergeStatic) DrawBatches(ref current);
        DrawDynamic(camPos, ref current);
        Rlgl.DisableShader();

        // The sky fills what the opaque meshes left open (it sits at the far plane), before see-through surfaces.
        if (sky && scene.Skybox is { Kind: MaterialKind.Sky } skybox)
        {
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            _sky.Draw(skybox, viewProj, camPos, width, height, _frame);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
        }

        if (_transparentCount > 0)
        {
            _litBound = false;
            current = null;
            Array.Sort(_transparentKeys, _transparent, 0, _transparentCount);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparentCount; i++)
            {
                ref var t = ref _transparent[i];
                DrawOne(t.Renderer, t.Renderer.DrawnMaterial, t.Needs, ref current);
            }
            Rlgl.EnableDepthMask();
            Array.Clear(_transparent, 0, _transparentCount);
        }
        Rlgl.DisableShader();

        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _litBound = false;
    }

    /// <summary>Binds the program for draws with <paramref name="needs"/>, set up for the view, unless it is bound.</summary>
    private void Use(LitNeeds needs, ref Material? current)
    {
        var program = _programs.For(needs);
        if (_litBound && ReferenceEquals(program, _lit)) return;
        _lit = program;
        _lit.Begin();
        _lit.SetFrame(_frame);
        _litBound = true;
        _identity = false;
        current = null;
    }

    /// <summary>What a draw whose bounds are the sphere at <paramref name="center"/> asks of its program: the point
    /// lights when one reaches it (<paramref name="lit"/>) and, unless it is drawn whole, the cone when it comes near
    /// it.</summary>
    private LitNeeds NeedsAt(bool lit, Vector3 center, float radius, bool whole)
    {
        var needs = _viewNeeds;
        if (!ProgramPerDraw) return needs;
        if (lit) needs |= LitNeeds.PointLights;
        if (!whole && _seeThrough.Active && FrameLighting.NearCone(_seeThrough, center, radius)) needs |= LitNeeds.Cut;
        return needs;
    }

    private void DrawBatches(ref Material? current)
    {
        for (int b = 0; b < _batches.Count; b++)
        {
            var batch = _batches[b];
            if (batch.Unstable || !batch.Root.ActiveInHierarchy || batch.Root.IsDestroyed) continue;
            long sig = batch.ComputeSignature();
            if (!batch.Built || sig != batch.Signature)
            {
                if (batch.Built && ++batch.Rebuilds > StaticBatch.MaxRebuilds)
                {
                    // It keeps changing: draw its pieces one by one from now on.
                    batch.Unstable = true;
                    FreeChunks(batch);
                    _structureVersion = -1;
                    continue;
                }
                FreeChunks(batch);
                batch.Merge(_room, _pieces);
                foreach (var piece in _pieces)
                {
                    var chunk = new StaticBatch.Chunk
                    {
                        Mesh = GpuMesh.Upload(_room.Merged.AsSpan(piece.Start, piece.Count), _lit.Layout, ShareCorners ? _room : null),
                        Center = (piece.Min + piece.Max) * 0.5f,
                        Radius = (piece.Max - piece.Min).Length() * 0.5f,
                        Min = piece.Min,
                        Max = piece.Max,
                    };
                    _uploads.Add(chunk.Mesh);
                    batch.Chunks.Add(chunk);
                    Stats.Uploads++;
                }
                batch.Built = true;
                batch.Signature = sig;
            }
            var chunks = batch.Chunks;
            bool any = false;
            for (int c = 0; c < chunks.Count; c++)
            {
                var chunk = chunks[c];
                chunk.Mesh.LastUsedFrame = _frameNo;
                if (chunk.Mesh.VertexCount == 0) continue;
                if (!VisibleBox(chunk.Min, chunk.Max)) { Stats.Culled++; continue; }
                any = true;
                Queue(new Opaque(chunk.Mesh, batch.Material, null, Vector3.DistanceSquared(chunk.Center, _frame.CameraPosition) - chunk.Radius * chunk.Radius,
                    // A chunk is a whole cell of the ground grid: its box says more closely than its sphere what a
                    // light reaches.
                    NeedsAt(_frame.PointLightReaches(chunk.Min, chunk.Max), chunk.Center, chunk.Radius, whole: false)));
            }
            if (any) Stats.StaticBatches++;
        }
    }

    private void FreeChunks(StaticBatch batch)
    {
        foreach (var c in batch.Chunks) _uploads.Free(c.Mesh);
        batch.Chunks.Clear();
        batch.Built = false;
    }

    private void DrawDynamic(Vector3 camPos, ref Material? current)
    {
        bool instancing = Instancing && _instancer is not null;
        if (instancing) _instancer!.BeginFrame();
        var list = _dynamic;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Enabled) continue;
            var o = r.Owner;
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            var mesh = r.Mesh;
            if (mesh is null || mesh.Indices.Length < 3) continue;
            var material = r.DrawnMaterial;
            if (material.Kind == MaterialKind.Sky) continue;
            var world = o.Transform.WorldMatrix;
            var center = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
            float radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * Frustum.MaxScale(world);
            if (!Visible(center, radius)) { Stats.Culled++; continue; }
            var needs = NeedsAt(_frame.PointLightReaches(center, radius), center, radius, r.NeverSeeThrough);
            if (material.IsTransparent)
            {
                if (_transparentCount == _transparent.Length)
                {
                    Array.Resize(ref _transparent, _transparent.Length * 2);
                    Array.Resize(ref _transparentKeys, _transparent.Length);
                }
                // Far ones first.
                _transparentKeys[_transparentCount] = -Vector3.DistanceSquared(center, camPos);
                _transparent[_transparentCount++] = new Transparent(r, Vector3.DistanceSquared(center, camPos), needs);
                continue;
            }
            if (instancing && _instancer!.Offer(r, mesh, material, world, needs)) continue;
            Queue(new Opaque(null, material, r, Vector3.DistanceSquared(center, camPos) - radius * radius, needs));
        }
        DrawQueued(ref current);
        if (instancing)
        {
            _instancer!.Flush(this, ref current);
            if (_instancer.UsedShader) { _litBound = false; current = null; }
        }
    }

    private void Queue(in Opaque draw)
    {
        if (_opaqueCount == _opaque.Length)
        {
            Array.Resize(ref _opaque, _opaque.Length * 2);
            Array.Resize(ref _opaqueKeys, _opaque.Length);
        }
        _opaqueKeys[_opaqueCount] = draw.Distance;
        _opaque[_opaqueCount++] = draw;
    }

    /// <summary>Draws the queued opaque pieces program by program, each program's nearest first, so hidden surfaces
    /// fail the depth test early.</summary>
    private void DrawQueued(ref Material? current)
    {
        if (_opaqueCount == 0) return;
        // Sorting by a key array uses the plain float order: no comparer, nothing allocated.
        Array.Sort(_opaqueKeys, _opaque, 0, _opaqueCount);
        int mask = 0;
        for (int i = 0; i < _opaqueCount; i++) mask |= 1 << (int)_opaque[i].Needs;
        for (var needs = LitNeeds.None; needs <= LitNeeds.All; needs++)
        {
            if ((mask & (1 << (int)needs)) == 0) continue;
            for (int i = 0; i < _opaqueCount; i++)
            {
                ref var d = ref _opaque[i];
                if (d.Needs != needs) continue;
                if (d.Renderer is { } r)
                {
                    DrawOne(r, d.Material, needs, ref current);
                    continue;
                }
                Use(needs, ref current);
                Count(needs);
                if (!ReferenceEquals(current, d.Material)) { _lit.SetMaterial(d.Material); current = d.Material; }
                if (!_identity) { _lit.SetModel(Matrix4x4.Identity, Matrix4x4.Identity); _identity = true; }
                d.Mesh!.Draw();
                CountDraw(d.Mesh.VertexCount / 3);
            }
        }
        Array.Clear(_opaque, 0, _opaqueCount);
        _opaqueCount = 0;
    }

    /// <summary>Counts a draw by the kind of program it takes.</summary>
    internal void Count(LitNeeds needs)
    {
        if ((needs & LitNeeds.PointLights) != 0) Stats.PixelLitDraws++;
        if ((needs & LitNeeds.Cut) != 0) Stats.CutDraws++;
    }

    internal void DrawOne(MeshRenderer r, Material material, LitNeeds needs, ref Material? current)
    {
        var gpu = GpuFor(r.Mesh!);
        if (gpu.VertexCount == 0) return;
        Use(needs, ref current);
        Count(needs);
        _identity = false;
        if (!ReferenceEquals(current, material)) { _lit.SetMaterial(material); current = material; }
        var world = r.Owner.Transform.WorldMatrix;
        _lit.SetModel(world, StaticBatch.NormalMatrix(world));
        // The bus is drawn whole, even inside the camera's see-through cone.
        bool whole = r.NeverSeeThrough && _seeThrough.Active;
        if (whole) _lit.Cut(false);
        gpu.Draw();
        if (whole) _lit.Cut(true);
        CountDraw(gpu.VertexCount / 3);
    }

    /// <summary>The uploaded copy of a mesh, made on first use and again when the mesh changes.</summary>
    internal GpuMesh GpuFor(Mesh mesh)
    {
        var g = _uploads.For(mesh, _room, _lit.Layout, ShareCorners, _frameNo, out bool uploaded);
        if (uploaded) Stats.Uploads++;
        return g;
    }

    internal FrameLighting Frame => _frame;

    /// <summary>Counts a draw made, and hands the draws so far to the driver when enough have gathered.</summary>
    internal void CountDraw(int triangles)
    {
        Stats.DrawCalls++;
        Stats.Triangles += triangles;
        if (_pacer.Drawn(triangles)) Stats.Flushes++;
    }

    /// <summary>After a scene change, frees what the new scene has not drawn (it is uploaded again if it ever is).</summary>
    private void Sweep()
    {
        _sweepPending = false;
        // The new scene's merges are made; what comes later (a level's parts switched on) is small.
        _room.Release();
        _uploads.FreeNotDrawnSince(_sceneChangedFrame);
    }

    /// <summary>Sorts the scene's renderers into merged static batches and drawn-one-by-one renderers.</summary>
    private void Collect(Scene scene)
    {
        _structureVersion = scene.StructureVersion;
        _dynamic.Clear();
        foreach (var b in _batches) b.Members.Clear();
        var all = scene.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.IsDestroyed) continue;
            var comps = o.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is not MeshRenderer r) continue;
                if (!MergeStatic || !o.IsStatic || r.DrawnMaterial.IsTransparent || r.DrawnMaterial.Kind == MaterialKind.Sky)
                {
                    _dynamic.Add(r);
                    continue;
                }
                var root = StaticRoot(o);
                var key = (root, r.DrawnMaterial);
                if (!_batchIndex.TryGetValue(key, out var batch))
                {
                    batch = new StaticBatch(root, r.DrawnMaterial);
                    _batchIndex[key] = batch;
                    _batches.Add(batch);
                }
                if (batch.Unstable) _dynamic.Add(r);
                else batch.Members.Add(r);
            }
        }
        // Batches left without members (their objects are gone) are dropped; a single renderer gains nothing from
        // merging. Batches that kept changing stay, empty, so their renderers keep being drawn one by one.
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            var b = _batches[i];
            if (b.Unstable || b.Members.Count >= 2) continue;
            // A single large mesh is still worth cutting into cells.
            if (b.Members.Count == 1 && b.Members[0].Mesh is { } m && m.Indices.Length >= BigMesh * 3) continue;
            if (b.Members.Count == 1) _dynamic.Add(b.Members[0]);
            FreeChunks(b);
            _batchIndex.Remove((b.Root, b.Material));
            _batches.RemoveAt(i);
        }
    }

    /// <summary>The topmost static object above (or at) a static object: the subtree that merges together.</summary>
    private static SceneObject StaticRoot(SceneObject o)
    {
        var root = o;
        for (var p = o.Parent; p is not null && p.IsStatic; p = p.Parent) root = p;
        return root;
    }

    private void PrepareLighting(Scene scene, in Matrix4x4 viewProj, Vector3 camPos, float distanceFactor)
    {
        var f = _frame;
        f.ViewProjection = viewProj;
        f.CameraPosition = camPos;
        var lighting = scene.Lighting;
        f.SkyAmbient = V(lighting.SkyAmbient) * AmbientStrength;
        f.GroundAmbient = V(lighting.GroundAmbient) * AmbientStrength;
        f.FogColor = V(lighting.FogColor);
        f.FogRange = Fog
            ? new Vector2(lighting.FogStart, MathF.Max(lighting.FogEnd, lighting.FogStart + 1f)) * distanceFactor
            : new Vector2(NoFog, NoFog * 2f);
        f.SeeThrough = _seeThrough;

        f.TakeLights(scene.Lights, camPos, SunStrength, _points);
    }

    private bool Visible(Vector3 center, float radius)
    {
        // Past the end of the fog (or the draw distance without fog) a surface is all fog colour: it is left out.
        float reach = _reach + radius;
        if (FogCulling && Vector3.DistanceSquared(center, _frame.CameraPosition) > reach * reach) return false;
        return _frustum.Holds(center, radius);
    }

    /// <summary>As <see cref="Visible"/> for a box: a merged chunk is a cell of the ground grid, which its box holds
    /// far more closely than its sphere.</summary>
    private bool VisibleBox(Vector3 min, Vector3 max)
    {
        var nearest = Vector3.Clamp(_frame.CameraPosition, min, max);
        if (FogCulling && Vector3.DistanceSquared(nearest, _frame.CameraPosition) > _reach * _reach) return false;
        return _frustum.HoldsBox(min, max);
    }

    internal static Vector3 V(Rgba c) => new(c.R, c.G, c.B);

    public static Color ToColor(Rgba c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        _uploads.FreeAll();
        _instancer?.Dispose();
        _programs.Dispose();
        _sky.Dispose();
    }

    private readonly record struct Transparent(MeshRenderer Renderer, float DistanceSquared, LitNeeds Needs);

    /// <summary>An opaque piece waiting to be drawn: a merged chunk (mesh, at the origin) or a renderer.</summary>
    private readonly record struct Opaque(GpuMesh? Mesh, Material Material, MeshRenderer? Renderer, float Distance, LitNeeds Needs);
}
