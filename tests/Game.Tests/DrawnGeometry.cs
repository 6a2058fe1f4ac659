/*
 * Answers whether drawn scenery stands between two points of a level. The constructor picks the
 * renderers that can block a view, and Blocking tests a segment against each in three stages: the
 * mesh's bounding box, a grid of its triangles, then single triangles. The work is done in the
 * mesh's own space, and only a hit is taken back to world space to be compared with the
 * see-through cone. Grids are shared between instances through a static cache.
 */
using System.Collections.Concurrent;
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Tests;

/// <summary>
/// What a level draws, for sight lines: every mesh of the active objects (other than those always drawn whole, the
/// bus and the guide arrow, and see-through ones), hit by segments triangle by triangle. Big meshes get a grid of
/// their triangles, made once per mesh, so a level's merged scenery answers quickly.
/// </summary>
internal sealed class DrawnGeometry
{
    /// <summary>
    /// Keyed by mesh and kept for the life of the process, so a grid does not follow later changes
    /// to a mesh's vertices.
    /// </summary>
    private static readonly ConcurrentDictionary<Mesh, MeshGrid> Grids = new();
    private readonly List<MeshRenderer> _renderers = new();

    /// <summary>
    /// Mesh and material are judged once, here, while Blocking checks whether an object is enabled
    /// and active. An object switched on later therefore counts, but one created later does not.
    /// </summary>
    public DrawnGeometry(Scene scene)
    {
        foreach (var o in scene.AllObjects)
        {
            if (o.IsDestroyed) continue;
            foreach (var c in o.Components)
            {
                if (c is not MeshRenderer r || r.Mesh is null || r.NeverSeeThrough) continue;
                if (r.DrawnMaterial.IsTransparent || r.DrawnMaterial.Kind == MaterialKind.Sky) continue;
                _renderers.Add(r);
            }
        }
    }

    /// <summary>The first drawn thing on the segment outside the see-through cone, if any: its object's name.</summary>
    public string? Blocking(Vector3 from, Vector3 to, in SeeThrough cone)
    {
        // Renderers are tried in the order they were collected, so the name returned is that of
        // the first blocker found, not necessarily the nearest.
        foreach (var r in _renderers)
        {
            var o = r.Owner;
            if (!r.Enabled || o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var world = o.Transform.WorldMatrix;
            // A matrix without an inverse, such as one with a zero scale, is skipped.
            if (!Matrix4x4.Invert(world, out var inv)) continue;
            // The transform is affine, so a fraction along the local segment marks the same point
            // on the world one.
            var a = Vector3.Transform(from, inv);
            var d = Vector3.Transform(to, inv) - a;
            var mesh = r.Mesh!;
            // The small margin keeps flat meshes, whose box has no thickness, from being lost to
            // rounding.
            if (!SegmentBox(a, d, mesh.BoundsMin - new Vector3(0.01f), mesh.BoundsMax + new Vector3(0.01f))) continue;
            var grid = Grids.GetOrAdd(mesh, m => new MeshGrid(m));
            if (grid.Hits(a, d, world, cone)) return o.Name;
        }
        return null;
    }

    private static bool SegmentBox(Vector3 a, Vector3 d, Vector3 min, Vector3 max)
    {
        // Narrows the range of the segment that lies inside all three slabs. On an axis with start
        // 0, length 10 and slab 2 to 4, the range becomes 0.2 to 0.4; an empty range means a miss.
        float t0 = 0f, t1 = 1f;
        for (int i = 0; i < 3; i++)
        {
            float o = a[i], v = d[i], lo = min[i], hi = max[i];
            // Nearly parallel to the slab: dividing would be unstable, so the start point alone
            // decides.
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / v, tb = (hi - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>A mesh's triangles sorted into columns over its ground plan.</summary>
    private sealed class MeshGrid
    {
        private readonly Vector3[] _p;
        private readonly int[] _idx;
        private readonly int _nx, _nz;
        private readonly float _cell;
        private readonly Vector3 _min;
        /// <summary>
        /// Indexed by x * _nz + z; a cell that no triangle reaches stays null.
        /// </summary>
        private readonly List<int>[] _cells;

        public MeshGrid(Mesh mesh)
        {
            _p = mesh.Positions;
            _idx = mesh.Indices;
            _min = mesh.BoundsMin;
            var size = mesh.BoundsMax - mesh.BoundsMin;
            // The longer side is split into about 96 cells, none smaller than 2 units: 960 gives
            // cells of 10, and 100 gives cells of 2.
            _cell = MathF.Max(2f, MathF.Max(size.X, size.Z) / 96f);
            _nx = Math.Max(1, (int)MathF.Ceiling(size.X / _cell) + 1);
            _nz = Math.Max(1, (int)MathF.Ceiling(size.Z / _cell) + 1);
            _cells = new List<int>[_nx * _nz];
            // An incomplete group of indices at the end is ignored.
            for (int t = 0; t + 2 < _idx.Length; t += 3)
            {
                var a = _p[_idx[t]];
                var b = _p[_idx[t + 1]];
                var c = _p[_idx[t + 2]];
                int x0 = X(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = X(MathF.Max(a.X, MathF.Max(b.X, c.X)));
                int z0 = Z(MathF.Min(a.Z, MathF.Min(b.Z, c.Z))), z1 = Z(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
                // A triangle goes into each cell that its ground-plan rectangle touches, so it can
                // be listed many times.
                for (int x = x0; x <= x1; x++)
                    for (int z = z0; z <= z1; z++)
                        (_cells[x * _nz + z] ??= new List<int>()).Add(t);
            }
        }

        /// <summary>
        /// Points beyond the mesh's bounds fall into the edge cells, so a segment may start or end
        /// outside.
        /// </summary>
        private int X(float v) => Math.Clamp((int)((v - _min.X) / _cell), 0, _nx - 1);

        private int Z(float v) => Math.Clamp((int)((v - _min.Z) / _cell), 0, _nz - 1);

        public bool Hits(Vector3 a, Vector3 d, in Matrix4x4 world, in SeeThrough cone)
        {
            float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            // Samples are at most half a cell apart; a vertical segment has no flat length and
            // still gets one step.
            int steps = Math.Max(1, (int)MathF.Ceiling(flat / (_cell * 0.5f)));
            int last = -1;
            for (int s = 0; s <= steps; s++)
            {
                var p = a + d * (s / (float)steps);
                // The cells round the point, so a segment crossing a cell's corner misses none.
                int cx = X(p.X), cz = Z(p.Z);
                for (int x = Math.Max(0, cx - 1); x <= Math.Min(_nx - 1, cx + 1); x++)
                    for (int z = Math.Max(0, cz - 1); z <= Math.Min(_nz - 1, cz + 1); z++)
                    {
                        int key = x * _nz + z;
                        // Skips the middle cell of the previous sample, already searched without a
                        // result. Other triangles may be tested again, which costs time but cannot
                        // change the answer.
                        if (key == last) continue;
                        var list = _cells[key];
                        if (list is null) continue;
                        foreach (int t in list)
                        {
                            if (!Segment(a, d, _p[_idx[t]], _p[_idx[t + 1]], _p[_idx[t + 2]], out float at)) continue;
                            var hit = Vector3.Transform(a + d * at, world);
                            // A hit inside the cone does not block, and the search goes on to
                            // other triangles.
                            if (!cone.Contains(hit)) return true;
                        }
                    }
                last = cx * _nz + cz;
            }
            return false;
        }

        // Möller–Trumbore on the segment a + t d, t in (0, 1); either face counts.
        private static bool Segment(Vector3 a, Vector3 d, Vector3 p0, Vector3 p1, Vector3 p2, out float t)
        {
            t = 0f;
            var e1 = p1 - p0;
            var e2 = p2 - p0;
            var h = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, h);
            // The segment runs parallel to the triangle, or the triangle has no area.
            if (MathF.Abs(det) < 1e-12f) return false;
            float f = 1f / det;
            var s = a - p0;
            float u = f * Vector3.Dot(s, h);
            if (u < 0f || u > 1f) return false;
            var q = Vector3.Cross(s, e1);
            float v = f * Vector3.Dot(d, q);
            if (v < 0f || u + v > 1f) return false;
            t = f * Vector3.Dot(e2, q);
            // Hits at the very start and in the last half percent do not count: on a segment of 20
            // units, a surface within 0.1 of the end is ignored.
            return t > 1e-4f && t < 0.995f;
        }
    }
}
