using System.Collections;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Props;

/// <summary>Starts its object's swing animation after a random wait of 0.5 to 1.2 seconds, so pendulums placed
/// side by side do not swing in step.</summary>
public sealed class PendulumMotion : Script
{
    protected override void OnFirstFrame() => StartRoutine(Randomize());

    private IEnumerator Randomize()
    {
        yield return Wait.For(Random.Range(0.5f, 1.2f));
        var animation = GetComponent<Animation>();
        if (animation is not null) animation.Enabled = true;
    }
}
