using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.UI;

namespace BusBay.Game.Route;

/// <summary>
/// Sits on the root of one route level. When the controller puts the level out, it gives every bus its number of
/// continues for this level and shows the level's name; it also carries the course for the guide arrow and the
/// autopilot.
/// </summary>
public sealed class RouteLevel : Script
{
    public string title = "";
    public int chances;
    public PlayerControllerNew[] buses = null!;
    public Label titleLabel = null!;
    /// <summary>The checkpoints in the order they are met, then the finish.</summary>
    public SceneObject[] guideTargets = null!;
    /// <summary>The line a careful driver takes from the start to a stop past the finish, a point every few metres.</summary>
    public Vector3[] driveLine = null!;
    /// <summary>The highest speed the course is meant for, metres per second.</summary>
    public float topSpeed = 12f;
    /// <summary>Index in <see cref="driveLine"/> of the finish line.</summary>
    public int finishIndex;

    protected override void OnCreated()
    {
        for (int i = 0; i < buses.Length; i++) buses[i].totalChances = chances;
        titleLabel.Text = title;
    }
}
