using Vantelo.Client.Backend;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Challenges;

/// <summary>Reads the player's played practice hands.</summary>
public static class BecomeProService
{
    public const string ListFailedLog = "Error while fetching list of pro hands";
    public const string ListEmptyLog = "Received empty snapshot while fetching list of pro hands";

    /// <summary>The most practice hands one read returns; the index only grows.</summary>
    public const int MaxListedHands = 200;

    /// <summary>The player's practice hands (hand id → index entry with `gametype` "becomepro"), or null when there is none.</summary>
    public static void FetchProHandsList(Action<TreeValue?>? callback)
    {
        var database = BackendPorts.Database ?? throw new InvalidOperationException("The backend is not initialised.");
        database.GetReference(ChallengePaths.PlayerProHands(GameState.playerID ?? string.Empty))
            .OrderByChild(ProHandIndexEntry.GameTypeKey).EqualTo(ProHandIndexEntry.BecomePro).LimitToLast(MaxListedHands)
            .GetValueAsync().OnEnd(new CompletionLog(ListFailedLog), null, snapshot =>
            {
                if (!snapshot.Exists || snapshot.Value is not { IsMap: true } hands)
                {
                    Log.Info(ListEmptyLog);
                    callback?.Invoke(null);
                    return;
                }
                callback?.Invoke(hands);
            });
    }
}
