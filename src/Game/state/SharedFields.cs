/*
 * Writes fixed start values into static fields that outlive any one game object, so a level, bus
 * or coin count chosen in one game does not carry over into the next one created in the same
 * process.
 */
using BusBay.Engine.Driving;
using BusBay.Game.Garage;
using BusBay.Game.Menus;
using BusBay.Game.Parking;
using BusBay.Game.Props;

namespace BusBay.Game.State;

/// <summary>Puts every process-wide field back to its start value (application start, and between tests).</summary>
public static class SharedFields
{
    public static void Reset()
    {
        LevelSelection1.LevelNo = 0;
        LevelSelection2.LevelNo = 0;
        MyLevelsList.Chosen = null;
        MyLevelsList.LastPage = 0;
        Store.counter = 0;
        Store.totalCoins = 0;
        GamePlay.dropBool = false;
        GamePlay.isFailed = false;
        GamePlay.currentCoins = 0;
        Parkingg.counterr = 0;
        Parkingg.mybool = false;
        Parkingg.counterCheckPoint = 0;
        Parkingg.Coinss = 0;
        ParkPoint1.isCollided1 = false;
        // The two wheel speeds start above zero, at 1.0 and 0.2, so they cannot simply be cleared
        // like the counters.
        Wheels.speed = 1.0f;
        Wheelss.speed = 0.2f;
        DrivingControls.ResetMode();
        TipBoard.Reset();
        Replays.ReplayViewer.Reset();
    }
}
