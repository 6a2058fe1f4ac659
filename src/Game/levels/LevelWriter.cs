using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace BusBay.Game.Content;

/// <summary>
/// Writes a level as its file: the format version first, then the kind and the fields, a course step or a pose to a
/// line; numbers as the shortest text that reads back as the same value, so a level written and read again is the
/// same level, value for value. Also makes the level's content hash (<see cref="Hash"/>), over a canonical form
/// that leaves out the names and the layout of the file.
/// </summary>
public static class LevelWriter
{
    /// <summary>The file's text of a level (UTF-8, no byte order mark). The level must keep the rules (see
    /// <see cref="LevelFiles.TryWrite"/>, which checks it first).</summary>
    public static byte[] Write(LevelFile level) => Encoding.UTF8.GetBytes(Text(level, canonical: false));

    /// <summary>The short hash of a level's content: 8 hex digits, the same for every file that holds the same level
    /// (whatever its names, field order, spacing or way of writing a number), different when anything driven differs.</summary>
    public static string Hash(LevelFile level)
    {
        var bytes = Encoding.UTF8.GetBytes(Text(level, canonical: true));
        var sum = SHA256.HashData(bytes);
        return Convert.ToHexStringLower(sum.AsSpan(0, 4));
    }

    /// <summary>The canonical form the hash is made over (for tests and for a look at what counts).</summary>
    public static string Canonical(LevelFile level) => Text(level, canonical: true);

    private static string Text(LevelFile level, bool canonical)
    {
        var w = new Out(canonical);
        w.Open();
        w.Field("format").Num(LevelFormat.Version);
        w.Field("kind").Str(level.Kind == LevelKind.Parking ? "parking" : "route");
        if (level.Parking is { } row) Parking(w, row);
        else Route(w, level.Route!);
        w.Close();
        return w.ToString();
    }

    private static void Parking(Out w, ParkingLevelRow row)
    {
        if (!w.Canonical)
        {
            w.Field("title").Str(row.Title);
            if (row.Author.Length > 0) w.Field("author").Str(row.Author);
        }
        w.Field("theme").Str(LevelFormat.NameOf(LevelFormat.ParkingThemes, row.Theme));
        w.Field("reverseIn").Bool(row.ReversesIn);
        w.Field("roadWidth").Num(row.RoadWidth);
        w.Field("turnRadius").Num(row.TurnRadius);
        w.Field("bayWidth").Num(row.BayWidth);
        w.Field("bayOffset").Num(row.BayOffset);
        w.Field("topSpeed").Num(row.TopSpeed);
        w.Field("obstacles").Num(row.Obstacles);
        w.Field("firstObstacle").Str(LevelFormat.NameOf(LevelFormat.Obstacles, row.FirstObstacle));
        w.Field("seed").Num(row.Seed);
        w.Field("depot").Bool(row.Depot);
        w.Field("cutIn").Bool(row.CutIn);
        w.Field("respawn").OpenList();
        for (int c = 1; c <= 3; c++)
        {
            var pose = row.Pose(c);
            w.Item().OpenInline();
            w.Field("position").Triple(pose.Position.X, pose.Position.Y, pose.Position.Z);
            w.Field("rotation").Triple(pose.Euler.X, pose.Euler.Y, pose.Euler.Z);
            w.CloseInline();
        }
        w.CloseList();
    }

    private static void Route(Out w, RouteLevelPlan plan)
    {
        if (!w.Canonical)
        {
            w.Field("title").Str(plan.Title);
            if (plan.Subtitle.Length > 0) w.Field("subtitle").Str(plan.Subtitle);
            if (plan.Author.Length > 0) w.Field("author").Str(plan.Author);
        }
        w.Field("theme").Str(LevelFormat.NameOf(LevelFormat.RouteThemes, plan.Theme));
        w.Field("look").Str(LevelFormat.NameOf(LevelFormat.Looks, plan.Look));
        w.Field("roadWidth").Num(plan.RoadWidth);
        w.Field("chances").Num(plan.Chances);
        w.Field("topSpeed").Num(plan.TopSpeed);
        w.Field("seed").Num(plan.Seed);
        if (plan.TrafficSeed != 1 || w.Canonical) w.Field("trafficSeed").Num(plan.TrafficSeed);
        if (plan.Rain || w.Canonical) w.Field("rain").Bool(plan.Rain);
        w.Field("course").OpenList();
        foreach (var step in plan.Course)
        {
            w.Item().OpenInline();
            w.Field("step").Str(LevelFormat.StepName(step));
            switch (step)
            {
                case CourseStep.Straight s:
                    w.Field("length").Num(s.Length);
                    w.Optional("rise", s.Rise, 0f);
                    break;
                case CourseStep.Turn t:
                    w.Field("angle").Num(t.Angle);
                    w.Field("radius").Num(t.Radius);
                    w.Optional("rise", t.Rise, 0f);
                    break;
                case CourseStep.Coins c:
                    w.Field("ahead").Num(c.Ahead);
                    w.Field("count").Num(c.Count);
                    w.Optional("spacing", c.Spacing, 7f);
                    break;
                case CourseStep.Checkpoint c:
                    w.Field("ahead").Num(c.Ahead);
                    break;
                case CourseStep.Stop c:
                    w.Field("ahead").Num(c.Ahead);
                    break;
                case CourseStep.Finish c:
                    w.Field("ahead").Num(c.Ahead);
                    break;
                case CourseStep.Hazard h:
                    w.Field("kind").Str(LevelFormat.NameOf(LevelFormat.Hazards, h.Kind));
                    w.Field("ahead").Num(h.Ahead);
                    w.Field("length").Num(h.Length);
                    w.Field("side").Str(LevelFormat.NameOf(LevelFormat.Sides, h.Side));
                    break;
                case CourseStep.SideRoad r:
                    w.Field("ahead").Num(r.Ahead);
                    w.Field("side").Str(LevelFormat.NameOf(LevelFormat.Sides, r.Side));
                    w.Field("length").Num(r.Length);
                    if (r.Closed || w.Canonical) w.Field("closed").Bool(r.Closed);
                    w.Optional("angle", r.Angle, 90f);
                    break;
                case CourseStep.Mark m:
                    w.Field("name").Str(m.Name);
                    break;
                case CourseStep.Traffic t:
                    w.Field("from").Num(t.From.Metres);
                    if (t.From.Mark != CoursePlace.Start || w.Canonical) w.Field("fromMark").Str(t.From.Mark);
                    w.Field("to").Num(t.To.Metres);
                    if (t.To.Mark != CoursePlace.Start || w.Canonical) w.Field("toMark").Str(t.To.Mark);
                    w.Field("cars").Num(t.Cars);
                    if (t.Vans != 0 || w.Canonical) w.Field("vans").Num(t.Vans);
                    w.Field("speed").Num(t.Speed);
                    break;
                case CourseStep.Crossing x:
                    w.Field("ahead").Num(x.Ahead);
                    w.Field("cars").Num(x.Cars);
                    w.Field("speed").Num(x.Speed);
                    break;
                case CourseStep.Roundabout r:
                    w.Field("radius").Num(r.Radius);
                    w.Field("cars").Num(r.Cars);
                    w.Field("speed").Num(r.Speed);
                    break;
                case CourseStep.Bridge b:
                    w.Field("ahead").Num(b.Ahead);
                    w.Field("length").Num(b.Length);
                    break;
                case CourseStep.Station s:
                    w.Field("ahead").Num(s.Ahead);
                    w.Field("bays").Num(s.Bays);
                    break;
            }
            w.CloseInline();
        }
        w.CloseList();
    }

    /// <summary>A JSON text written by hand: fields a line each at the top, a list's items a line each, and the
    /// fields of an item on its line; or, canonical, with no spaces at all.</summary>
    private sealed class Out(bool canonical)
    {
        private readonly StringBuilder _sb = new();
        private bool _first = true;
        private int _depth;
        private bool _inline;

        public bool Canonical { get; } = canonical;

        public void Open() { _sb.Append('{'); _depth = 1; _first = true; }

        public void Close() { Line(0); _sb.Append('}'); if (!Canonical) _sb.Append('\n'); }

        private void Line(int depth)
        {
            if (Canonical) return;
            if (_inline) return;
            _sb.Append('\n').Append(' ', depth * 2);
        }

        private void Separate()
        {
            if (!_first) _sb.Append(',');
            _first = false;
            if (_inline) { if (!Canonical) _sb.Append(' '); }
            else Line(_depth);
        }

        public Out Field(string name)
        {
            Separate();
            _sb.Append('"').Append(name).Append('"').Append(':');
            if (!Canonical) _sb.Append(' ');
            return this;
        }

        public Out Item()
        {
            Separate();
            return this;
        }

        public void OpenList() { _sb.Append('['); _depth++; _first = true; }

        public void CloseList() { _depth--; Line(_depth); _sb.Append(']'); _first = false; }

        public void OpenInline() { _sb.Append('{'); _inline = true; _first = true; }

        public void CloseInline() { if (!Canonical) _sb.Append(' '); _sb.Append('}'); _inline = false; _first = false; }

        public void Num(float v)
        {
            // -0 drives as 0; the shortest text that reads back as v ("R" is exact for float).
            if (v == 0f) v = 0f;
            _sb.Append(v.ToString("R", CultureInfo.InvariantCulture));
        }

        public void Num(int v) => _sb.Append(v.ToString(CultureInfo.InvariantCulture));

        public void Bool(bool v) => _sb.Append(v ? "true" : "false");

        public void Optional(string name, float v, float fallback)
        {
            if (v == fallback && !Canonical) return;
            Field(name).Num(v);
        }

        public void Triple(float x, float y, float z)
        {
            _sb.Append('[');
            Num(x);
            _sb.Append(Canonical ? "," : ", ");
            Num(y);
            _sb.Append(Canonical ? "," : ", ");
            Num(z);
            _sb.Append(']');
        }

        public void Str(string s)
        {
            _sb.Append('"');
            foreach (char c in s)
            {
                switch (c)
                {
                    case '"': _sb.Append("\\\""); break;
                    case '\\': _sb.Append("\\\\"); break;
                    case '\n': _sb.Append("\\n"); break;
                    case '\r': _sb.Append("\\r"); break;
                    case '\t': _sb.Append("\\t"); break;
                    default:
                        if (c < 0x20 || c is '\u2028' or '\u2029') _sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                        else _sb.Append(c);
                        break;
                }
            }
            _sb.Append('"');
        }

        public override string ToString() => _sb.ToString();
    }
}
