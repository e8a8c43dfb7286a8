using Equagrid.Board;

namespace Equagrid;

public static partial class Common
{
    /// <summary>Counts a granted reward and credits it: through the board that asked for it, or straight
    /// to the balance when no board is loaded any more, so a grant is never lost.</summary>
    public static void RewardSuccess()
    {
        SetInt(KEY_REWARD_COUNT, Host.Store.HasKey(KEY_REWARD_COUNT) ? GetInt(KEY_REWARD_COUNT) + 1 : 1);
        if (GameScene.Inst is { IsAlive: true } board)
        {
            board.RewardSuccess();
        }
        else
        {
            SetInt(KEY_TOTAL_COIN, GetInt(KEY_TOTAL_COIN) + COIN_REWARD);
        }
    }

    public static void RewardFail() => Host.Log.Info("Reward Failed.");
}
