using BusBay.Engine.Core;
using BusBay.Engine.Physics;

namespace BusBay.Game.Props;

/// <summary>
/// A reveal volume: the first time the bus drives in, the volume switches itself off and shows the hidden
/// coin group <see cref="CoinsGroup"/>.
/// </summary>
public sealed class Coins_Generate : Script
{
    public SceneObject? CoinsGroup;

    protected override void OnFirstFrame() => Clock.TimeScale = 1f;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Owner.Tag != Tags.Player) return;
        Owner.SetActive(false);
        CoinsGroup?.SetActive(true);
    }
}
