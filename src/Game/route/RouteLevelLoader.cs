using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;

namespace BusBay.Game.Route;

/// <summary>Builds a route level that was left empty when the scene was built (a run plays only the chosen level),
/// the first time its root is switched on: road, zones, scenery and its <see cref="RouteLevel"/>.</summary>
public sealed class RouteLevelLoader : Script
{
    public int index;
    public RouteLevelPlan plan = null!;
    public Mesh coinMesh = null!;
    public PlayerControllerNew[] buses = null!;
    public Label titleLabel = null!;
    public SceneObject vehicleCam = null!;

    private bool _done;

    /// <summary>Whether the level's contents are in the scene.</summary>
    public bool Built => _done;

    protected override void OnCreated()
    {
        if (_done) return;
        _done = true;
        RouteLevelBuilder.Fill(Owner, index, plan, true, coinMesh, buses, titleLabel, vehicleCam);
    }
}
