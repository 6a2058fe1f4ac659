using BusBay.Engine.UI;

namespace BusBay.Game.Menus;

/// <summary>The loading overlay with a filling image: starts loading 0.2 seconds after it is shown.</summary>
public sealed class Loadingg : LoadingScreen
{
    public Image loadingImg = null!;

    protected override float StartDelay => 0.2f;

    protected override void ShowBar(float p) => loadingImg.FillAmount = p;
}
