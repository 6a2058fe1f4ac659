using BusBay.Engine.UI;

namespace BusBay.Game.Menus;

/// <summary>The loading overlay with a slider: starts loading 4 seconds after it is shown.</summary>
public sealed class Loading1 : LoadingScreen
{
    public Slider loadingImg = null!;

    protected override float StartDelay => 4f;

    protected override void ShowBar(float p) => loadingImg.Value = p;
}
