namespace BusBay.Game.Content;

/// <summary>
/// Draws a route's course from its steps: the pen's moves and what they place, in order, then the lanes of traffic
/// (whose ends may lie anywhere on the finished course). Can note which step made what, for the checks of
/// <see cref="LevelRules"/> to name the step at fault.
/// </summary>
public static class CoursePen
{
    /// <summary>Which step of the course made each thing on it.</summary>
    public sealed class Origins
    {
        /// <summary>For each pen move (straight, bend, roundabout) the step and the first and last sample it drew.</summary>
        public List<(int Step, int From, int To)> Moves { get; } = new();
        public List<int> Coins { get; } = new();
        public List<int> Checkpoints { get; } = new();
        public List<int> Stops { get; } = new();
        public List<int> Hazards { get; } = new();
        public List<int> SideRoads { get; } = new();
        public List<(int Step, float S)> Crossings { get; } = new();
        public List<int> Bridges { get; } = new();
        public List<int> Stations { get; } = new();
        public List<int> Roundabouts { get; } = new();
        public List<(int Step, float From, float To)> Lanes { get; } = new();
        public int Finish { get; set; } = -1;
        public int Finishes { get; set; }

        /// <summary>Steps whose lane refers to a mark the course does not have: the step and which end.</summary>
        public List<(int Step, bool To)> Unmarked { get; } = new();
    }

    public static void Draw(RouteLevelPlan plan, RouteCourse c, Origins? origins)
    {
        var streets = plan.HasStreets ? StreetPlan.On(c) : null;
        if (streets is not null)
        {
            streets.Seed = plan.TrafficSeed;
            streets.Rain = plan.Rain;
        }
        var marks = new Dictionary<string, float>(StringComparer.Ordinal);
        var steps = plan.Course;
        for (int i = 0; i < steps.Count; i++)
        {
            int before = c.Points.Count - 1;
            switch (steps[i])
            {
                case CourseStep.Straight s:
                    c.Straight(s.Length, s.Rise);
                    origins?.Moves.Add((i, before, c.Points.Count - 1));
                    break;
                case CourseStep.Turn t:
                    c.Turn(t.Angle, t.Radius, t.Rise);
                    origins?.Moves.Add((i, before, c.Points.Count - 1));
                    break;
                case CourseStep.Coins k:
                    c.CoinsAhead(k.Ahead, k.Count, k.Spacing);
                    origins?.Coins.Add(i);
                    break;
                case CourseStep.Checkpoint k:
                    c.CheckpointAhead(k.Ahead);
                    origins?.Checkpoints.Add(i);
                    break;
                case CourseStep.Stop k:
                    c.StopAhead(k.Ahead);
                    origins?.Stops.Add(i);
                    break;
                case CourseStep.Hazard h:
                    c.HazardAhead(h.Kind, h.Ahead, h.Length, h.Side);
                    origins?.Hazards.Add(i);
                    break;
                case CourseStep.SideRoad r:
                    c.SideRoadAhead(r.Ahead, r.Side, r.Length, r.Closed, r.Angle);
                    origins?.SideRoads.Add(i);
                    break;
                case CourseStep.Finish f:
                    c.FinishS = c.Here + f.Ahead;
                    if (origins is not null)
                    {
                        origins.Finish = i;
                        origins.Finishes++;
                    }
                    break;
                case CourseStep.Mark m:
                    marks[m.Name] = c.Here;
                    break;
                case CourseStep.Crossing x:
                    streets!.Crossing(c.Here + x.Ahead, x.Cars, x.Speed);
                    origins?.Crossings.Add((i, c.Here + x.Ahead));
                    break;
                case CourseStep.Roundabout r:
                    streets!.Roundabout(r.Radius, r.Cars, r.Speed);
                    origins?.Roundabouts.Add(i);
                    origins?.Moves.Add((i, before, c.Points.Count - 1));
                    break;
                case CourseStep.Bridge b:
                    streets!.Bridge(b.Ahead, b.Length);
                    origins?.Bridges.Add(i);
                    break;
                case CourseStep.Station s:
                    streets!.Station(s.Ahead, s.Bays);
                    origins?.Stations.Add(i);
                    break;
                case CourseStep.Traffic:
                    break;
            }
        }
        // The lanes last: their ends may lie at the end of the course or at a mark further on.
        float end = c.Length;
        for (int i = 0; i < steps.Count; i++)
        {
            if (steps[i] is not CourseStep.Traffic t) continue;
            bool found = Place(t.From, marks, end, out float from) & Place(t.To, marks, end, out float to);
            if (origins is not null)
            {
                if (!Place(t.From, marks, end, out _)) origins.Unmarked.Add((i, false));
                if (!Place(t.To, marks, end, out _)) origins.Unmarked.Add((i, true));
                origins.Lanes.Add((i, from, to));
            }
            if (!found) continue;
            if (t.Oncoming) streets!.Oncoming(from, to, t.Cars, t.Vans, t.Speed);
            else streets!.Ahead(from, to, t.Cars, t.Vans, t.Speed);
        }
    }

    private static bool Place(CoursePlace place, Dictionary<string, float> marks, float end, out float at)
    {
        if (place.Mark == CoursePlace.Start) at = place.Metres;
        else if (place.Mark == CoursePlace.End) at = end + place.Metres;
        else if (marks.TryGetValue(place.Mark, out float mark)) at = mark + place.Metres;
        else
        {
            at = 0f;
            return false;
        }
        return true;
    }
}
