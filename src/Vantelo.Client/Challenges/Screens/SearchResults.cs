/*
 * Shows pros that the caller has already searched for, so unlike ProPlayerList it fetches nothing
 * and has no loading sign. PopulateList activates the element and replaces the earlier rows with
 * new ones from ProPlayerRows, nicknames included. Presses are passed on through the event.
 */
using Vantelo.Client.State;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>The pros a nickname search found when there were several: the same rows as the pro list, with nicknames.</summary>
public sealed class SearchResults : Component
{
    public Func<Element>? RowTemplate;
    public ScrollList? ProPlayersListContent;
    public List<ProPlayerButtonManager> ProPlayersListButtons = [];

    public event Action<string, string, string, string?>? OnProPlayerButtonClicked;

    /// <summary>
    /// Only hides the list; its rows stay until the next PopulateList or reset.
    /// </summary>
    public void BackButtonClicked() => Element.Active = false;

    public void ResetProPlayersList()
    {
        ProPlayersListContent?.Clear();
        ProPlayersListButtons = [];
    }

    /// <summary>Shows the list with a row per pro found.</summary>
    public void PopulateList(IReadOnlyList<SearchReply.Pro> pros)
    {
        ArgumentNullException.ThrowIfNull(pros);
        Element.Active = true;
        ResetProPlayersList();
        foreach (var pro in pros)
        {
            // SearchReply.Read already leaves the player out; this keeps the rule for a list built
            // any other way.
            if (pro.Uid == GameState.playerID)
            {
                Log.Info(ProPlayerList.NotMyselfLog);
                continue;
            }
            if (ProPlayerRows.Add(ProPlayersListContent, RowTemplate, pro, showNick: true, ProPlayerButtonClicked) is { } row)
            {
                ProPlayersListButtons.Add(row);
            }
        }
    }

    public void ProPlayerButtonClicked(string uid, string nick, string displayName, string? pic_url) =>
        OnProPlayerButtonClicked?.Invoke(uid, nick, displayName, pic_url);
}
