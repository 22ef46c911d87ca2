using Vantelo.Client.Backend;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Replay;

/// <summary>Fetches stored hands for the review and compare screens, one record per read.</summary>
/// <remarks>
/// The access rules let a player read only a record of a deal he has finished and show him only the hole cards he may
/// see; a record of any other deal reads as absent. A missing selection or record logs its line and calls nothing back,
/// so the screen's loading indicator stays up.
/// </remarks>
public static partial class Gamelog
{
    public const string NoPlayerLog = "playerID is not set!!";
    public const string NoReviewHandLog = "review HandID is not set!!";
    public const string FaultedLog = "task is faulted or cancelled!!";
    public const string EmptyReviewLog = "Received empty snapshot while fetching gamelog at path ";
    public const string NoTxnIdLog = "Txn id for top NLH hand is not set";
    public const string EmptyNlhLog = "Received empty snapshot while fetching gamelog and handdetails for Top NLH hand";
    public const string NoCompareHandLog = "compare hand id is null";
    public const string NoComparePlayerLog = "player ID is null";
    public const string NoOpponentLog = "opponent ID is null";
    public const string NoUserTxnIdLog = "User's transaction id is null.";
    public const string NoOpponentTxnIdLog = "Opponent's transaction id is null.";
    public const string NoUserRecordLog = "User Gamelog snapshot is null!!";
    public const string NoOpponentProRecordLog = "Opponeny GameLog snapshot is null";
    public const string NoOpponentNlhRecordLog = "Opponent GameLog snapshot is null";

    /// <summary>The user's play of the pro hand under review, <c>ChalProHands/&lt;reviewHandID&gt;/&lt;uid&gt;</c>.</summary>
    public static void FetchReviewHandGameLog(Action<TreeValue>? callback)
    {
        if (GameState.playerID is not { } uid)
        {
            Log.Error(NoPlayerLog);
            return;
        }
        if (GameState.reviewHandID is not { } hand)
        {
            Log.Error(NoReviewHandLog);
            return;
        }
        if (!AreKeys(hand, uid))
        {
            return;
        }
        var path = ProHandPath(hand, uid);
        ReadOnce(path, record =>
        {
            if (record is null)
            {
                Log.Error(EmptyReviewLog + path);
                return;
            }
            callback?.Invoke(record);
        });
    }

    /// <summary>The full record of the selected NLH hand, <c>NLHHands/&lt;txn_id&gt;</c>.</summary>
    public static void FetchNLHHandGameLog(Action<TreeValue>? callback)
    {
        if (GameState.txn_id is not { } txn)
        {
            Log.Error(NoTxnIdLog);
            return;
        }
        if (!AreKeys(txn))
        {
            return;
        }
        ReadOnce(TablePaths.NlhHand(txn), record =>
        {
            if (record is null)
            {
                Log.Error(EmptyNlhLog);
                return;
            }
            callback?.Invoke(record);
        });
    }

    /// <summary>The user's and the opponent's play of the same pro hand.</summary>
    public static void FetchCompareGameLogs(Action<TreeValue, TreeValue>? callback)
    {
        if (GameState.compareHandID is not { } hand)
        {
            Log.Error(NoCompareHandLog);
            return;
        }
        if (GameState.playerID is not { } uid)
        {
            Log.Error(NoComparePlayerLog);
            return;
        }
        if (GameState.compareOpponentID is not { } opponent)
        {
            Log.Error(NoOpponentLog);
            return;
        }
        if (!AreKeys(hand, uid, opponent))
        {
            return;
        }
        ReadPair(ProHandPath(hand, uid), ProHandPath(hand, opponent), NoOpponentProRecordLog, callback);
    }

    /// <summary>The two NLH hand records the statistics screen chose to compare.</summary>
    public static void FetchCompareNLHGameLogs(Action<TreeValue, TreeValue>? callback)
    {
        if (GameState.vanteloStatsTxnId1 is not { } first)
        {
            Log.Error(NoUserTxnIdLog);
            return;
        }
        if (GameState.vanteloStatsTxnId2 is not { } second)
        {
            Log.Error(NoOpponentTxnIdLog);
            return;
        }
        if (!AreKeys(first, second))
        {
            return;
        }
        ReadPair(TablePaths.NlhHand(first), TablePaths.NlhHand(second), NoOpponentNlhRecordLog, callback);
    }

    /// <summary>Whether every id names a single child; otherwise logs as a failed read, since nothing is read.</summary>
    /// <remarks>An id holding '/' would read some other location than the record it stands for.</remarks>
    private static bool AreKeys(params string[] ids)
    {
        foreach (var id in ids)
        {
            if (!TreeKey.IsValid(id, out var reason))
            {
                Log.Error(FaultedLog);
                Log.Error(reason);
                return false;
            }
        }
        return true;
    }

    private static string ProHandPath(string hand, string uid) => ChallengePaths.ProHand(hand, uid);

    /// <summary>Reads the first record and, once that read has ended, the second; a failed read ends it without a callback.</summary>
    private static void ReadPair(string userPath, string opponentPath, string noOpponentLog, Action<TreeValue, TreeValue>? callback) =>
        ReadOnce(userPath, user => ReadOnce(opponentPath, opponent =>
        {
            if (user is not null && opponent is not null)
            {
                callback?.Invoke(user, opponent);
                return;
            }
            if (user is null)
            {
                Log.Error(NoUserRecordLog);
            }
            if (opponent is null)
            {
                Log.Error(noOpponentLog);
            }
        }));

    /// <summary>Reads one record and hands on its value (null when nothing is stored); a failed read logs and ends there.</summary>
    private static void ReadOnce(string path, Action<TreeValue?> read)
    {
        var database = BackendPorts.Database ?? throw new InvalidOperationException("The backend is not initialised.");
        database.GetReference(path).GetValueAsync().OnEnd(new CompletionLog(FaultedLog), null, snapshot => read(snapshot.Exists ? snapshot.Value : null));
    }
}
