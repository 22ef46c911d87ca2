using Vantelo.Client.Platform.Database;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Backend;

/// <summary>Claims the credits the server issued into the user's ledger (`Credits/&lt;uid&gt;`): the only way the balance rises.</summary>
/// <remarks>
/// A claim raises the balance by the credit's amount and marks the credit claimed in one write, which the server
/// accepts only when the balance it holds is the one the claim started from. A claim that lost a race with another
/// change reads both again and tries once more; a credit already claimed (a double click, a second window) is
/// reported and pays nothing.
/// </remarks>
public static class CreditService
{
    /// <summary>How often a claim that met a concurrent change of the balance is tried.</summary>
    public const int MaxAttempts = 5;

    public const string ClaimingLog = "Claiming credit ";
    public const string ClaimedLog = "Credit claimed: ";
    public const string ClaimFailedLog = "Claiming credit failed: ";
    public const string NoSuchCreditError = "There is no such credit.";
    public const string AlreadyClaimedError = "The credit was claimed already.";
    public const string BalanceUnreadableError = "The balance could not be read as an amount.";
    public const string OverCapError = "The balance would pass its cap.";

    /// <summary>Claims credit <paramref name="creditId"/>; <paramref name="callback"/> receives the balance as stored after it.</summary>
    public static void ClaimCredit(string creditId, Action<double>? callback, Action<string>? errorCallback) =>
        ClaimCredit(creditId, null, callback, errorCallback);

    /// <summary>Claims credit <paramref name="creditId"/> and writes <paramref name="alongside"/> (paths from the root) in the same write.</summary>
    /// <remarks>For a record that says what the credit paid (a reward marked collected): it changes exactly when the balance does.</remarks>
    public static void ClaimCredit(string creditId, IReadOnlyDictionary<string, object?>? alongside, Action<double>? callback, Action<string>? errorCallback)
    {
        ArgumentException.ThrowIfNullOrEmpty(creditId);
        Log.Info(ClaimingLog + creditId);
        Attempt(creditId, alongside, 1, callback, errorCallback);
    }

    private static void Attempt(string creditId, IReadOnlyDictionary<string, object?>? alongside, int attempt, Action<double>? callback, Action<string>? errorCallback)
    {
        var uid = GameState.playerID ?? string.Empty;
        var database = Database();
        void Failed(string message) => Fail(message, errorCallback);
        database.GetReference(CreditRecord.PathOf(uid, creditId)).GetValueAsync().OnEnd(Unlogged, Failed, creditRead =>
        {
            var credit = CreditRecord.FromTree(creditRead.Value);
            if (credit is null)
            {
                Fail(NoSuchCreditError, errorCallback);
                return;
            }
            if (credit.Claimed)
            {
                Fail(AlreadyClaimedError, errorCallback);
                return;
            }
            database.GetReference(BalancePath(uid)).GetValueAsync().OnEnd(Unlogged, Failed, balanceRead =>
            {
                var stored = balanceRead.Value;
                if ((stored is null ? ChipText.StartingCents : ChipText.CentsOf(stored)) is not { } before)
                {
                    Fail(BalanceUnreadableError, errorCallback);
                    return;
                }
                var after = before + credit.Cents;
                if (after > ChipText.CapCents)
                {
                    Fail(OverCapError, errorCallback);
                    return;
                }
                var claim = new Dictionary<string, object?>
                {
                    [BalancePath(uid)] = TreeValue.Of(ChipText.Of(after)),
                    [CreditRecord.PathOf(uid, creditId) + "/" + CreditRecord.ClaimedKey] = TreeValue.True,
                };
                foreach (var (path, value) in alongside ?? new Dictionary<string, object?>())
                {
                    claim[path] = value;
                }
                database.RootReference.UpdateChildrenAsync(claim).Then(write =>
                {
                    if (write.IsCompletedSuccessfully)
                    {
                        Log.Info(ClaimedLog + creditId);
                        callback?.Invoke(after / 100.0);
                    }
                    else if (attempt < MaxAttempts)
                    {
                        // The balance moved between the read and the write (or the credit was claimed meanwhile): read both again.
                        Attempt(creditId, alongside, attempt + 1, callback, errorCallback);
                    }
                    else
                    {
                        Fail(write.ErrorMessage(), errorCallback);
                    }
                });
            });
        });
    }

    /// <summary>A failed read logs only the claim's own line, through <see cref="Fail"/>.</summary>
    private static readonly CompletionLog Unlogged = new(null) { LogsMessage = false };

    private static void Fail(string message, Action<string>? errorCallback)
    {
        Log.Error(ClaimFailedLog + message);
        errorCallback?.Invoke(message);
    }

    private static string BalancePath(string uid) => PlayerPaths.PlayersData + "/" + uid + "/" + PlayerDataKeys.Balance;

    private static IDatabase Database() => BackendPorts.Database ?? throw new InvalidOperationException("The backend is not initialised.");
}
