using System.Globalization;
using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Tree;
using K = Vantelo.Protocol.Challenges.ChallengeKeys;

namespace Vantelo.Client.Challenges;

/// <summary>Charges a player's entry fee of a challenge, once per challenge, before its first hand is loaded.</summary>
/// <remarks>
/// The debit and the player's `fee_paid` mark (the balance the debit left) go out in one write, which the access rules
/// accept only while the mark is absent and with the balance exactly the stored one less the fee. So a double click, a
/// second window or a retry finds the mark and charges nothing more, and a debit from a stale balance is refused and
/// read again. A stored
/// balance below the fee is reported as such and nothing is written; the caller loads the first hand only from
/// <c>paid</c>, after the write has committed.
/// </remarks>
public static class ChallengeEntryFee
{
    public const string CheckpointLog = "Checkpoint where challenge fees should be deducted.";
    public const string AlreadyPaidLog = "Entry fee of this challenge is paid already: ";
    public const string PaidLog = "Entry fee paid for challenge ";
    public const string LowBalanceLog = "Balance is below the entry fee of challenge ";
    public const string FailedLog = "Paying the entry fee failed: ";
    public const string LowBalanceMessage = "You do not have enough balance to accept the challenge. Go to the shop and buy chips now!";
    public const string BalanceUnreadableError = "The balance could not be read as an amount.";

    /// <summary>How often a write refused by a concurrent change of the balance is tried again.</summary>
    public const int MaxAttempts = 5;

    /// <summary>The fee for a challenge of <paramref name="handCount"/> hands: 10000 for 20, 15000 for 50, 30000 for 100, else none.</summary>
    public static long FeeOf(long handCount) => K.EntryFeeOf(handCount);

    /// <summary>Charges the fee unless it is paid already.</summary>
    /// <param name="paid">The fee is paid (now, or before, or there is none); receives the balance when this call lowered it.</param>
    /// <param name="lowBalance">The stored balance is below the fee; nothing was written.</param>
    /// <param name="failed">Reads or the write failed; nothing was charged.</param>
    public static void Pay(string challengeID, long handCount, Action<double?>? paid, Action? lowBalance, Action<string>? failed)
    {
        ArgumentException.ThrowIfNullOrEmpty(challengeID);
        Log.Info(CheckpointLog);
        var fee = FeeOf(handCount);
        if (fee <= 0)
        {
            paid?.Invoke(null);
            return;
        }
        Attempt(challengeID, fee * 100, 1, paid, lowBalance, failed);
    }

    /// <summary>`Challenges/&lt;id&gt;/config/&lt;player&gt;/fee_paid`.</summary>
    public static string FeePaidPath(string challengeID) =>
        ChallengePaths.Challenge(challengeID) + "/" + K.Config + "/" + GameState.playerID + "/" + K.FeePaid;

    private static void Attempt(string challengeID, long feeCents, int attempt, Action<double?>? paid, Action? lowBalance, Action<string>? failed)
    {
        var database = Database();
        var balancePath = PlayerPaths.PlayersData + "/" + GameState.playerID + "/" + PlayerDataKeys.Balance;
        void Fail(string message)
        {
            Log.Error(FailedLog + message);
            failed?.Invoke(message);
        }
        var unlogged = new CompletionLog(null) { LogsMessage = false };
        database.GetReference(FeePaidPath(challengeID)).GetValueAsync().OnEnd(unlogged, Fail, mark =>
        {
            if (mark.Exists)
            {
                Log.Info(AlreadyPaidLog + challengeID);
                paid?.Invoke(null);
                return;
            }
            database.GetReference(balancePath).GetValueAsync().OnEnd(unlogged, Fail, read =>
            {
                if ((read.Value is null ? ChipText.StartingCents : ChipText.CentsOf(read.Value)) is not { } before)
                {
                    Fail(BalanceUnreadableError);
                    return;
                }
                if (before < feeCents)
                {
                    Log.Info(LowBalanceLog + challengeID);
                    lowBalance?.Invoke();
                    return;
                }
                var after = before - feeCents;
                var write = new Dictionary<string, object?>(StringComparer.Ordinal)
                {
                    [balancePath] = TreeValue.Of(ChipText.Of(after)),
                    [FeePaidPath(challengeID)] = TreeValue.Of(ChipText.Of(after)),
                };
                database.RootReference.UpdateChildrenAsync(write).Then(task =>
                {
                    if (task.IsCompletedSuccessfully)
                    {
                        var balance = after / 100.0;
                        GameState.Balance = balance;
                        Log.Info(PaidLog + challengeID + ": " + (feeCents / 100).ToString(CultureInfo.InvariantCulture));
                        paid?.Invoke(balance);
                    }
                    else if (attempt < MaxAttempts)
                    {
                        // The balance moved or the mark was written meanwhile (another window): read both again.
                        Attempt(challengeID, feeCents, attempt + 1, paid, lowBalance, failed);
                    }
                    else
                    {
                        Fail(task.ErrorMessage());
                    }
                });
            });
        });
    }

    private static IDatabase Database() => BackendPorts.Database ?? throw new InvalidOperationException("The backend is not initialised.");
}
