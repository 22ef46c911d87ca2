/*
 * Fetches the pros through ChallengeService and shows one pressable row for each, leaving out the
 * player himself. Show activates the element and starts a fetch, which empties the list and turns
 * the loading sign on; the reply handler turns it off and builds the rows through ProPlayerRows. A
 * row's press comes back to ProPlayerButtonClicked, which raises the event the owner listens to.
 */
using Vantelo.Client.State;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>The list of every pro to challenge; a row's press opens the creation screen on him.</summary>
public sealed class ProPlayerList : Component
{
    public const string NotMyselfLog = "Don't include myself in the pro players list";

    public Func<Element>? RowTemplate;
    public ScrollList? ProPlayersListContent;
    public Element? LoadingObject;
    public List<ProPlayerButtonManager> ProPlayersListButtons = [];

    public event Action? OnBackButtonClicked;

    public event Action<string, string, string, string?>? OnProPlayerButtonClicked;

    public void InitProPlayers() => ProPlayersListButtons = [];

    /// <summary>Shows the list and reads the pros afresh.</summary>
    public void Show()
    {
        Element.Active = true;
        FetchProPlayersList();
    }

    public void BackButtonClicked()
    {
        // Hidden before the event is raised, so a handler already finds the list inactive.
        Element.Active = false;
        OnBackButtonClicked?.Invoke();
    }

    public void ResetProPlayersList()
    {
        ProPlayersListContent?.Clear();
        ProPlayersListButtons = [];
    }

    public void FetchProPlayersList()
    {
        ResetProPlayersList();
        if (LoadingObject is not null)
        {
            LoadingObject.Active = true;
        }
        ChallengeService.FetchProPlayersList(OnProPlayersListFetched);
    }

    public void OnProPlayersListFetched(TreeValue pros)
    {
        ArgumentNullException.ThrowIfNull(pros);
        // A reply can arrive after this component has closed; it is then dropped and no rows are
        // built.
        if (!IsOpen)
        {
            return;
        }
        // Cleared again because two fetches may overlap: the second reply replaces the first one's
        // rows instead of doubling them.
        ResetProPlayersList();
        if (LoadingObject is not null)
        {
            LoadingObject.Active = false;
        }
        foreach (var (uid, player) in pros.Children)
        {
            if (uid == GameState.playerID)
            {
                Log.Info(NotMyselfLog);
                continue;
            }
            // The uid is the map key; a missing text field becomes an empty string, so the row
            // gets no nulls.
            var pro = new SearchReply.Pro(uid, TreeFields.Text(player, "nick") ?? string.Empty, TreeFields.Text(player, "display") ?? string.Empty, TreeFields.Text(player, "pic_url") ?? string.Empty);
            if (ProPlayerRows.Add(ProPlayersListContent, RowTemplate, pro, showNick: false, ProPlayerButtonClicked) is { } row)
            {
                ProPlayersListButtons.Add(row);
            }
        }
    }

    public void ProPlayerButtonClicked(string uid, string nick, string displayName, string? pic_url) =>
        OnProPlayerButtonClicked?.Invoke(uid, nick, displayName, pic_url);
}
