/*
 * Mirrors two of the player's database counters into GameState through value listeners.
 * LazyLoadAndSyncPlayerPrivateData builds both references and hands them to a CounterListeners,
 * which subscribes the two static handlers; each change then passes through CounterOf into its
 * GameState field. The static playerCounterListeners holds the current pair, so a later sync or
 * Reset can detach it. The backend and GameState.playerID must be set before the sync.
 */
using System.Globalization;
using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Database;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.State;

public sealed partial class AppState
{
    public const string BecomeProCountKey = PlayerDataKeys.BecomeProCount;
    public const string BecomeProCountUpdatedLog = "BecomeProCount updated in Gamestate to ";
    public const string NlhCountUpdatedLog = "NLHCount updated in Gamestate to ";
    public const string BecomeProCountDeletedLog = "BecomeProCount deleted for player";
    public const string NlhCountDeletedLog = "NLHCount deleted for player";

    private static CounterListeners? playerCounterListeners;

    /// <summary>Keeps `GameState.becomeProCount` and `GameState.NLHCount` in step with the player's record for the rest of the run.</summary>
    public static void LazyLoadAndSyncPlayerPrivateData()
    {
        var database = BackendPorts.Database ?? throw new InvalidOperationException("The backend is not initialised.");
        // Detaches the earlier pair first; otherwise a repeated call would leave the old handlers
        // subscribed, still writing to the same fields.
        playerCounterListeners?.Dispose();
        // The id is read once here, so a change of player is followed only after another call.
        var root = PlayerPaths.PlayersData + "/" + GameState.playerID + "/";
        playerCounterListeners = new CounterListeners(
            database.GetReference(root + BecomeProCountKey),
            database.GetReference(root + PlayerDataKeys.NlhCount));
    }

    public static void OnUserBecomeProCountChanged(object? sender, ValueChangedEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (CounterOf(args) is { } count)
        {
            // Overwrites, so the count can also fall, whereas CheckBecomeProCount keeps the larger
            // of stored and read values.
            GameState.becomeProCount = count;
            Log.Info(BecomeProCountUpdatedLog + count.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            // Without a numeric value the field keeps its last count.
            Log.Info(BecomeProCountDeletedLog);
        }
    }

    public static void OnUserNLHCountChanged(object? sender, ValueChangedEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (CounterOf(args) is { } count)
        {
            GameState.NLHCount = count;
            Log.Info(NlhCountUpdatedLog + count.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            Log.Info(NlhCountDeletedLog);
        }
    }

    /// <summary>
    /// Doubles lose their fraction, so 12.9 gives 12; a missing snapshot or any other kind gives
    /// null, which the handlers log as deleted.
    /// </summary>
    private static long? CounterOf(ValueChangedEventArgs args) => args.Snapshot?.Value switch
    {
        { Kind: TreeKind.Long } v => v.Long,
        { Kind: TreeKind.Double } v => (long)v.Double,
        _ => null,
    };

    /// <summary>The two counter listeners, removed together from the same locations they were added to.</summary>
    private sealed class CounterListeners : IDisposable
    {
        private readonly IQuery becomePro;
        private readonly IQuery nlh;

        public CounterListeners(IQuery becomePro, IQuery nlh)
        {
            this.becomePro = becomePro;
            this.nlh = nlh;
            becomePro.ValueChanged += OnUserBecomeProCountChanged;
            nlh.ValueChanged += OnUserNLHCountChanged;
        }

        public void Dispose()
        {
            // Delegates made from the same static method compare equal, so no handler instance has
            // to be stored for removal.
            becomePro.ValueChanged -= OnUserBecomeProCountChanged;
            nlh.ValueChanged -= OnUserNLHCountChanged;
        }
    }
}
