using System.Numerics;
using BusBay.Game.Menus;
using BusBay.Game.Route;

namespace BusBay.Game.Aids;

/// <summary>
/// What a route level's map marks: its checkpoints in order, then the finish. A checkpoint counts as passed once
/// the respawn marker stands on it (that is what passing one does); nothing is marked once the level is finished.
/// </summary>
public sealed class RouteTargets
{
    private readonly GamePlayNew _controller;
    private RouteLevel? _level;
    private int _next;

    public RouteTargets(GamePlayNew controller) => _controller = controller;

    public (bool Has, Vector3 At) Next()
    {
        var levels = _controller.Level;
        int index = LevelSelection2.LevelNo;
        if (GamePlayNew.Mine is null && (levels is null || index < 0 || index >= levels.Length)) return (false, default);
        var level = _controller.PlayedLevel;
        if (!ReferenceEquals(level, _level)) { _level = level; _next = 0; }
        var targets = level?.guideTargets;
        if (targets is null || targets.Length == 0) return (false, default);
        var finish = targets[^1];
        if (finish.ChildCount > 0 && finish.GetChild(0).ActiveSelf) return (false, default);
        var marker = _controller.temp.Transform.Position;
        for (int i = _next; i < targets.Length - 1; i++)
            if (Vector3.DistanceSquared(targets[i].Transform.Position, marker) < 0.25f) _next = i + 1;
        return (true, targets[_next].Transform.Position);
    }
}
