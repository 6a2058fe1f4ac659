namespace BusBay.Game.Props;

/// <summary>
/// Bobs its object down from its start height by 7 units and back up, at 5 units per second, moving every
/// frame (buoys, balloons). The travel is along the object's own up axis while the turning points are world heights.
/// </summary>
public sealed class UpDownObject1 : UpDownMotion
{
    public UpDownObject1() : base(units: 7f) { }

    protected override void OnFrame() => Bob();
}
