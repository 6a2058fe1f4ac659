using BusBay.Engine.Core;
using BusBay.Game.State;

namespace BusBay.Game.Parking;

/// <summary>The buttons of the paid-continue offer and of the not-enough-coins panel.</summary>
public sealed class CheckPoints : Script
{
    /// <summary>What a continue from the last checkpoint costs.</summary>
    public const int ContinuePrice = Prices.Continue;

    public SceneObject UnSufficent_Coins = null!;
    public SceneObject CheckPoint_Coins_Info_Panel = null!;
    public GamePlay _GamePlay = null!;

    protected override void OnFirstFrame() => Clock.TimeScale = 1f;

    /// <summary>Pays for a continue and puts the bus back at the last checkpoint.</summary>
    public void Spent_Coins()
    {
        int balance = Store.GetInt(Keys.TotalScore);
        if (balance < ContinuePrice)
        {
            CheckPoint_Coins_Info_Panel.SetActive(false);
            UnSufficent_Coins.SetActive(true);
            return;
        }
        Store.SetInt(Keys.TotalScore, balance - ContinuePrice);
        CheckPoint_Coins_Info_Panel.SetActive(false);
        _GamePlay.Reset_Position();
    }

    /// <summary>Declines the continue: the level fails.</summary>
    public void Ok() => Decline("3");

    /// <summary>Declines from the not-enough-coins panel: the level fails.</summary>
    public void Ok1() => Decline("2");

    private void Decline(string logLine)
    {
        UnSufficent_Coins.SetActive(false);
        CheckPoint_Coins_Info_Panel.SetActive(false);
        Log.Info(logLine);
        GamePlay.isFailed = true;
        _GamePlay.vehicleButtons.SetActive(false);
    }
}
