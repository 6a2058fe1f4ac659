namespace BusBay.Game.Props;

/// <summary>
/// Bobs its object down from its start height by 9 units and back up, at 5 units per second, moving on the
/// physics step (for objects the bus can touch). The travel is along the object's own up axis while the turning
/// points are world heights.
/// </summary>
public sealed class UpDownObject : UpDownMotion
{
    public UpDownObject() : base(units: 9f) { }

    protected override void OnPhysicsStep() => Bob();
}
