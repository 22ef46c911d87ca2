using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Hosting;

/// <summary>What a transaction function decided: write a value (null removes) or abort.</summary>
public readonly record struct TransactionOutcome(bool Abort, TreeValue? Value)
{
    public static TransactionOutcome Commit(TreeValue? value) => new(false, value);

    public static readonly TransactionOutcome Aborted = new(true, null);
}
