using Vantelo.Client.Backend;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Tweens;

namespace Vantelo.Client.Table;

public sealed partial class TableSceneManager
{
    public const string ChangeAmountLog = "Change amount = ";
    public const string OriginalAmountLog = "Original amount = ";
    public const string FinalAmountLog = "Final amount = ";
    public const string BalanceSetLogPrefix = "GameState.Balance set to ";
    public const string BalanceSetLogSuffix = " in playerActions";
    public const string BalanceErrorLog = "Balance update error. Abort.";

    /// <summary>How long the table-top balance counts to a new value.</summary>
    public const double BalanceCountSeconds = 1;

    private ValueTween? balanceTween;

    /// <summary>The balance now shown on the table top.</summary>
    public double ShownBalance => BalanceService.Parse(BalanceText?.Content) ?? 0;

    public void SetTableTopBalanceToActualBalance()
    {
        balanceTween?.Kill();
        if (BalanceText is { } text)
        {
            text.Content = BalanceService.ToText(GameState.Balance);
        }
    }

    public void UpdateTableTopBalanceHolder(double changeAmount)
    {
        Log.Info(ChangeAmountLog + BalanceService.ToText(changeAmount));
        var shown = ShownBalance;
        Log.Info(OriginalAmountLog + BalanceService.ToText(shown));
        var final = shown + changeAmount;
        Log.Info(FinalAmountLog + BalanceService.ToText(final));
        SetTableTopBalanceHolder(final);
    }

    /// <summary>Counts the shown balance to <paramref name="finalAmount"/> over 1 s, in whole chips until the last frame.</summary>
    public void SetTableTopBalanceHolder(double finalAmount)
    {
        var from = ShownBalance;
        balanceTween?.Kill();
        // The tween runs over the fraction, not the amounts: a float holds a big balance only roughly.
        balanceTween = Tweens.Number(0f, 1f, BalanceCountSeconds, t => OnTableTopBalanceUpdate(t >= 1f ? finalAmount : Math.Round(from + ((finalAmount - from) * t))), Ease.Linear, this);
        // The float tween may stop a hair short of the end; the last frame shows the amount exactly.
        balanceTween.OnComplete(() => OnTableTopBalanceUpdate(finalAmount));
    }

    public void OnTableTopBalanceUpdate(double amount)
    {
        if (BalanceText is { } text)
        {
            text.Content = BalanceService.ToText(amount);
        }
    }

    /// <summary>Debits an amount the server reported the user put in; the table-top text is left as it is.</summary>
    public void ReduceBalance(double reduceAmount)
    {
        BalanceService.UpdateBalance(
            -reduceAmount,
            balance =>
            {
                GameState.Balance = balance;
                Log.Info(BalanceSetLogPrefix + BalanceService.ToText(balance) + BalanceSetLogSuffix);
            },
            message =>
            {
                Log.Error(message);
                Log.Error(BalanceErrorLog);
            });
    }
}
