using Vantelo.Protocol.Table;

namespace Vantelo.Client.HandHistory;

internal sealed partial class PhhHandBuilder
{
    /// <summary>Everybody starts with the table's stack; the blinds' stacks are given apart, behind their posted bets.</summary>
    private void Post(StartGameMessage start)
    {
        for (var i = 0; i < order.Length; i++)
        {
            starting[i] = start.Stack;
            stacks[i] = start.Stack;
        }
        foreach (var blind in new[] { start.SmallBlind, start.BigBlind })
        {
            var i = Index(blind.Seat);
            starting[i] = blind.Bet + blind.Stack;
            stacks[i] = blind.Stack;
            bets[i] = blind.Bet;
            currentBet = Math.Max(currentBet, blind.Bet);
        }
    }

    /// <summary>One reported action: "bet" is the seat's whole bet of the street after it, so a bet or raise is written as a raise to it.</summary>
    private void Act(TurnAction current)
    {
        var i = Index(current.Seat);
        if (folded[i])
        {
            throw new HandExportException("seat " + current.Seat + " acts after folding");
        }
        var raises = current.Bet > currentBet;
        var written = current.Action switch
        {
            ActionNames.Fold => PhhActions.Folded(i),
            ActionNames.Check or ActionNames.Call when !raises => PhhActions.CheckedOrCalled(i),
            ActionNames.Bet or ActionNames.Raise when raises => PhhActions.BetOrRaisedTo(i, current.Bet),
            // An all-in that does not top the bet is a call for less (or for exactly the bet).
            ActionNames.AllIn => raises ? PhhActions.BetOrRaisedTo(i, current.Bet) : PhhActions.CheckedOrCalled(i),
            _ => throw new HandExportException("seat " + current.Seat + " reports '" + current.Action + "' for a bet of " + current.Bet + " against " + currentBet),
        };
        if (current.Action == ActionNames.Fold)
        {
            folded[i] = true;
        }
        else
        {
            bets[i] = current.Bet;
            stacks[i] = current.Stack;
        }
        if (raises)
        {
            currentBet = current.Bet;
            aggressor = i;
        }
        actions.Add(current.Kicked ? PhhActions.WithComment(written, PhhActions.TimedOutComment) : written);
    }

    /// <summary>A new street: the bets go in, and the street's cards are dealt (after the showdown when nobody can bet any more).</summary>
    private void Deal(NewRoundMessage round)
    {
        ShowdownIfNoMoreBetting();
        var cards = round.Round switch
        {
            RoundNames.Flop when round.Flop is { } flop => PhhCards.Of(flop.Flop1, flop.Flop2, flop.Flop3),
            RoundNames.Turn when round.TurnCard is { } turn => PhhCards.Of(turn),
            RoundNames.River when round.RiverCard is { } river => PhhCards.Of(river),
            _ => throw new HandExportException("the round '" + round.Round + "' comes without its cards"),
        };
        NextStreet();
        actions.Add(PhhActions.DealtBoard(cards));
    }

    private void NextStreet()
    {
        street++;
        Array.Clear(bets);
        currentBet = 0;
        aggressor = null;
    }

    /// <summary>The cards still to come, the showdown, and the stacks once the winners are paid.</summary>
    private long[] Finish(GameOverMessage end)
    {
        var runout = new List<string>();
        if (end.Flop is { } flop)
        {
            runout.Add(PhhCards.Of(flop.Flop1, flop.Flop2, flop.Flop3));
        }
        if (end.TurnCard is { } turn)
        {
            runout.Add(PhhCards.Of(turn));
        }
        if (end.RiverCard is { } river)
        {
            runout.Add(PhhCards.Of(river));
        }
        if (runout.Count > 0)
        {
            // Cards dealt after the betting are an all-in run-out: the hands are shown before it.
            Showdown();
        }
        foreach (var cards in runout)
        {
            NextStreet();
            actions.Add(PhhActions.DealtBoard(cards));
        }
        Showdown();

        var finishing = (long[])stacks.Clone();
        foreach (var winner in end.Winners)
        {
            finishing[Index(winner.Seat)] += winner.WinAmount;
        }
        if (finishing.Sum() != starting.Sum())
        {
            throw new HandExportException("the hand ends with " + finishing.Sum() + " chips of the " + starting.Sum() + " it started with");
        }
        return finishing;
    }
}
