using BusBay.Engine.Core;
using BusBay.Engine.Physics;

namespace BusBay.Game.Props;

/// <summary>
/// A light-swap volume: the first time the bus drives in, the dim light set <see cref="Low"/> goes out, the
/// bright set <see cref="High"/> comes on, and the volume removes itself.
/// </summary>
public sealed class Chk_Lights : Script
{
    public SceneObject? Low;
    public SceneObject? High;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Owner.Tag != Tags.Player) return;
        // The destruction takes effect at the end of the frame, so the swap below still runs.
        Destroy(Owner);
        Low?.SetActive(false);
        High?.SetActive(true);
    }
}
