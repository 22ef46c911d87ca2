using Vantelo.Poker.Hands;

namespace Vantelo.GameServer.Tables;

/// <summary>Names the achievement counters a seat raises with a finished hand, by catalogue key.</summary>
public interface IRewardRules
{
    IEnumerable<string> Rewards(HoldemHand hand, HandResult result, int seat);
}
