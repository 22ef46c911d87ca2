using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.State;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Rewards;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Rewards;

/// <summary>The rewards panel of the lobby: one tile per level and recurrent reward, kept up to date while it lives, and collecting through the server.</summary>
/// <remarks>
/// The tiles follow the stored records: a count raised at another table or a level collected in another window shows
/// at once. A click sends one collection and keeps that tile's button away until it ends; the server pays what the
/// stored record allows, so however many requests reach it, each level or batch is paid once.
/// </remarks>
public sealed class RewardsPopup : Component
{
    public const string FetchingLog = "Trying to fetch rewards";
    public const string FetchedLog = "Rewards fetched successfully";
    public const string FetchErrorLog = "Rewards fetch error";
    public const string AvailableLogSuffix = " reward data available in database";
    public const string NotAvailableLogSuffix = " reward data not available in database";
    public const string UnknownTypeLog = "Unknown reward type";
    public const string ClaimSuccessLog = "Reward claim successful";
    public const string CollectFailedText = "Could not collect the reward: ";

    public Element? LoadingPopup;
    public Text? ErrorText;

    /// <summary>The tiles of each reward, level 1 first (one tile for a recurrent reward).</summary>
    public Dictionary<string, RewardButtonHandler[]> Tiles { get; } = new(StringComparer.Ordinal);

    private readonly ListenerSlot records = new();
    private int collecting;
    private readonly HashSet<RewardButtonHandler> busy = [];

    public event Action? CloseRewards;

    public event Action<double>? SetFinalBalance;

    /// <summary>Reads the records, starts the missing ones and then follows every change while the lobby lives.</summary>
    public void FetchRewards()
    {
        Log.Info(FetchingLog);
        DisplayLoadingPopup();
        RewardService.FetchAllRewards(OnRewardsFetched, OnRewardsFetchedError);
    }

    /// <summary>With the records (none when nothing is stored): every tile set, each missing record started.</summary>
    public void OnRewardsFetched(TreeValue? rewards)
    {
        if (!IsOpen)
        {
            return;
        }
        Log.Info(FetchedLog);
        HideLoadingPopup();
        Show(rewards, start: true);
        // A collection whose reply never came, or whose window closed first, is claimed now.
        RewardService.ClaimOpenRewardCredits(OnBalanceUpdateSuccess);
        if (BackendPorts.Database is { } database && !string.IsNullOrEmpty(GameState.playerID))
        {
            records.ListenValue(database.GetReference(RewardRecord.FolderOf(GameState.playerID)), OnRecordsChanged);
        }
    }

    public void OnRewardsFetchedError(string message)
    {
        Log.Error(FetchErrorLog);
        HideLoadingPopup();
        Log.Error(message);
    }

    private void OnRecordsChanged(object? sender, ValueChangedEventArgs e)
    {
        if (IsOpen && e.DatabaseError is null)
        {
            Show(e.Snapshot?.Value, start: false);
        }
    }

    /// <summary>Sets every tile from <paramref name="rewards"/>; on the first look each missing record is started.</summary>
    private void Show(TreeValue? rewards, bool start)
    {
        foreach (var (key, entry) in RewardData.rewardsData)
        {
            if (!Tiles.TryGetValue(key, out var tiles) || RewardCatalogue.Find(key) is not { } reward)
            {
                continue;
            }
            var stored = rewards?.Child(key);
            if (start)
            {
                Log.Info(key + (stored is null ? NotAvailableLogSuffix : AvailableLogSuffix));
            }
            var record = RewardRecord.Read(stored, reward);
            switch (entry[RewardData.TypeKey])
            {
                case RewardData.OneTime:
                    entry[RewardData.CountKey] = record.Count;
                    ProcessOneTimeReward(tiles, reward, record);
                    AddOneTimeCollectButtonHandlers(tiles, reward);
                    break;
                case RewardData.Recurrent:
                    entry[RewardData.CountKey] = record.Count;
                    entry[RewardData.AwardedCountKey] = record.AwardedCount;
                    ProcessRecurrentReward(tiles[0], record.Count, record.AwardedCount);
                    AddRecurrentCollectButtonHandlers(tiles[0], reward, record.Count);
                    break;
                default:
                    Log.Error(UnknownTypeLog);
                    continue;
            }
            // A record the table started with a count alone is completed too; what it holds is kept.
            if (start && !Equals(RewardRecord.CompleteOver(stored, reward), stored))
            {
                RewardService.AddReward(key, null);
            }
        }
    }

    /// <summary>Each level locked below its count, else collected or collectable; no one-time tile shows a count.</summary>
    public void ProcessOneTimeReward(RewardButtonHandler[] tiles, RewardDefinition reward, RewardRecord record)
    {
        ArgumentNullException.ThrowIfNull(tiles);
        ArgumentNullException.ThrowIfNull(reward);
        ArgumentNullException.ThrowIfNull(record);
        for (var i = 0; i < tiles.Length && i < reward.Levels.Count; i++)
        {
            tiles[i].HideCount();
            if (record.Count < reward.Levels[i].CountNeeded)
            {
                tiles[i].RewardLocked();
            }
            else if (record.Awarded[i])
            {
                tiles[i].RewardUnlockedAwarded();
            }
            else
            {
                tiles[i].RewardUnlockedNotAwarded();
            }
            tiles[i].SetCollecting(busy.Contains(tiles[i]));
        }
    }

    /// <summary>Never earned: locked; occurrences waiting: collectable, the count shown from 2; all collected: collected.</summary>
    public void ProcessRecurrentReward(RewardButtonHandler tile, long rewardCount, long awardedCount)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (rewardCount + awardedCount <= 0)
        {
            tile.HideCount();
            tile.RewardLocked();
        }
        else if (rewardCount > 0)
        {
            if (rewardCount >= 2)
            {
                tile.DisplayCount(rewardCount);
            }
            else
            {
                tile.HideCount();
            }
            tile.RewardUnlockedNotAwarded();
        }
        else
        {
            tile.HideCount();
            tile.RewardUnlockedAwarded();
        }
        tile.SetCollecting(busy.Contains(tile));
    }

    public void AddOneTimeCollectButtonHandlers(RewardButtonHandler[] tiles, RewardDefinition reward)
    {
        ArgumentNullException.ThrowIfNull(tiles);
        ArgumentNullException.ThrowIfNull(reward);
        for (var i = 0; i < tiles.Length && i < reward.Levels.Count; i++)
        {
            var level = RewardRecord.LevelKey(i + 1);
            var amount = reward.Levels[i].Amount;
            var tile = tiles[i];
            tile.OnCollect = () => OneTimeCollectButtonClicked(reward.Key, level, amount, tile);
        }
    }

    public void AddRecurrentCollectButtonHandlers(RewardButtonHandler tile, RewardDefinition reward, long rewardCount)
    {
        ArgumentNullException.ThrowIfNull(tile);
        ArgumentNullException.ThrowIfNull(reward);
        var amount = reward.AmountPerOccurrence * rewardCount;
        tile.OnCollect = () => RecurrentCollectButtonClicked(reward.Key, amount, tile);
    }

    /// <summary>Collects one level; <paramref name="rewardAmount"/> is what the tile promised, the server pays from its own table.</summary>
    public void OneTimeCollectButtonClicked(string rewardName, string level, long rewardAmount, RewardButtonHandler tile)
    {
        _ = rewardAmount;
        if (!Begin(tile))
        {
            return;
        }
        RewardService.ClaimOneTimeReward(rewardName, level, balance => Done(tile, balance), message => Failed(tile, message));
    }

    /// <summary>Collects every occurrence the server has stored, which may be more than the tile showed when a hand counted one meanwhile.</summary>
    public void RecurrentCollectButtonClicked(string rewardName, long rewardAmount, RewardButtonHandler tile)
    {
        _ = rewardAmount;
        if (!Begin(tile))
        {
            return;
        }
        RewardService.ClaimRecurrentReward(rewardName, balance => Done(tile, balance), message => Failed(tile, message));
    }

    public void OnBalanceUpdateSuccess(double balance)
    {
        GameState.Balance = balance;
        SetFinalBalance?.Invoke(balance);
    }

    public void OnRewardClaimSuccess(RewardButtonHandler tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        Log.Info(ClaimSuccessLog);
        tile.RewardUnlockedAwarded();
        tile.HideCount();
    }

    public void DisplayLoadingPopup()
    {
        if (LoadingPopup is not null)
        {
            LoadingPopup.Active = true;
        }
    }

    public void HideLoadingPopup()
    {
        if (LoadingPopup is not null)
        {
            LoadingPopup.Active = false;
        }
    }

    public void CloseButtonClicked() => CloseRewards?.Invoke();

    protected override void OnClose() => records.Stop();

    private bool Begin(RewardButtonHandler tile)
    {
        if (!busy.Add(tile))
        {
            return false;
        }
        tile.SetCollecting(true);
        collecting++;
        if (ErrorText is not null)
        {
            ErrorText.Active = false;
        }
        DisplayLoadingPopup();
        return true;
    }

    private void Done(RewardButtonHandler tile, double balance)
    {
        if (!End(tile))
        {
            return;
        }
        OnBalanceUpdateSuccess(balance);
        OnRewardClaimSuccess(tile);
    }

    private void Failed(RewardButtonHandler tile, string message)
    {
        if (!End(tile))
        {
            return;
        }
        if (ErrorText is not null)
        {
            ErrorText.Content = CollectFailedText + message;
            ErrorText.Active = true;
        }
    }

    private bool End(RewardButtonHandler tile)
    {
        busy.Remove(tile);
        tile.SetCollecting(false);
        collecting--;
        if (collecting == 0)
        {
            HideLoadingPopup();
        }
        return IsOpen;
    }
}
