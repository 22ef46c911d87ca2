using CsCheck;
using Vantelo.GameServer.Tests.Support;
using Vantelo.Poker.Bots;
using Vantelo.Poker.Deals;
using Vantelo.Poker.Hands;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Table;

namespace Vantelo.GameServer.Tests.ProHands;

public sealed class DuplicateFairnessTests
{
    /// <summary>A player who makes, turn by turn, the decisions of a recorded play: the same action, putting the same chips in.</summary>
    private static Func<ScriptedClient, NextMessage, UserActionMessage?> Mimic(IReadOnlyList<TurnAction> recorded, string seat)
    {
        var mine = recorded.Where(a => a.Seat == seat).ToList();
        var turn = 0;
        return (client, _) =>
        {
            var action = mine[turn++];
            var stack = StackBefore(client, seat);
            var added = stack - action.Stack;
            return action.Action switch
            {
                ActionNames.Bet => new UserActionMessage(ActionNames.Bet, Bet: added),
                ActionNames.Raise => new UserActionMessage(ActionNames.Raise, Raise: added),
                _ => new UserActionMessage(action.Action),
            };
        };
    }

    /// <summary>The seat's stack as the stream shows it now: after its last action, else after its blind, else the start.</summary>
    private static long StackBefore(ScriptedClient client, string seat)
    {
        var entries = client.Game.Select(GameStreamEntry.FromTree).OfType<GameStreamEntry>().OrderBy(e => e.Index).ToList();
        var start = (StartGameMessage)entries.Single(e => e.Message is StartGameMessage).Message;
        var stack = start.SmallBlind.Seat == seat ? start.SmallBlind.Stack : start.BigBlind.Seat == seat ? start.BigBlind.Stack : start.Stack;
        foreach (var e in entries)
        {
            if (e.Message is CurrentNextMessage { Current: { } current } && current.Seat == seat)
            {
                stack = current.Stack;
            }
        }

        return stack;
    }

    [Fact]
    public void A_player_who_plays_a_pro_hand_as_the_pro_did_meets_exactly_the_bot_play_the_pro_met()
    {
        // Any house hand, any size: the person at its table, making the house pro's decisions, gets the pro's very hand.
        var gen = Gen.Select(Gen.OneOfConst(2, 6, 9), Gen.Int[0, 1000], Gen.ULong[1, 1_000_000]);
        gen.Sample((size, pick, seed) =>
        {
            using var harness = new ServerHarness(seed: seed, houseHands: new Dictionary<int, int> { [size] = 2 });
            var pool = harness.Server.ProHands.PoolOf(size);
            var target = pool[pick % pool.Count];
            var proLog = harness.Get(ChallengePaths.ProHand(target.HandId, target.Pro))!.Child("gamelog")!.Children.Values.ToList();
            var recorded = ProHandRig.Actions(proLog);
            var hand = harness.Server.ProHands.FindAsync(target.HandId).GetAwaiter().GetResult()!;

            // Only the hands of this pool's other pros are left for him once he has met the rest.
            foreach (var other in pool.Where(h => h.HandId != target.HandId))
            {
                harness.Admin.Set(TablePaths.FinishedDeal("p1", other.HandId), Vantelo.Protocol.Tree.TreeValue.Of("s1"));
            }

            var client = harness.JoinPractice("p1", size, Mimic(recorded, SeatId.Of(hand.Seat)));
            Assert.Equal(target.HandId, ProHandRig.PlayOneHand(harness, client));
            Assert.Equal(recorded, ProHandRig.Actions(client.Game));
            var entry = ProHandIndexEntry.FromTree(harness.Get(ChallengePaths.PlayerProHand("p1", target.HandId)))!;
            Assert.Equal(target.Score, entry.Score);
            client.AssertConformant();
        }, iter: 6, threads: 1);
    }

    [Fact]
    public void A_recorded_hand_bots_decision_depends_on_the_deal_its_seat_and_the_actions_so_far_only()
    {
        Gen.Select(Gen.ULong, Gen.OneOfConst(2, 6, 9)).Sample((seed, size) =>
        {
            var deal = RecordedDeal.Shuffle("h" + seed, new SeededRandomSource(seed));
            var first = Play(deal, size, new DuplicateBot(BotStyle.LooseAggressive));
            // Another bot object, built later, after other hands were decided: the same choices.
            _ = Play(RecordedDeal.Shuffle("other", new SeededRandomSource(seed + 1)), size, new DuplicateBot(BotStyle.LooseAggressive));
            Assert.Equal(first, Play(deal, size, new DuplicateBot(BotStyle.LooseAggressive)));
        }, iter: 40);
    }

    private static List<HandOperation> Play(RecordedDeal deal, int size, IBotPolicy bot)
    {
        var hand = new HoldemHand(HandSetup.Full(size, 1, 10, 20, 1000), deal);
        while (!hand.IsComplete)
        {
            var seat = hand.Actor;
            Assert.Equal(ActionError.None, hand.TryAct(seat, bot.Decide(hand, hand.GetLegalActions())));
        }

        return [.. hand.Log];
    }
}
