using Equagrid.Board;

namespace Equagrid;

public static partial class Common
{
    /// <summary>The coin balance. A stored balance below 0, which only a store edited by hand holds,
    /// reads as 0, with one warning a run.</summary>
    public static int CoinBalance()
    {
        var balance = GetInt(KEY_TOTAL_COIN);
        if (balance >= 0)
        {
            return balance;
        }

        if (!Host.State<CoinWarning>().Given)
        {
            Host.State<CoinWarning>().Given = true;
            Host.Log.Warning($"The stored balance {balance} is below 0; it counts as 0.");
        }

        return 0;
    }

    /// <summary>Adds <paramref name="amount"/> coins to the balance (a negative amount spends them) and
    /// saves: the balance stays between 0 and the largest integer, rather than wrapping round.</summary>
    public static void AddCoins(int amount) =>
        SetInt(KEY_TOTAL_COIN, (int)Math.Clamp((long)CoinBalance() + amount, 0, int.MaxValue));

    private sealed class CoinWarning
    {
        public bool Given;
    }

    /// <summary>Counts a granted reward and credits it: through the board that asked for it, or straight
    /// to the balance when no board is loaded any more, so a grant is never lost. A count already at
    /// the largest integer (a store edited by hand) stays there rather than wrapping round.</summary>
    public static void RewardSuccess()
    {
        SetInt(KEY_REWARD_COUNT, Host.Store.HasKey(KEY_REWARD_COUNT) ? (int)Math.Min((long)GetInt(KEY_REWARD_COUNT) + 1, int.MaxValue) : 1);
        if (GameScene.Inst is { IsAlive: true } board)
        {
            board.RewardSuccess();
        }
        else
        {
            AddCoins(COIN_REWARD);
        }
    }

    public static void RewardFail() => Host.Log.Info("Reward Failed.");
}
