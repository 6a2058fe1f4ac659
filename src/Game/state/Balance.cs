namespace BusBay.Game.State;

/// <summary>The coin balance's arithmetic. It never wraps: a balance already at the largest 32-bit value stays there
/// when coins are added (and at the smallest when they are taken), instead of turning into a large negative number.</summary>
public static class Balance
{
    public static int Plus(int balance, int coins) => (int)Math.Clamp((long)balance + coins, int.MinValue, int.MaxValue);

    public static int Minus(int balance, int coins) => (int)Math.Clamp((long)balance - coins, int.MinValue, int.MaxValue);
}
