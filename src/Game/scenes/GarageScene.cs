using BusBay.Engine.Core;

namespace BusBay.Game.Scenes;

public static class GarageScene
{
    public static void Build(Scene scene) => ShowcaseScene.Build(scene);
}
