using Vantelo.Protocol.Social;

namespace Vantelo.Client.Social;

/// <summary>An invited friend who has signed in since: 500 coins more.</summary>
public sealed class RegisteredRowManager : FriendRow
{
    public const string CollectClicked = "Registered Collect Button Clicked";

    protected override string List => InvitationRecord.Registered;

    protected override string CollectClickedLog => CollectClicked;
}
