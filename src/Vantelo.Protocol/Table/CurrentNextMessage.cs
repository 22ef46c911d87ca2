using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>"current_next": the action just taken (absent at a round's first turn), the seat whose turn begins (absent when betting is over) and the pot.</summary>
public sealed record CurrentNextMessage(TurnAction? Current, string? Next, long Pot) : GameMessage
{
    public const string CurrentKey = "current";
    public const string NextKey = "next";
    public const string PotKey = "pot";

    public override string Type => GameMessageTypes.CurrentNext;

    public override TreeValue DataToTree() =>
        TreeCodec.Map().Add(CurrentKey, Current?.ToTree()).Add(NextKey, Next).Add(PotKey, Pot).Build();

    public static CurrentNextMessage? FromData(TreeValue data)
    {
        if (TreeCodec.Long(data, PotKey) is not { } pot)
        {
            return null;
        }

        TurnAction? current = null;
        if (TreeCodec.Has(data, CurrentKey))
        {
            current = TurnAction.FromTree(TreeCodec.Child(data, CurrentKey));
            if (current is null)
            {
                return null;
            }
        }

        return new CurrentNextMessage(current, TreeCodec.Text(data, NextKey), pot);
    }
}
