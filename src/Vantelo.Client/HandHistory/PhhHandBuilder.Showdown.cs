namespace Vantelo.Client.HandHistory;

internal sealed partial class PhhHandBuilder
{
    /// <summary>Shows the hands at once when two or more are in and at most one of them still has chips to bet.</summary>
    private void ShowdownIfNoMoreBetting()
    {
        var live = Enumerable.Range(0, order.Length).Where(i => !folded[i]).ToList();
        if (live.Count >= 2 && live.Count(i => stacks[i] > 0) <= 1)
        {
            Showdown();
        }
    }

    /// <summary>Every player still in shows or mucks, once per hand: the last bettor of the street first, otherwise its first to act, then in order.</summary>
    /// <remarks>Only cards the table showed are written; a hand that was not shown is mucked, the viewer's own too.</remarks>
    private void Showdown()
    {
        if (shownDown || Enumerable.Range(0, order.Length).Count(i => !folded[i]) < 2)
        {
            return;
        }
        shownDown = true;
        var first = aggressor ?? FirstToAct();
        for (var k = 0; k < order.Length; k++)
        {
            var i = (first + k) % order.Length;
            if (folded[i])
            {
                continue;
            }
            var cards = shown.TryGetValue(Vantelo.Protocol.Table.SeatId.Of(order[i]), out var hole) ? PhhCards.Of(hole.C1, hole.C2) : null;
            actions.Add(PhhActions.ShownOrMucked(i, cards));
        }
    }

    /// <summary>Pre-flop the seat after the big blind (the button heads-up) acts first; later streets start with the first player.</summary>
    private int FirstToAct() => street > 0 ? 0 : order.Length == 2 ? 1 : 2 % order.Length;
}
