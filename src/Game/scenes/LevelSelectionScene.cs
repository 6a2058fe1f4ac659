using BusBay.Engine.Core;

namespace BusBay.Game.Scenes;

public static class LevelSelectionScene
{
    public static void BuildParking(Scene scene) => ShowcaseScene.Build(scene);

    public static void BuildRoute(Scene scene) => ShowcaseScene.Build(scene);
}
