using Vantelo.Protocol.Social;

namespace Vantelo.Client.Social;

/// <summary>A friend the user invited: 500 coins for the invitation.</summary>
public sealed class InvitedRowManager : FriendRow
{
    public const string CollectClicked = "Invited Collect Button Clicked";

    protected override string List => InvitationRecord.Invited;

    protected override string CollectClickedLog => CollectClicked;
}
