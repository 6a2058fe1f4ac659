using BusBay.Engine.Core;

namespace BusBay.Game.Scenes;

public static class ParkingLevelsScene
{
    public static void Build(Scene scene) => ShowcaseScene.Build(scene);
}
