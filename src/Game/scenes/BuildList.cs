/*
 * Gives the engine the game's scenes, pairing a name with the method that fills the scene.
 * Register adds the pairs one after another and that sequence is the build order, so a new scene
 * goes at the end. The names are constants, so other code can refer to a scene without spelling
 * its text again.
 */
using BusBay.Engine.Core;

namespace BusBay.Game.Scenes;

/// <summary>The scenes of the game in build order; the splash is at index 0.</summary>
public static class BuildList
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string Garage = "Garage";
    public const string ModeSelection = "ModeSelection";
    public const string LevelSelection = "LevelSelection";
    public const string LevelSelection2 = "LevelSelection2";
    public const string ParkingLevels = "ParkingLevels";
    public const string RouteLevels = "RouteLevels";
    public const string Showcase = "Showcase";
    public const string TestGround = "TestGround";
    public const string PropsShowcase = "PropsShowcase";
    public const string PropsOrbit = "PropsOrbit";
    public const string MyLevels = "MyLevels";
    public const string ReplayViewer = "ReplayViewer";

    /// <summary>
    /// The parameter's type is written in full because plain Scenes, inside this namespace, means
    /// the namespace itself.
    /// </summary>
    public static void Register(BusBay.Engine.Core.Scenes scenes)
    {
        scenes.Add(Splash, SplashScene.Build);
        scenes.Add(MainMenu, MainMenuScene.Build);
        scenes.Add(Garage, GarageScene.Build);
        scenes.Add(ModeSelection, ModeSelectionScene.Build);
        scenes.Add(LevelSelection, LevelSelectionScene.BuildParking);
        scenes.Add(LevelSelection2, LevelSelectionScene.BuildRoute);
        scenes.Add(ParkingLevels, ParkingLevelsScene.Build);
        scenes.Add(RouteLevels, RouteLevelsScene.Build);
        scenes.Add(Showcase, ShowcaseScene.Build);
        scenes.Add(TestGround, TestGroundScene.Build);
        // The Content prefix is needed: in this class plain PropsShowcase is the string constant
        // above, not the class that has the build methods.
        scenes.Add(PropsShowcase, Content.PropsShowcase.Build);
        scenes.Add(PropsOrbit, Content.PropsShowcase.BuildOrbit);
        // Added after the others, so no scene moves.
        scenes.Add(MyLevels, MyLevelsScene.Build);
        scenes.Add(ReplayViewer, ReplayViewerScene.Build);
    }
}
