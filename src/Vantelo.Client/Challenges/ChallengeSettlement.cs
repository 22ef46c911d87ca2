using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Challenges;

/// <summary>Settles a finished challenge for the player, from the table after his last hand or from the challenge details: at most once per player per challenge.</summary>
/// <remarks>
/// The config is read fresh and decided on only when both sides have completed with their totals stored. The player's
/// `popup_shown` is then claimed by a transaction (false or absent → true): of two windows, two paths or a retry, only
/// the one whose transaction commits shows the result and claims the prize. The prize itself is the server's credit
/// `prize-&lt;challengeID&gt;`, which can be claimed once whatever happens; the winner is recorded after the claim
/// has committed. An attempt that finds the result shown already claims the prize credit if it is still open (a claim
/// cut off earlier), so a prize is never lost either.
/// </remarks>
public static class ChallengeSettlement
{
    public const string WaitingLog = "Challenge result is not decided yet: waiting for ";
    public const string SettlingLog = "Settling challenge ";
    public const string SettledBeforeLog = "Challenge result was shown already: ";
    public const string PrizeClaimFailedLog = "The prize stays open for a later settlement: ";

    /// <summary>Reads the config of <paramref name="challengeID"/> and settles it if it is decided; <paramref name="done"/> receives what was found.</summary>
    /// <param name="opponentDisplay">The opponent's display name, recorded as the winner when he won.</param>
    /// <param name="failed">A failed read or flag claim; nothing was paid.</param>
    public static void Settle(string challengeID, string opponentDisplay, Action<ChallengeOutcome>? done, Action<string>? failed)
    {
        ArgumentException.ThrowIfNullOrEmpty(challengeID);
        ChallengeService.FetchChallengeConfig(challengeID, config => Decide(challengeID, config, opponentDisplay, done, failed), failed);
    }

    private static void Decide(string challengeID, TreeValue config, string opponentDisplay, Action<ChallengeOutcome>? done, Action<string>? failed)
    {
        var result = ChallengeResult.From(config, GameState.playerID ?? string.Empty, GameState.displayName ?? string.Empty, opponentDisplay);
        if (result is null)
        {
            Log.Info(WaitingLog + challengeID);
            done?.Invoke(ChallengeOutcome.Waiting);
            return;
        }
        Log.Info(SettlingLog + challengeID);
        var flag = Database().GetReference(ChallengeService.PopupShownPath(challengeID));
        flag.RunTransaction(ClaimFlag).Then(task =>
        {
            if (task.IsCanceled)
            {
                Log.Info(SettledBeforeLog + challengeID);
                ClaimOpenPrize(challengeID, result, balance => done?.Invoke(new ChallengeOutcome(ChallengeOutcomeKind.SettledBefore, result, balance)));
                return;
            }
            if (!task.IsCompletedSuccessfully)
            {
                Log.Error(ChallengeService.PopupShownFailedLog);
                failed?.Invoke(task.ErrorMessage());
                return;
            }
            Log.Info(ChallengeService.PopupShownUpdatedLog + challengeID + ChallengeService.ConfigSuffix);
            ClaimOpenPrize(challengeID, result, balance => done?.Invoke(new ChallengeOutcome(ChallengeOutcomeKind.Settled, result, balance)));
        });
    }

    /// <summary>The transaction step: takes the flag from false or absent to true; aborts when it is true already.</summary>
    public static TransactionResult ClaimFlag(IMutableData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Value is { Kind: TreeKind.Bool, Bool: true })
        {
            return TransactionResult.Abort();
        }
        data.Value = TreeValue.True;
        return TransactionResult.Success(data);
    }

    /// <summary>Claims the prize credit when the player is owed one, then records the winner; <paramref name="then"/> gets the balance when a claim raised it now.</summary>
    private static void ClaimOpenPrize(string challengeID, ChallengeResult result, Action<double?> then)
    {
        void Record(double? balance)
        {
            ChallengeService.SetChallengeWinner(challengeID, result.Winner, null);
            then(balance);
        }
        if (result.Paid <= 0)
        {
            Record(null);
            return;
        }
        CreditService.ClaimCredit(CreditRecord.ChallengePrizeId(challengeID), balance =>
        {
            GameState.Balance = balance;
            Record(balance);
        }, message =>
        {
            if (message == CreditService.AlreadyClaimedError)
            {
                Record(null);
                return;
            }
            // Not issued yet or not reachable: the credit stays open and the next settlement attempt claims it.
            Log.Error(PrizeClaimFailedLog + challengeID);
            then(null);
        });
    }

    private static IDatabase Database() => BackendPorts.Database ?? throw new InvalidOperationException("The backend is not initialised.");
}
