using System.Globalization;
using System.Text.RegularExpressions;
using BusBay.Game.Content;

namespace BusBay.Game.Editor;

/// <summary>What keeps the level being edited from being saved and played: the rule it breaks in the loader's words,
/// the field of the file at fault (a path such as <c>respawn[1].position</c> or <c>roadWidth</c>) and the handle on the
/// plan it comes down to (none for a setting of the panel).</summary>
public sealed record LevelProblem(ParkingHandle Handle, string Path, string Reason)
{
    private static readonly Regex LegFailure = new(@"no road found for leg (\d)", RegexOptions.CultureInvariant);
    private static readonly Regex Pose = new(@"^respawn\[(\d)\]", RegexOptions.CultureInvariant);

    /// <summary>A rule the loader says the level breaks, named for the editor: the handle its path leads to, and the
    /// rule with "this pose" said as the handle is called.</summary>
    public static LevelProblem FromFault(LevelFault fault)
    {
        var handle = HandleOf(fault.Path);
        string rule = fault.Rule;
        if (handle != ParkingHandle.None)
        {
            string name = ParkingEdits.Name(handle);
            int c = ParkingEdits.CheckpointOf(handle);
            string before = c <= 1 ? "the start" : "checkpoint " + (c - 1).ToString(CultureInfo.InvariantCulture);
            rule = rule.Replace("the pose before it", before, StringComparison.Ordinal)
                .Replace("the pose lies", name + " lies", StringComparison.Ordinal)
                .Replace("this pose", handle == ParkingHandle.Bay ? "the " + name : name, StringComparison.Ordinal)
                .Replace("the third pose", "checkpoint 3", StringComparison.Ordinal);
        }
        return new LevelProblem(handle, fault.Path, Capital(rule));
    }

    /// <summary>The handle a field of the file belongs to: a pose's checkpoint, the car park's place, or none.</summary>
    public static ParkingHandle HandleOf(string path)
    {
        var m = Pose.Match(path);
        if (m.Success) return ParkingEdits.HandleOfCheckpoint(m.Groups[1].Value[0] - '0' + 1);
        if (path == "respawn") return ParkingHandle.Check3;
        if (path == "bay" || path.StartsWith("bay.", StringComparison.Ordinal)) return ParkingHandle.Bay;
        return ParkingHandle.None;
    }

    /// <summary>Whether the field is one of the places the road is laid through (then no road is laid at all).</summary>
    public bool OnThePlan => Handle != ParkingHandle.None;

    /// <summary>What a failure of the road's search means for the level being edited.</summary>
    public static LevelProblem FromFailure(Exception e, ParkingLevelRow row)
    {
        var m = LegFailure.Match(e.Message);
        if (m.Success)
        {
            int leg = m.Groups[1].Value[0] - '0';
            string from = leg == 1 ? "the start" : "checkpoint " + (leg - 1).ToString(CultureInfo.InvariantCulture);
            return new LevelProblem(ParkingEdits.HandleOfCheckpoint(leg), $"respawn[{leg - 1}]", $"No road from {from} to checkpoint {leg}: move or turn it");
        }
        if (e.Message.Contains("car park", StringComparison.Ordinal))
            return row.Bay is null
                ? new LevelProblem(ParkingHandle.Check3, "respawn[2]", "No road from checkpoint 3 into a car park: move or turn it")
                : new LevelProblem(ParkingHandle.Bay, "bay", "No road from checkpoint 3 into the car park here: move or turn it");
        return new LevelProblem(ParkingHandle.Check3, "respawn", "No road through these poses: move the checkpoints apart");
    }

    private static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
