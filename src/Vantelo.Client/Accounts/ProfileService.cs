using System.Globalization;
using Vantelo.Client.Backend;
using Vantelo.Client.Config;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Accounts;

/// <summary>Owns the player's records: the public profile, the private record's top fields, the last active pros, and profile pictures through a shared cache.</summary>
public static partial class ProfileService
{
    // The locations and keys the server shares; the service's own names for them.
    public const string Players = PlayerPaths.Players;
    public const string PlayersData = PlayerPaths.PlayersData;
    public const string LastActivePlayer = PlayerPaths.LastActivePlayer;

    public const string NickKey = PlayerProfile.NickKey;
    public const string DisplayKey = PlayerProfile.DisplayKey;
    public const string ProKey = PlayerProfile.ProKey;
    public const string PicUrlKey = PlayerProfile.PicUrlKey;
    public const string BecomeProCountKey = PlayerDataKeys.BecomeProCount;
    public const string BalanceKey = PlayerDataKeys.Balance;
    public const string LastLoginKey = PlayerDataKeys.LastLogin;
    public const string NlhCountKey = PlayerDataKeys.NlhCount;
    public const string LastKey = "last";
    public const string SecondLastKey = "secondLast";
    public const string FuidKey = "fuid";
    public const string EventBecomeProCountKey = "becomeProCount";
    public const string EventBalanceKey = "balance";
    public const string StartingBalance = "5000";
    public const string GuestDisplayPrefix = "Player";

    public const string ProfileFetchErrorLog = "Error while fetching user profile with uid = ";
    public const string ProfileFetchedLog = "Profile fetched for uid = ";
    public const string EmptyProfileLog = "Received empty snapshot. User does not exist in database.";
    public const string OpponentFetchErrorLog = "Error while fetching opponent profile with uid = ";
    public const string PlayersUpdateErrorLog = "Error while updating Players/fuid branch";
    public const string CallbackAfterRegistrationLog = "Trying to callback after nickname registration successful";
    public const string PlayersDataUpdateErrorLog = "Error while updating PlayersData/fuid branch";
    public const string InitialValuesLog = " - balance and becomeprocount set with initial values";
    public const string LastLoginFailedLog = "Setting last login time failed";
    public const string LastLoginSetLog = "Last login time set in DB";
    public const string DisplayCancelled = "Display name update task was cancelled";
    public const string DisplayFaultedLog = "Display name update task was faulted";
    public const string DisplaySuccessLog = "Display name update task was successful. Now trying to update display name on the leaderboards.";
    public const string LastActiveSetLog = "Set as the last active pro player";

    private const long NicknameModulus = 10_000_000_000;

    /// <summary>Raised once a new player's records exist, with `nick`, `display`, `becomeProCount` (0) and `balance` ("5000").</summary>
    public static event Action<Dictionary<string, object>>? OnNicknameRegistered;

    /// <summary>The initial <see cref="UpdateLeaderboardDisplayName"/>: nothing to update, so it calls back at once.</summary>
    public static readonly Action<string, Action?, Action<string>?> CallBackAtOnce = static (_, callback, _) => callback?.Invoke();

    /// <summary>Hands a changed display name to the leaderboards; it calls back once more when they are updated.</summary>
    /// <remarks>Until the leaderboards take names, it calls back at once, as it does for a guest.</remarks>
    public static Action<string, Action?, Action<string>?> UpdateLeaderboardDisplayName { get; set; } = CallBackAtOnce;

    /// <summary>Drops every subscriber of <see cref="OnNicknameRegistered"/> (the login screen, after handling a registration).</summary>
    public static void ClearNicknameRegistered() => OnNicknameRegistered = null;

    /// <summary>Reads the signed-in player's `Players/&lt;uid&gt;`; a player without one is registered instead, with no callback.</summary>
    public static void GetUserPublicProfile(Action<Dictionary<string, object>>? callback, Action? errorCallback)
    {
        var uid = GameState.playerID;
        Database().GetReference(Players + "/" + uid).GetValueAsync().OnEnd(
            new CompletionLog(ProfileFetchErrorLog + uid, ProfileFetchedLog + uid) { LogsMessage = false },
            _ => errorCallback?.Invoke(),
            snapshot =>
            {
                if (!snapshot.Exists || snapshot.Value is not { IsMap: true } profile)
                {
                    Log.Info(EmptyProfileLog);
                    RegisterNickname();
                    return;
                }
                callback?.Invoke(ToDictionary(profile));
            });
    }

    /// <summary>Reads another player's public profile; nothing is called back when it fails or is missing.</summary>
    public static void GetOpponentProfile(string FUID, Action<Dictionary<string, object>>? callback)
    {
        Database().GetReference(Players + "/" + FUID).GetValueAsync().OnEnd(
            new CompletionLog(OpponentFetchErrorLog + FUID, ProfileFetchedLog + FUID) { LogsMessage = false },
            null,
            snapshot =>
            {
                if (!snapshot.Exists || snapshot.Value is not { IsMap: true } profile)
                {
                    Log.Info("No opponent player with FUID : " + FUID + " in the /Players branch");
                    return;
                }
                callback?.Invoke(ToDictionary(profile));
            });
    }

    /// <summary>Creates a new player's records: nickname from the server time, then the starting balance.</summary>
    public static void RegisterNickname() => TimestampService.SetThenGetTimestamp(OnTimestampReceivedNickname);

    /// <summary>How many later milliseconds a registration tries when its nickname is taken already.</summary>
    public const int NicknameAttempts = 20;

    public const string NicknameTakenLog = "Nickname taken already, trying the next one: ";

    /// <summary>Second step of the registration: a nickname nobody holds yet, then `nick` and `display`.</summary>
    /// <remarks>
    /// The digits come from the server time modulo 10^10 ms, so two sign-ups in the same millisecond, or 115 days
    /// apart, would get the same one: the nickname index is asked first, and a taken one moves on by a millisecond.
    /// </remarks>
    public static void OnTimestampReceivedNickname(long timestamp) => ClaimNickname(timestamp, NicknameAttempts);

    private static void ClaimNickname(long timestamp, int attemptsLeft)
    {
        var uid = GameState.playerID;
        var nick = BuildSettings.Current.NicknamePrefix + NicknameDigits(timestamp);
        Database().GetReference(Players).OrderByChild(NickKey).EqualTo(nick).LimitToFirst(2).GetValueAsync().OnEnd(
            new CompletionLog(PlayersUpdateErrorLog),
            // An unreadable index must not hold up the registration: the nickname is taken as it is.
            _ => WriteNickname(timestamp),
            snapshot =>
            {
                var holders = snapshot.Value is { IsMap: true } found ? found.Children.Keys.Where(k => k != uid).ToList() : [];
                if (holders.Count > 0 && attemptsLeft > 1)
                {
                    Log.Info(NicknameTakenLog + nick);
                    ClaimNickname(timestamp + 1, attemptsLeft - 1);
                    return;
                }
                WriteNickname(timestamp);
            });
    }

    private static void WriteNickname(long timestamp)
    {
        var uid = GameState.playerID;
        var digits = NicknameDigits(timestamp);
        var nick = BuildSettings.Current.NicknamePrefix + digits;
        var display = string.IsNullOrWhiteSpace(GameState.displayName) ? GuestDisplayPrefix + digits : GameState.displayName!;
        var update = new Dictionary<string, object> { [NickKey] = nick, [DisplayKey] = display };
        Database().GetReference(Players + "/" + uid).UpdateChildrenAsync(update).OnEnd(new CompletionLog(PlayersUpdateErrorLog), null, () =>
        {
            Log.Info("Player " + uid + " added in database, nick = " + nick + ", displayName = " + display);
            Log.Info(CallbackAfterRegistrationLog);
            OnNicknameRegisteredAndPublicProfileSet(new Dictionary<string, object> { [NickKey] = nick, [DisplayKey] = display });
        });
    }

    /// <summary>Third step of the registration: the private record's starting values, then <see cref="OnNicknameRegistered"/>.</summary>
    public static void OnNicknameRegisteredAndPublicProfileSet(Dictionary<string, object> publicProfile)
    {
        ArgumentNullException.ThrowIfNull(publicProfile);
        var uid = GameState.playerID;
        var update = new Dictionary<string, object> { [BecomeProCountKey] = 0L };
        Database().GetReference(PlayersData + "/" + uid).UpdateChildrenAsync(update).OnEnd(new CompletionLog(PlayersDataUpdateErrorLog), null, () =>
        {
            // The start goes only into an empty balance: the sign-in's own read may have written it already, and an
            // account registering again keeps what it has.
            BalanceService.StartBalance(
                balance =>
                {
                    Log.Info("Player " + uid + InitialValuesLog);
                    publicProfile[EventBecomeProCountKey] = 0L;
                    publicProfile[EventBalanceKey] = BalanceService.ToText(balance);
                    OnNicknameRegistered?.Invoke(publicProfile);
                },
                message =>
                {
                    Log.Error(PlayersDataUpdateErrorLog);
                    Log.Error(message);
                });
        });
    }

    /// <summary>The digits of a generated nickname: the server time in milliseconds modulo 10^10, without leading zeros.</summary>
    public static string NicknameDigits(long timestamp) => (((timestamp % NicknameModulus) + NicknameModulus) % NicknameModulus).ToString(CultureInfo.InvariantCulture);

    /// <summary>Puts the player (a pro) into `LastActivePlayer/last`, moving the previous one to `secondLast`.</summary>
    public static void SetAsLastActivePlayer()
    {
        Database().GetReference(LastActivePlayer).RunTransaction(LastActiveTransaction).OnEnd(new CompletionLog(null, LastActiveSetLog), null, static _ => { });
    }

    /// <summary>The transaction step: reads only its argument and the player fields of the game state.</summary>
    public static TransactionResult LastActiveTransaction(IMutableData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var current = data.Value;
        var last = current?.Child(LastKey);
        if (last?.Child(FuidKey) is { Kind: TreeKind.Text } fuid && fuid.Text == GameState.playerID)
        {
            return TransactionResult.Abort();
        }
        var me = TreeValue.Map(
            (FuidKey, TreeValue.Of(GameState.playerID ?? string.Empty)),
            (NickKey, TreeValue.Of(GameState.nickname ?? string.Empty)),
            (DisplayKey, TreeValue.Of(GameState.displayName ?? string.Empty)),
            (PicUrlKey, string.IsNullOrEmpty(GameState.pic_url) ? null : TreeValue.Of(GameState.pic_url)));
        data.Value = TreeValue.Map((LastKey, me), (SecondLastKey, last));
        return TransactionResult.Success(data);
    }

    /// <summary>A value listener on `PlayersData/&lt;uid&gt;/BecomeProCount`; never removed.</summary>
    public static void SyncUserBecomeProCount(EventHandler<ValueChangedEventArgs> listener) =>
        Database().GetReference(PlayersData + "/" + GameState.playerID + "/" + BecomeProCountKey).ValueChanged += listener;

    /// <summary>A value listener on `PlayersData/&lt;uid&gt;/NLHCount`; never removed.</summary>
    public static void SyncUserNLHCount(EventHandler<ValueChangedEventArgs> listener) =>
        Database().GetReference(PlayersData + "/" + GameState.playerID + "/" + NlhCountKey).ValueChanged += listener;

    /// <summary>Writes the server's time into `PlayersData/&lt;uid&gt;/LastLogin`.</summary>
    public static void SetLastLogin()
    {
        Database().GetReference(PlayersData + "/" + GameState.playerID + "/" + LastLoginKey).SetValueAsync(TreeValue.ServerTime)
            .OnEnd(new CompletionLog(LastLoginFailedLog, LastLoginSetLog), null, null);
    }

    /// <summary>Changes `display`; the callback runs after the profile write and once more when the leaderboards follow.</summary>
    public static void EditDisplayName(string newDisplayName, Action? callback, Action<string>? errorCallback)
    {
        Database().GetReference(Players + "/" + GameState.playerID + "/" + DisplayKey).SetValueAsync(newDisplayName).OnEnd(
            new CompletionLog(DisplayFaultedLog, DisplaySuccessLog) { Cancelled = DisplayCancelled },
            errorCallback,
            () =>
            {
                GameState.displayName = newDisplayName;
                callback?.Invoke();
                UpdateLeaderboardDisplayName(newDisplayName, callback, errorCallback);
            });
    }

    /// <summary>A stored profile as a plain dictionary (texts, booleans, numbers).</summary>
    public static Dictionary<string, object> ToDictionary(TreeValue profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in profile.Children)
        {
            result[key] = value.ToPlain();
        }
        return result;
    }

    internal static IDatabase Database() => BackendPorts.Database ?? throw new InvalidOperationException("The backend is not initialised.");
}
