using System.Globalization;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Backend;

/// <summary>Reads and changes the user's chip balance at `PlayersData/&lt;uid&gt;/Balance`, every change in one transaction, never below zero.</summary>
/// <remarks>
/// A debit larger than the balance aborts and is reported, so the caller never believes it paid what it did not. The
/// starting balance is written only into an empty node, by a transaction, so a read racing the registration cannot
/// add it twice.
/// </remarks>
public static class BalanceService
{
    public const string BalanceKey = PlayerDataKeys.Balance;
    public const double StartingBalance = 5000;
    public const string Format = "0.##";

    public const string GetCancelledLog = "Getting balance task was cancelled.";
    public const string GetFaultedLog = "Getting balance task was faulted";
    public const string NoBalanceLog = "Balance data does not exist in the database.";
    public const string InDatabaseLog = "Balance in database = ";
    public const string InsufficientLog = "Balance after update would become negative. Nothing was changed.";
    public const string InsufficientError = "The balance is too low for this change.";
    public const string EmptyDataLog = "Empty mutable data in Balance branch";
    public const string NotAProblemLog = "This is not the problem";
    public const string UpdateFailedLog = "Update balance task was faulted or cancelled";
    public const string UpdateCompletedLog = "Update balance task was completed";
    public const string UpdateSuccessfulLog = "Update balance successful";
    public const string UpdatedReceivedLog = "Updated balance received = ";
    public const string EmptyAfterUpdateLog = "Balance snapshot is empty after updating balance";
    public const string EmptyAfterUpdateError = "Balance snapshot is empty after updating balance.";

    /// <summary>The balance in its stored and shown form: at most two decimals, none when whole, a point as separator.</summary>
    public static string ToText(double balance) => balance.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>Parses a stored balance text; null when it is not a number.</summary>
    public static double? Parse(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value) ? value : null;

    /// <summary>Reads the balance once; an account without one receives the starting balance.</summary>
    public static void GetBalance(Action<double>? callback, Action<string>? errorCallback)
    {
        Reference().GetValueAsync().OnEnd(new CompletionLog(GetFaultedLog) { Cancelled = GetCancelledLog }, errorCallback, snapshot =>
        {
            if (snapshot.Exists && snapshot.Value is { } stored)
            {
                var text = TextOf(stored);
                Log.Info(text);
                if (Parse(text) is { } balance)
                {
                    callback?.Invoke(balance);
                }
                else
                {
                    // A stored text that is no number is reported rather than read as zero.
                    errorCallback?.Invoke("Balance is not a number: " + text);
                }
                return;
            }
            Log.Info(NoBalanceLog);
            StartBalance(callback, errorCallback);
        });
    }

    /// <summary>Writes the starting balance when the account has none; a balance already there is kept and returned.</summary>
    /// <remarks>The sign-in read and the registration both call it, so whichever runs second finds the first one's start.</remarks>
    public static void StartBalance(Action<double>? callback, Action<string>? errorCallback) =>
        Run((data, seen) => ApplyStart(data, seen), callback, errorCallback);

    /// <summary>Adds <paramref name="change"/> (negative to debit) in one transaction; the callback gets the balance as stored.</summary>
    /// <remarks>A debit larger than the balance aborts: nothing is stored and <paramref name="errorCallback"/> receives <see cref="InsufficientError"/>.</remarks>
    public static void UpdateBalance(double change, Action<double>? callback, Action<string>? errorCallback) =>
        Run((data, seen) => Apply(data, change, seen), callback, errorCallback);

    private static void Run(Func<IMutableData, Step, TransactionResult> step, Action<double>? callback, Action<string>? errorCallback)
    {
        // Each run notes what it saw; the run that committed is the last one, and its notes are logged on the main thread.
        var seen = new Step();
        Reference().RunTransaction(data => step(data, seen)).Then(task =>
        {
            seen.WriteLog();
            if (!task.IsCompletedSuccessfully)
            {
                var message = seen.Insufficient ? InsufficientError : task.ErrorMessage();
                Log.Error(UpdateFailedLog);
                Log.Error(message);
                errorCallback?.Invoke(message);
                return;
            }
            Log.Info(UpdateCompletedLog);
            var snapshot = task.Result;
            if (snapshot.Exists && snapshot.Value is { } stored && Parse(TextOf(stored)) is { } balance)
            {
                Log.Info(UpdateSuccessfulLog);
                Log.Info(TextOf(stored));
                Log.Info(UpdatedReceivedLog + ToText(balance));
                callback?.Invoke(balance);
            }
            else
            {
                Log.Error(EmptyAfterUpdateLog);
                errorCallback?.Invoke(EmptyAfterUpdateError);
            }
        });
    }

    /// <summary>The update step: computes only from the value it is handed, so the database may rerun it.</summary>
    /// <remarks>
    /// It may run off the main thread, so it only notes what it saw in <paramref name="seen"/>. An unparsable value
    /// aborts, and so does a change that would take the balance below zero (an empty node counts as zero).
    /// </remarks>
    public static TransactionResult Apply(IMutableData data, double change, Step? seen = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        double? stored = null;
        if (data.Value is { } current)
        {
            if (Parse(TextOf(current)) is not { } value)
            {
                return TransactionResult.Abort();
            }
            stored = value;
        }
        var updated = Math.Round((stored ?? 0) + change, 2, MidpointRounding.AwayFromZero);
        seen?.Saw(stored, updated < 0);
        if (updated < 0)
        {
            return TransactionResult.Abort();
        }
        data.Value = TreeValue.Of(ToText(updated));
        return TransactionResult.Success(data);
    }

    /// <summary>The start step: the starting balance into an empty node; any stored value is committed unchanged.</summary>
    public static TransactionResult ApplyStart(IMutableData data, Step? seen = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Value is { } current)
        {
            seen?.Saw(Parse(TextOf(current)), false);
            return TransactionResult.Success(data);
        }
        seen?.Saw(null, false);
        data.Value = TreeValue.Of(ToText(StartingBalance));
        return TransactionResult.Success(data);
    }

    private static string TextOf(TreeValue value) => value.Kind switch
    {
        TreeKind.Text => value.Text,
        TreeKind.Long or TreeKind.Double => value.Double.ToString("R", CultureInfo.InvariantCulture),
        _ => string.Empty,
    };

    private static IDatabaseReference Reference()
    {
        var database = BackendPorts.Database ?? throw new InvalidOperationException("The backend is not initialised.");
        return database.GetReference(PlayerPaths.PlayersData + "/" + GameState.playerID + "/" + BalanceKey);
    }

    /// <summary>What the last run of one balance transaction saw, so its log lines are written on the main thread once it ends.</summary>
    public sealed class Step
    {
        private readonly Lock gate = new();
        private double? stored;
        private bool ran;
        private bool negative;

        /// <summary>The run that counted refused a change that would have taken the balance below zero.</summary>
        public bool Insufficient
        {
            get
            {
                lock (gate)
                {
                    return negative;
                }
            }
        }

        internal void Saw(double? value, bool wentNegative)
        {
            lock (gate)
            {
                ran = true;
                stored = value;
                negative = wentNegative;
            }
        }

        /// <summary>Writes the lines of the run that counted.</summary>
        public void WriteLog()
        {
            lock (gate)
            {
                if (!ran)
                {
                    return;
                }
                if (stored is { } value)
                {
                    Log.Info(InDatabaseLog + ToText(value));
                    if (negative)
                    {
                        Log.Info(InsufficientLog);
                    }
                }
                else
                {
                    Log.Info(EmptyDataLog);
                    Log.Info(NotAProblemLog);
                }
            }
        }
    }
}
