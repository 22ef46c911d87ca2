/*
 * Lets the player tick friends in a modal list and reports the choice through a single callback.
 * Build creates the controls and attaches the component; Show then fills the list and stores the
 * callback. Ticks live in a set of ids, from which Refresh redraws the rows and the send button
 * after each change. Sending, cancelling, closing or a new Show all end in Answer, which hides the
 * popup and calls the stored callback at most once.
 */
using System.Numerics;
using Vantelo.Client.Lobby;
using Vantelo.Client.Platform.Social;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Social;

/// <summary>The social network's invitation dialog as the desktop draws it: the friends who may be invited, each ticked or not, then send or cancel.</summary>
public sealed class FriendPickerPopup : Component
{
    public const string NobodyText = "All your friends play already, or you have no friends on the network yet.";
    public const string Tick = "✓ ";

    public Popup? Popup;
    public Text? TitleText;
    public Text? MessageText;
    public Text? NobodyLabel;
    public ScrollList? Candidates;
    public Button? SendButton;

    private readonly HashSet<string> chosen = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept in the order the candidates were offered, which is also the order of the ids sent.
    /// </summary>
    private readonly List<(string Id, string Name, Button Row)> rows = [];
    /// <summary>
    /// Set only while a question is open; null means nobody is waiting for an answer.
    /// </summary>
    private Action<IReadOnlyList<string>?>? pending;

    /// <summary>Builds the dialog under <paramref name="parent"/>; it starts hidden.</summary>
    public static FriendPickerPopup Build(Element parent)
    {
        var popup = LobbyKit.Dialog(parent, "FriendPickerPopup", string.Empty, new Vector2(900, 1300));
        var picker = new FriendPickerPopup { Popup = popup, TitleText = popup.Panel.FindDeep("Title") as Text };
        picker.MessageText = LobbyKit.Label(popup.Panel, "Message", string.Empty, LobbyKit.Top, new Vector2(0, 160), new Vector2(800, 80), 36f, LobbyKit.Ink);
        var list = new ScrollList("Candidates") { Spacing = 14, ClipsChildren = true };
        list.Place(LobbyKit.Top, new Vector2(0, 640), new Vector2(800, 820));
        popup.Panel.Add(list);
        picker.Candidates = list;
        picker.NobodyLabel = LobbyKit.Label(popup.Panel, "Nobody", NobodyText, LobbyKit.Top, new Vector2(0, 500), new Vector2(760, 200), 38f, LobbyKit.Ink);
        picker.SendButton = LobbyKit.Button(popup.Panel, "SendButton", "Send", LobbyKit.Bottom, new Vector2(-200, -80), new Vector2(340, 100), LobbyKit.Felt, picker.SendButtonClicked);
        var cancel = LobbyKit.Button(popup.Panel, "CancelButton", "Cancel", LobbyKit.Bottom, new Vector2(200, -80), new Vector2(340, 100), LobbyKit.Red, picker.CancelButtonClicked);
        LobbyKit.Keys(popup, cancel, picker.SendButton);
        // Attached last, once the controls that Show and Refresh dereference without a null check
        // are set.
        return popup.AddComponent(picker);
    }

    /// <summary>Offers <paramref name="candidates"/>; <paramref name="picked"/> gets the ids ticked, or none on cancel.</summary>
    public void Show(string title, string message, IReadOnlyList<SocialPersonInfo> candidates, Action<IReadOnlyList<string>?> picked)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        // A question still open is answered "backed out" before the new one replaces it.
        Answer(null);
        pending = picked;
        // Ticks and rows of the previous question go together; a leftover id would enable Send
        // with no ticked row on screen.
        chosen.Clear();
        rows.Clear();
        Candidates!.Clear();
        TitleText!.Content = title;
        MessageText!.Content = message;
        foreach (var person in candidates)
        {
            var id = person.Id;
            var row = new Button("Candidate" + id) { Tint = LobbyKit.FeltLight, Size = new Vector2(0, 110) };
            row.WithLabel(person.Name, 40f, LobbyKit.Cream);
            row.Clicked += () => Toggle(id);
            Candidates.AddRow(row);
            rows.Add((id, person.Name, row));
        }
        Candidates.Relayout();
        NobodyLabel!.Active = candidates.Count == 0;
        // Run once before showing, so Send starts disabled while nothing is ticked.
        Refresh();
        Popup!.Show();
    }

    /// <summary>Ticks or unticks the friend <paramref name="id"/>.</summary>
    public void Toggle(string id)
    {
        // Remove returns false when the id was not ticked, so one call both tests and unticks.
        if (!chosen.Remove(id))
        {
            chosen.Add(id);
        }
        Refresh();
    }

    public void SendButtonClicked()
    {
        // An empty choice is not sent, so the callback gets either at least one id or null for a
        // cancel.
        if (chosen.Count == 0)
        {
            return;
        }
        // Read from the rows, not the set, to keep list order: with rows A, B, C, ticking C and
        // then A sends A, C.
        Answer([.. rows.Where(r => chosen.Contains(r.Id)).Select(r => r.Id)]);
    }

    public void CancelButtonClicked() => Answer(null);

    protected override void OnOpen() => SocialFriendPicker.Shared.Popup = this;

    protected override void OnClose()
    {
        // Clears the shared reference only if it is still this picker, so one that opened later
        // stays registered.
        if (ReferenceEquals(SocialFriendPicker.Shared.Popup, this))
        {
            SocialFriendPicker.Shared.Popup = null;
        }
        // Closing with a question open counts as a cancel, so the caller still gets its answer.
        Answer(null);
    }

    private void Refresh()
    {
        foreach (var (id, name, row) in rows)
        {
            var ticked = chosen.Contains(id);
            row.Tint = ticked ? LobbyKit.Gold : LobbyKit.FeltLight;
            // Rebuilt from the stored name, not the current label, so repeated refreshes do not
            // pile up tick marks.
            row.Label!.Content = (ticked ? Tick : string.Empty) + name;
            row.Label.Tint = ticked ? LobbyKit.Ink : LobbyKit.Cream;
        }
        SendButton!.Interactable = chosen.Count > 0;
    }

    private void Answer(IReadOnlyList<string>? ids)
    {
        // The callback is taken and cleared before it runs: a second Answer finds nothing to call,
        // and a callback that calls Show again keeps its new question.
        var answer = pending;
        pending = null;
        Popup?.Hide();
        answer?.Invoke(ids);
    }
}
