using System.Globalization;
using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>
/// The balance on the board's screen: a coin and the number, flush right. It reads the stored balance
/// every frame, so it follows every credit and debit, whoever makes it. A change counts the number
/// towards the new balance over <see cref="CountSeconds"/>, on the game's clock; a credit also shows
/// its amount ("+150") before the coin for <see cref="GainSeconds"/>. While something opaque covers
/// the counter, such as the video that earned the coins, the change waits until it can be seen.
/// </summary>
public sealed class CoinCounter : Component, IUpdateHandler, IScreenHandler
{
    public const float CountSeconds = 0.6f;
    public const float GainSeconds = 1.6f;

    public Text? txtCoins;
    public Image? imgCoin;
    public Text? txtGain;

    /// <summary>Canvas y of the row; the number ends at the screen's right side.</summary>
    public float rowY;
    public SceneKit? kit;

    private int shown;
    private int from;
    private int target;
    private double changedAt;
    private double gainedAt;

    protected override void Start()
    {
        target = shown = Common.CoinBalance();
        Show(shown);
    }

    /// <summary>Frames are needed while the number counts or the gain fades, and when the balance has
    /// moved where the counter can show it; a change under a cover waits for the press that lifts it.</summary>
    double IUpdateHandler.UpdateDue(double now) =>
        shown != target || txtGain is { GameObject.ActiveSelf: true }
        || (Common.CoinBalance() != target && imgCoin is not null && !Host.IsCovered(imgCoin))
            ? now
            : double.PositiveInfinity;

    void IUpdateHandler.Update()
    {
        var balance = Common.CoinBalance();
        if (balance != target && imgCoin is not null && !Host.IsCovered(imgCoin))
        {
            if (balance > target)
            {
                ShowGain(balance - target);
            }

            from = shown;
            target = balance;
            changedAt = Host.Time;
        }

        if (shown != target)
        {
            var t = Math.Min(1, (Host.Time - changedAt) / CountSeconds);
            var eased = 1 - ((1 - t) * (1 - t));
            Show(t >= 1 ? target : from + (int)Math.Round((target - from) * eased));
        }

        FadeGain();
    }

    private void Show(int value)
    {
        shown = value;
        if (txtCoins is null || imgCoin is null || kit is null)
        {
            return;
        }

        txtCoins.Value = value.ToString(CultureInfo.InvariantCulture);
        var coinLeft = kit.CoinBeforeText(imgCoin, txtCoins, kit.Canvas.Width - HudLayout.Side, rowY, centred: false);
        if (txtGain is not null)
        {
            var gainWidth = TextMetrics.Width(txtGain.Value, txtGain.PixelHeight);
            kit.Place(txtGain.GameObject, new System.Numerics.Vector2(coinLeft - SceneKit.CoinGap - (gainWidth / 2), rowY));
        }
    }

    void IScreenHandler.OnScreenChanged() => Show(shown);

    private void ShowGain(int amount)
    {
        if (txtGain is null)
        {
            return;
        }

        txtGain.Value = "+" + amount.ToString(CultureInfo.InvariantCulture);
        txtGain.Color = SceneKit.Accent;
        txtGain.GameObject.SetActive(true);
        gainedAt = Host.Time;
    }

    /// <summary>The amount stays for most of its time, then fades out and goes.</summary>
    private void FadeGain()
    {
        if (txtGain is null || !txtGain.GameObject.ActiveSelf)
        {
            return;
        }

        var left = GainSeconds - (Host.Time - gainedAt);
        if (left <= 0)
        {
            txtGain.GameObject.SetActive(false);
            return;
        }

        const float fade = GainSeconds * 0.4f;
        txtGain.Color = SceneKit.Accent.WithAlpha((byte)(255 * Math.Min(1, left / fade)));
    }
}
