using Microsoft.Extensions.Logging;
using Vantelo.Backend.Chips;
using Vantelo.GameServer.Challenges;
using Vantelo.GameServer.Hosting;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Tree;
using K = Vantelo.Protocol.Challenges.ChallengeKeys;

namespace Vantelo.GameServer.ProHands;

/// <summary>Works out everything a finished play of a pro hand writes, for the table to commit in one update with its own end.</summary>
/// <remarks>
/// The record, the finished-deal note, the index entry, "BecomeProCount" and the pro flag (practice), a pro's fresh
/// hand joining the pool, and for a challenge the hand's marks, the player's status and total, the hand's cards once
/// both have played it and the prize once both have completed: all go into the commit that also removes the table's
/// saved state. A restart before it replays the hand from the stream and writes the same; after it there is no table
/// left to restore. So each play is recorded exactly once without a journal. Runs on the server's loop, where no other
/// play of the same person or challenge can interleave: a person sits at one table at a time, and a table records in
/// one run of the loop what it read in that run.
/// </remarks>
public sealed class ProHandRecorder
{
    public const string StoredLog = "Stored pro hand ";
    public const string BecameProLog = "Became a pro: ";

    private readonly IGameTree tree;
    private readonly ProHandBook book;
    private readonly ILogger logger;

    // Practice counts this server has written: it is their only writer, so it need not read them again.
    private readonly Dictionary<string, long> practiceCounts = new(StringComparer.Ordinal);

    public ProHandRecorder(IGameTree tree, ProHandBook book, ILogger logger)
    {
        this.tree = tree;
        this.book = book;
        this.logger = logger;
    }

    /// <summary>Plays recorded since start.</summary>
    public long Recorded { get; private set; }

    /// <summary>The writes of a finished play, at <paramref name="nowMillis"/>.</summary>
    public async Task<Dictionary<string, TreeValue?>> WritesAsync(ProHandRecord record, long nowMillis)
    {
        ArgumentNullException.ThrowIfNull(record);
        var writes = record.ToRecordWrites();
        writes[ChallengePaths.PlayerProHand(record.Uid, record.HandId)] = record.IndexEntry().ToTree();
        var visit = record.Visit;
        if (visit.ChallengeId is null)
        {
            if (!practiceCounts.TryGetValue(record.Uid, out var count))
            {
                count = await tree.GetAsync(ChallengePaths.BecomeProCountOf(record.Uid)).ConfigureAwait(false) is { Kind: TreeKind.Long } stored ? stored.Long : 0;
            }

            writes[ChallengePaths.BecomeProCountOf(record.Uid)] = TreeValue.Of(count + 1);
            if (count + 1 >= ChallengePaths.ProAfterHands)
            {
                writes[ChallengePaths.ProFlag(record.Uid)] = TreeValue.True;
            }

            if (visit.Hand.Pro == record.Uid && !book.IsPooled(record.HandId))
            {
                var (path, value) = ProHandBook.PoolWrite(visit.Hand, record.Score);
                writes[path] = value;
            }
        }
        else
        {
            await ChallengeWritesAsync(record, visit.ChallengeId, nowMillis, writes).ConfigureAwait(false);
        }

        return writes;
    }

    /// <summary>Notes that the writes of <paramref name="record"/> are committed.</summary>
    public void Committed(ProHandRecord record, Dictionary<string, TreeValue?> writes)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(writes);
        Recorded++;
        if (writes.TryGetValue(ChallengePaths.BecomeProCountOf(record.Uid), out var count) && count is { Kind: TreeKind.Long })
        {
            practiceCounts[record.Uid] = count.Long;
            if (count.Long == ChallengePaths.ProAfterHands)
            {
                logger.LogInformation("{Log}{Uid}", BecameProLog, record.Uid);
            }
        }

        if (writes.ContainsKey(ProHandPaths.PoolEntry(record.Visit.Hand.TableSize, record.HandId)))
        {
            book.Admitted(record.Visit.Hand, record.Score);
        }

        logger.LogInformation("{Log}{HandId} of {Uid}", StoredLog, record.HandId, record.Uid);
    }

    private async Task ChallengeWritesAsync(ProHandRecord record, string challengeId, long nowMillis, Dictionary<string, TreeValue?> writes)
    {
        var at = ChallengePaths.Challenge(challengeId);
        var before = await tree.GetAsync(at).ConfigureAwait(false);
        if (ChallengeResults.Mark(before, record.HandId, record.Uid, record.Score, record.Hole) is not { } after)
        {
            // Not a hand of his to play any more (marked already): the record and index entry stand alone.
            return;
        }

        var hand = $"{at}/{K.Hands}/{record.HandId}";
        writes[$"{hand}/{record.Uid}"] = after.Child(K.Hands)!.Child(record.HandId)!.Child(record.Uid);
        if (after.Child(K.Hands)!.Child(record.HandId)!.Child(K.Hole) is { } hole)
        {
            writes[$"{hand}/{K.Hole}"] = hole;
        }

        var config = after.Child(K.Config)!;
        if (config.Child(record.Uid)?.Child(K.Status) is { Kind: TreeKind.Text, Text: K.StatusCompleted })
        {
            writes[$"{at}/{K.Config}/{record.Uid}/{K.Status}"] = TreeValue.Of(K.StatusCompleted);
            writes[$"{at}/{K.Config}/{record.Uid}/{K.TotalScore}"] = config.Child(record.Uid)!.Child(K.TotalScore);
            writes[$"{ChallengePaths.PlayerChallenge(record.Uid, challengeId)}/{K.Status}"] = TreeValue.Of(K.StatusCompleted);
            foreach (var (uid, cents) in ChallengeResults.PrizesOf(config))
            {
                var id = CreditRecord.ChallengePrizeId(challengeId);
                if (HousePros.IsHouse(uid) || await tree.GetAsync(CreditRecord.PathOf(uid, id)).ConfigureAwait(false) is not null)
                {
                    continue;
                }

                writes[CreditRecord.PathOf(uid, id)] = CreditLedger.IssueOver(null, CreditLedger.Validate(id, cents, CreditRecord.Prize, nowMillis));
            }
        }
    }
}
