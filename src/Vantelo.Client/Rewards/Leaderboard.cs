/*
 * Runs the lobby's leaderboard page: asks LeaderboardService for three boards and shows the
 * answers as ranked rows, one panel at a time. A press of the dashboard's leaderboard button leads
 * to OpenPage, which either shows the guest panel or clears the boards, starts the three reads and
 * selects the all-time tab. Each answer arrives in OnBoard, which starts a Fill routine that adds
 * the rows over several frames. LeaderboardPage sets the views and RowTemplate beforehand; a view
 * left null is skipped.
 */
using System.Globalization;
using Vantelo.Client.Lobby;
using Vantelo.Client.Table;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Routines;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Timing;
using Vantelo.Protocol.Leaderboards;

namespace Vantelo.Client.Rewards;

/// <summary>The leaderboard page: all-time, weekly and daily boards of the best 100, the user's row marked, kept from guests.</summary>
/// <remarks>All three boards are read again every time the page is shown; nothing is kept between showings.</remarks>
public sealed class Leaderboard : Component
{
    public const string GuestLog = "Don't fetch leaderboard details because the user is a guest";
    public const string FetchingLog = "Starting to fetch leaderboard details";
    public const string AllTimeFetchedLog = "All time leaderboard data fetched";
    public const string WeeklyFetchedLog = "Weekly leaderboard data fetched";
    public const string DailyFetchedLog = "Daily leaderboard data fetched";

    /// <summary>Rows built between two frames, so a full board takes 11 frames to fill.</summary>
    public const int RowsPerFrame = 10;

    /// <summary>
    /// Choose takes only the alpha of these two colours; the tab keeps its own red, green and blue.
    /// </summary>
    public static readonly Color ChosenTab = new(1f, 1f, 1f, 1f);
    public static readonly Color OtherTab = new(1f, 1f, 1f, 0.6f);

    public LeaderboardBoardView? AllTime;
    public LeaderboardBoardView? Weekly;
    public LeaderboardBoardView? Daily;
    public Element? UserNotLoggedIn;

    /// <summary>Makes one row of a board.</summary>
    public Func<Element>? RowTemplate;

    /// <summary>
    /// The fill routine last started for each board, by board name, kept so that a refresh can stop
    /// it; null once that fill has added its last row.
    /// </summary>
    private readonly Dictionary<string, Routine?> fills = new(StringComparer.Ordinal);

    /// <summary>A guest's register/login button.</summary>
    public event Action? RegisterLogin;

    public event Action? FBLogin;

    /// <summary>
    /// Views that are not set drop out here, so the loops over the boards need no null checks.
    /// </summary>
    private IEnumerable<LeaderboardBoardView> Boards => new[] { AllTime, Weekly, Daily }.OfType<LeaderboardBoardView>();

    protected override void OnOpen()
    {
        // Opened with the screen even while the page is hidden, so the first press of its tab is heard.
        if (FindComponent<DashboardManager>()?.BottomPanel is { } tabs)
        {
            tabs.LeaderboardButtonClicked += OpenPage;
        }
    }

    protected override void OnUpdate(in FrameTime time)
    {
        // Worked out again at every update, so the countdowns move on without another read of the
        // boards.
        var now = TableSceneManager.Clock.GetUtcNow();
        SetPeriod(Weekly, now, LeaderboardPeriod.NextWeek(now));
        SetPeriod(Daily, now, LeaderboardPeriod.NextDay(now));
    }

    /// <summary>Shows the page's boards afresh, or the guest panel to a guest.</summary>
    public void OpenPage()
    {
        // A null user does not match the inner pattern either, so nobody signed in is treated like
        // an anonymous user.
        if (LeaderboardService.CurrentUser() is not { IsAnonymous: false })
        {
            Log.Info(GuestLog);
            foreach (var board in Boards)
            {
                board.Panel.Active = false;
                // The tabs are locked as well, because a press would bring a board's panel up
                // beside the guest panel.
                board.Tab.Interactable = false;
            }
            SetActive(UserNotLoggedIn, true);
            return;
        }
        SetActive(UserNotLoggedIn, false);
        Log.Info(FetchingLog);
        foreach (var board in Boards)
        {
            // Undoes the lock that an earlier visit as a guest put on the tabs.
            board.Tab.Interactable = true;
            // Set before the reads start, so an answer that comes at once can still hide the
            // indicator for good.
            board.LoadingHolder.Active = true;
            board.EmptyText.Active = false;
            // The running fill is stopped before the list is cleared; left alive, it would go on
            // adding old rows to the emptied list.
            StopRoutine(fills.GetValueOrDefault(board.Board));
            board.List.Clear();
        }
        LeaderboardService.GetAllTimeLeaderboard(rows => OnBoard(AllTime, rows, AllTimeFetchedLog), null);
        LeaderboardService.GetWeeklyLeaderboard(rows => OnBoard(Weekly, rows, WeeklyFetchedLog), null);
        LeaderboardService.GetDailyLeaderboard(rows => OnBoard(Daily, rows, DailyFetchedLog), null);
        // The page opens on the all-time board, whichever tab was chosen before.
        AllTimeButtonClicked();
    }

    public void AllTimeButtonClicked() => Choose(AllTime);

    public void WeeklyButtonClicked() => Choose(Weekly);

    public void DailyButtonClicked() => Choose(Daily);

    public void RegisterLoginButtonClicked() => RegisterLogin?.Invoke();

    public void FBLoginButtonClicked() => FBLogin?.Invoke();

    /// <summary>The line under a periodic board: how long until it starts again, at 00:00 UTC.</summary>
    public static string EndsInText(DateTimeOffset now, DateTimeOffset end)
    {
        var left = end - now;
        if (left <= TimeSpan.Zero)
        {
            return "Starting again now";
        }
        // Rounded up so that the last seconds read as 1 min, not 0 min: 61 min 30 s left becomes
        // 62, shown as "1 h 2 min".
        var minutes = (long)Math.Ceiling(left.TotalMinutes);
        // With a day or more left the minutes are not shown: 1500 minutes give "1 d 1 h".
        var (days, hours, mins) = (minutes / (24 * 60), minutes / 60 % 24, minutes % 60);
        var text = days > 0 ? $"{days} d {hours} h" : hours > 0 ? $"{hours} h {mins} min" : $"{mins} min";
        return "Ends in " + text + " · " + end.UtcDateTime.ToString("ddd d MMM, HH:mm", CultureInfo.InvariantCulture) + " UTC";
    }

    /// <summary>
    /// Switching only changes what is visible: OnBoard does not look at the chosen tab, so hidden
    /// boards go on loading and filling.
    /// </summary>
    private void Choose(LeaderboardBoardView? chosen)
    {
        foreach (var board in Boards)
        {
            var on = ReferenceEquals(board, chosen);
            board.Panel.Active = on;
            board.Tab.Tint = board.Tab.Tint with { A = on ? ChosenTab.A : OtherTab.A };
        }
    }

    private void OnBoard(LeaderboardBoardView? board, IReadOnlyList<LeaderboardRow>? rows, string fetchedLog)
    {
        // An answer can come after the page was closed; the views are then left alone.
        if (!IsOpen || board is null)
        {
            return;
        }
        board.LoadingHolder.Active = false;
        // The service passes null, not an empty list, for a board without entries.
        if (rows is null)
        {
            board.List.Active = false;
            board.EmptyText.Active = true;
            return;
        }
        Log.Info(fetchedLog);
        board.List.Active = true;
        board.EmptyText.Active = false;
        // Opening the page twice in quick succession can bring two answers for one board; stopping
        // the earlier fill keeps two routines from adding to the same list.
        StopRoutine(fills.GetValueOrDefault(board.Board));
        fills[board.Board] = StartRoutine(Fill(board, rows), nameof(Fill));
    }

    private IEnumerable<Wait> Fill(LeaderboardBoardView board, IReadOnlyList<LeaderboardRow> rows)
    {
        board.List.Clear();
        var rank = 1;
        foreach (var row in rows)
        {
            var element = board.List.AddRow(RowTemplate?.Invoke() ?? new Element("Row"));
            // The rank is the row's position in the sorted answer, so equal scores still get
            // different ranks.
            element.GetComponent<LeaderboardRowHandler>()?.Init(rank, row.Fuid, row.Display, row.Score, row.IsPro, row.PicUrl);
            rank++;
            // Here rank is already the next row's number, so the first pause comes after 9 rows
            // and later ones after 10 more each: 100 rows pause at 9, 19 and so on up to 99, ten
            // times.
            if (rank % RowsPerFrame == 0)
            {
                yield return Wait.NextFrame;
            }
        }
        fills[board.Board] = null;
    }

    private static void SetPeriod(LeaderboardBoardView? board, DateTimeOffset now, DateTimeOffset end)
    {
        if (board?.PeriodText is { } text)
        {
            text.Content = EndsInText(now, end);
        }
    }

    private static void SetActive(Element? element, bool active)
    {
        if (element is not null)
        {
            element.Active = active;
        }
    }
}
