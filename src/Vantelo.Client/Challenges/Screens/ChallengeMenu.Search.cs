/*
 * Finds a pro to challenge and takes the player on to creating the challenge. A nickname search
 * runs from SearchButtonClicked through the service to OnSearchByNickComplete, which shows an
 * error, opens the single match or lists several. A pro picked from a list and the last active pro
 * end in SetupChallengeConfig as well. After creation, OnChallengeCreated passes the new challenge
 * to the details. The searchNumber counter decides whether a search reply is still wanted.
 */
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Challenges.Screens;

public sealed partial class ChallengeMenu
{
    public const string EmptyNicknameLog = "nickname can't be empty!!";
    public const string MissLog = "Nickname does not belong to any registered user. Display error popup with apt message";
    public const string OneFoundLog = "1 user found in the final results";
    public const string SetupCalledLog = "Setup challenge config called";
    public const string NotMyselfLog = "Do not include myself in the final results";

    public const string OopsNotFound = "Oops! We could not find ";
    public const string OopsNoUsers = "Oops! No users found";
    public const string CheckName = "Are you sure you're searching for the correct name?";
    public const string CheckNickname = "Are you sure you're searching for the correct nickname?";
    public const string NotAPro = "No users found or the searched user is not a pro. You can only challenge a pro player.";

    /// <summary>Counts searches, so a reply to one that was cancelled is dropped.</summary>
    private int searchNumber;

    /// <summary>The search field's button and Enter: an empty field sends nothing.</summary>
    public void SearchButtonClicked()
    {
        // A missing field and a text of spaces alone both count as empty. The trimmed text is what
        // gets sent.
        var text = NicknameTextObject?.Value.Trim() ?? string.Empty;
        if (text.Length == 0)
        {
            Log.Error(EmptyNicknameLog);
            return;
        }
        SearchUserByNickName(text);
    }

    public void SearchUserByNickName(string nickname)
    {
        FullPageLoadingPopup?.Show();
        // Both a new search and a cancel advance the counter. If search 2 is cancelled, the
        // counter stands at 3 and the reply to 2 is ignored, even if it arrives after a later
        // search has begun.
        var number = ++searchNumber;
        ChallengeService.SearchUserByNick(nickname, reply =>
        {
            if (number == searchNumber && IsOpen)
            {
                OnSearchByNickComplete(reply);
            }
        });
    }

    /// <summary>The full-page loading popup's cancel: the reply, if it still comes, is dropped.</summary>
    public void CancelSearch()
    {
        searchNumber++;
        FullPageLoadingPopup?.Hide();
    }

    public void OnSearchByNickComplete(TreeValue? reply)
    {
        // The loading popup goes first, whatever the outcome, so it cannot cover the error or the
        // results.
        FullPageLoadingPopup?.Hide();
        var result = SearchReply.Read(reply, GameState.playerID);
        switch (result.Outcome)
        {
            case SearchReply.Kind.Miss:
                Log.Info(MissLog);
                // The name is quoted when the reply carries it, as in "Oops! We could not find
                // anna."; otherwise the general text is used.
                if (result.MissedName is { } name)
                {
                    OnSearchUserError(OopsNotFound + name + ".", CheckName);
                }
                else
                {
                    OnSearchUserError(OopsNoUsers, CheckNickname);
                }
                break;
            case SearchReply.Kind.Empty:
                OnSearchUserError(OopsNoUsers, CheckNickname);
                break;
            case SearchReply.Kind.NoPro:
                OnSearchUserError(OopsNoUsers, NotAPro);
                break;
            default:
                // A single match leaves nothing to choose, so the creation screen opens directly.
                // With several, the player picks from the list, whose click event also leads to
                // SetupChallengeConfig.
                if (result.Pros.Count == 1)
                {
                    Log.Info(OneFoundLog);
                    var pro = result.Pros[0];
                    Log.Info("Nick = " + pro.Nick);
                    Log.Info("Display name = " + pro.Display);
                    Log.Info("Pic URL = " + pro.PicUrl);
                    SetupChallengeConfig(pro.Uid, pro.Nick, pro.Display, pro.PicUrl);
                    Log.Info(SetupCalledLog);
                }
                else
                {
                    SearchResultsList?.PopulateList(result.Pros);
                }
                break;
        }
    }

    public void OnSearchUserError(string oops, string message)
    {
        SearchByNickError?.Show(oops, message);
        PlayOpeningAudio?.Invoke();
    }

    public void CloseSearchByNickPopup() => SearchByNickError?.BackButtonClicked();

    /// <summary>The list of every pro.</summary>
    public void ChallengeProsButtonClicked() => ProPlayersList?.Show();

    public void ChallengeLastActiveButtonClicked() => FetchLastActiveProPlayer();

    /// <summary>
    /// This request does not use the search counter; its reply is acted on whenever the menu is
    /// open at that moment.
    /// </summary>
    public void FetchLastActiveProPlayer() => ChallengeService.FetchLastActiveProPlayer((uid, nick, display, pic) =>
    {
        if (IsOpen)
        {
            SetupChallengeConfig(uid, nick, display, pic);
        }
    });

    /// <summary>Opens the creation screen on the chosen pro.</summary>
    public void SetupChallengeConfig(string uid, string nick, string displayName, string? pic_url)
    {
        if (ChallengeConfig is null)
        {
            return;
        }
        // The screen is switched on before Init fills it with the chosen pro. Without a creation
        // screen the method has already returned, so no sound plays either.
        ChallengeConfig.Element.Active = true;
        PlayOpeningAudio?.Invoke();
        ChallengeConfig.Init(uid, nick, displayName, pic_url);
    }

    /// <summary>A challenge was created: open it, which charges the fee and goes to the table for its first hand.</summary>
    public void OnChallengeCreated()
    {
        // Marks the challenge as opened from this menu, so a low balance is reported in the
        // details' own popup. The details load the id in ChallengeData.challengeID, which must
        // name the new challenge by now.
        GameState.challengeLoadedFrom = GameState.ChallengeLoadedFrom.CHALLENGES;
        ChallengeDetails?.FetchChallengeDetails();
    }
}
