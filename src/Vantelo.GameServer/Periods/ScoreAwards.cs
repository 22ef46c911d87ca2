using Vantelo.GameServer.Hosting;
using Vantelo.Protocol.Leaderboards;
using Vantelo.Protocol.Table;

namespace Vantelo.GameServer.Periods;

/// <summary>Keeps each player's <see cref="ScoreAward"/> per leaderboard: what his client's entries may add up to.</summary>
public static class ScoreAwards
{
    /// <summary>Adds a score the server sent to the player's award on every board; done before the score is sent.</summary>
    /// <param name="mayBeMissed">The player left the hand before its end, so his client may never apply the score.</param>
    public static Task Award(IGameTree tree, string uid, double score, bool mayBeMissed = false) =>
        Task.WhenAll(ScoreAward.Boards.Select(board => tree.TransactAsync(ScoreAward.PathOf(board, uid), current =>
            TransactionOutcome.Commit((ScoreAward.FromTree(current) ?? new ScoreAward(0, 0)).Add(score, mayBeMissed).ToTree()))));

    /// <summary>Gives an entry written before awards were kept an award of its own score, so its owner can go on adding to it.</summary>
    /// <remarks>Run before the player is seated, so no score is awarded before it; a board that already has his award is left alone.</remarks>
    public static async Task SeedAsync(IGameTree tree, string uid)
    {
        foreach (var board in ScoreAward.Boards)
        {
            var entry = await tree.GetAsync(LeaderboardPaths.Entry(board, uid)).ConfigureAwait(false);
            if (entry?.Child(LeaderboardEntry.ScoreKey) is not { IsNumber: true } score)
            {
                continue;
            }

            await tree.TransactAsync(ScoreAward.PathOf(board, uid), current =>
                current is null ? TransactionOutcome.Commit(ScoreAward.Seed(score.Double).ToTree()) : TransactionOutcome.Aborted).ConfigureAwait(false);
        }
    }
}
