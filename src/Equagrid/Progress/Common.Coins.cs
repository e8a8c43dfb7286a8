using Equagrid.Board;

namespace Equagrid;

public static partial class Common
{
    /// <summary>Counts a granted reward and credits it to the board that asked for it.</summary>
    public static void RewardSuccess()
    {
        SetInt(KEY_REWARD_COUNT, Host.Store.HasKey(KEY_REWARD_COUNT) ? GetInt(KEY_REWARD_COUNT) + 1 : 1);
        GameScene.Inst?.RewardSuccess();
    }

    public static void RewardFail() => Host.Log.Info("Reward Failed.");
}
