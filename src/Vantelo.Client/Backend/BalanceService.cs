using System.Globalization;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Backend;

/// <summary>Reads and changes the user's chip balance at `PlayersData/&lt;uid&gt;/Balance`, every change in one transaction, never below zero.</summary>
public static class BalanceService
{
    public const string BalanceKey = "Balance";
    public const double StartingBalance = 5000;
    public const string Format = "0.##";

    public const string GetCancelledLog = "Getting balance task was cancelled.";
    public const string GetFaultedLog = "Getting balance task was faulted";
    public const string NoBalanceLog = "Balance data does not exist in the database.";
    public const string InDatabaseLog = "Balance in database = ";
    public const string NegativeLog = "Balance after update is becoming negative. Setting to zero.";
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
        Reference().GetValueAsync().Then(task =>
        {
            if (task.IsCanceled)
            {
                Log.Error(GetCancelledLog);
                errorCallback?.Invoke(GetCancelledLog);
                return;
            }
            if (task.IsFaulted)
            {
                var message = task.ErrorMessage();
                Log.Error(GetFaultedLog);
                Log.Error(message);
                errorCallback?.Invoke(message);
                return;
            }
            var snapshot = task.Result;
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
            UpdateBalance(StartingBalance, callback, errorCallback);
        });
    }

    /// <summary>Adds <paramref name="change"/> (negative to debit) in one transaction; the callback gets the balance as stored.</summary>
    public static void UpdateBalance(double change, Action<double>? callback, Action<string>? errorCallback)
    {
        // Each run notes what it saw; the run that committed is the last one, and its notes are logged on the main thread.
        var seen = new Step();
        Reference().RunTransaction(data => Apply(data, change, seen)).Then(task =>
        {
            seen.WriteLog();
            if (!task.IsCompletedSuccessfully)
            {
                var message = task.ErrorMessage();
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
    /// <remarks>It may run off the main thread, so it only notes what it saw in <paramref name="seen"/>; an unparsable value aborts.</remarks>
    public static TransactionResult Apply(IMutableData data, double change, Step? seen = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        double updated;
        if (data.Value is { } current)
        {
            if (Parse(TextOf(current)) is not { } stored)
            {
                return TransactionResult.Abort();
            }
            updated = stored + change;
            seen?.Saw(stored, updated < 0);
        }
        else
        {
            updated = change;
            seen?.Saw(null, false);
        }
        if (updated < 0)
        {
            updated = 0;
        }
        data.Value = TreeValue.Of(ToText(updated));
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
        return database.GetReference(TablePaths.PlayersData + "/" + GameState.playerID + "/" + BalanceKey);
    }

    /// <summary>What the last run of one balance transaction saw, so its log lines are written on the main thread once it ends.</summary>
    public sealed class Step
    {
        private readonly Lock gate = new();
        private double? stored;
        private bool ran;
        private bool negative;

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
                        Log.Info(NegativeLog);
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
