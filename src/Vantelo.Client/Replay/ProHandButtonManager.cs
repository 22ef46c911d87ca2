using System.Globalization;
using Vantelo.Client.State;
using Vantelo.Client.TableView;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Table;

namespace Vantelo.Client.Replay;

/// <summary>One row of a hand list: stakes, players, the user's score, the date and his two cards; a click opens its review.</summary>
public sealed class ProHandButtonManager : Component, AppState.ITableSizeRow
{
    public const string StakesPrefix = "Stakes : ";
    public const string PlayersPrefix = "Players : ";
    public const string WonPrefix = "You Won : ";
    public const string LostPrefix = "You Lost : ";
    public const string DateFormat = "MM/dd/yyyy HH:mm";
    public const string NoLobbyLog = "LobbyManager static ref is null";

    /// <summary>The zone the dates are shown in: the device's, unless a test pins one.</summary>
    public static TimeZoneInfo LocalZone { get; set; } = TimeZoneInfo.Local;

    public string? reviewHandID { get; private set; }

    public long Stakes { get; private set; }

    public long TableSize { get; private set; }

    public double Score { get; private set; }

    public string? txn_id { get; private set; }

    public required Text StakesObject { get; init; }

    public required Text PlayersObject { get; init; }

    public required Text ScoreObject { get; init; }

    public required Text TimestampObject { get; init; }

    public required Picture Card1 { get; init; }

    public required Picture Card2 { get; init; }

    /// <summary>The row's own button; the first click makes it non-interactive, so a review is asked for once.</summary>
    public Button? Button => Element as Button;

    /// <summary>The lobby's card pictures; none when there is no lobby.</summary>
    public CardSprites? CardSprites { get; set; }

    /// <summary>Plays the row's click; it stays silent while sound is off, as every sound of the lobby.</summary>
    public AudioManager? ButtonClickAudio { get; set; }

    public void Init(string? reviewHandID, long stakes, long tableSize, double score, long timestamp, string? txn_id)
    {
        this.reviewHandID = reviewHandID;
        Stakes = stakes;
        TableSize = tableSize;
        Score = score;
        this.txn_id = txn_id;
        StakesObject.Content = StakesPrefix + stakes.ToString(CultureInfo.InvariantCulture);
        PlayersObject.Content = PlayersPrefix + tableSize.ToString(CultureInfo.InvariantCulture);
        ScoreObject.Content = ScoreTextOf(score);
        TimestampObject.Content = DateTextOf(timestamp);
    }

    /// <summary>"You Won : " from 0 up, else "You Lost : ", then the amount as "0.##".</summary>
    public static string ScoreTextOf(double score) => score >= 0 ? WonPrefix + ScoreText.Of(score) : LostPrefix + ScoreText.Of(Math.Abs(score));

    /// <summary>The date in the shown zone, "MM/dd/yyyy HH:mm"; empty for a timestamp of 0.</summary>
    public static string DateTextOf(long timestamp)
    {
        if (timestamp == 0)
        {
            return string.Empty;
        }
        var utc = DateTimeOffset.FromUnixTimeMilliseconds(timestamp);
        return TimeZoneInfo.ConvertTime(utc, LocalZone).ToString(DateFormat, CultureInfo.InvariantCulture);
    }

    public void DisplayCards(string? card1, string? card2)
    {
        if (card1 is null || card2 is null)
        {
            return;
        }
        if (CardSprites is not { } sprites)
        {
            Log.Error(NoLobbyLog);
            return;
        }
        if (sprites.GetSprite(card1) is { } first)
        {
            Card1.Sprite = first;
        }
        if (sprites.GetSprite(card2) is { } second)
        {
            Card2.Sprite = second;
        }
    }
}
