namespace Vantelo.Backend.TreeDb;

/// <summary>Who a database session acts for: nobody, a signed-in user, or the privileged server side.</summary>
/// <param name="Uid">The account id of the signed-in user, or null.</param>
/// <param name="IsServer">The game server or operator: access rules do not apply.</param>
/// <param name="SocialId">The social-network id linked to the account, if any (rules let it write its own registration entries).</param>
public sealed record TreeIdentity(string? Uid, bool IsServer, string? SocialId = null)
{
    /// <summary>No user signed in.</summary>
    public static readonly TreeIdentity Anonymous = new(null, false);

    /// <summary>The server side, which may read and write everything.</summary>
    public static readonly TreeIdentity Server = new(null, true);

    /// <summary>A signed-in user.</summary>
    public static TreeIdentity User(string uid, string? socialId = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(uid);
        return new TreeIdentity(uid, false, socialId);
    }

    /// <summary>Whether a user is signed in.</summary>
    public bool IsSignedIn => Uid is not null;
}
