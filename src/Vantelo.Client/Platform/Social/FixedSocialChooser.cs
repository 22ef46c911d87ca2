namespace Vantelo.Client.Platform.Social;

/// <summary>Answers the social dialogs without asking anybody: for tests, bots and headless runs.</summary>
/// <remarks>Answers at once, inline; the social client still delivers its own callbacks through the main-thread queue.</remarks>
public sealed class FixedSocialChooser : ISocialAccountChooser, ISocialFriendPicker
{
    /// <summary>The id picked at login; none backs out; an id not on offer also backs out.</summary>
    public string? PersonId { get; set; }

    /// <summary>The secret typed with <see cref="PersonId"/> when a server's network asks for one.</summary>
    public string Secret { get; set; } = "a secret of my own";

    /// <summary>How often a server's network asked for an id and secret.</summary>
    public int SignInsAsked { get; private set; }

    /// <summary>The friends picked in the app-request dialog; none backs out. Ids not on offer are dropped.</summary>
    public IReadOnlyList<string>? FriendIds { get; set; }

    /// <summary>What the last login dialog offered.</summary>
    public IReadOnlyList<SocialPersonInfo> LastPeople { get; private set; } = [];

    /// <summary>What the last friend picker offered.</summary>
    public IReadOnlyList<SocialPersonInfo> LastCandidates { get; private set; } = [];

    public void Choose(IReadOnlyList<SocialPersonInfo> people, Action<string?> chosen)
    {
        LastPeople = people;
        chosen(people.Any(p => p.Id == PersonId) ? PersonId : null);
    }

    public void AskSignIn(Action<SocialSignIn?> answered)
    {
        SignInsAsked++;
        answered(PersonId is null ? null : new SocialSignIn(PersonId, Secret));
    }

    public void Pick(string title, string message, IReadOnlyList<SocialPersonInfo> candidates, Action<IReadOnlyList<string>?> picked)
    {
        LastCandidates = candidates;
        picked(FriendIds?.Where(id => candidates.Any(c => c.Id == id)).ToList());
    }
}
