using Vantelo.Client.TableView;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>One pro in the pro list or the search results: picture, display name and, in search results, the nickname.</summary>
public sealed class ProPlayerButtonManager : Component
{
    public Picture? ProfileObject;
    public Text? DisplayNameObject;
    public Element? IDText;
    public Text? NicknameIDText;
    public Engine.Graphics.Sprite? DummyPicture;

    public string uid = string.Empty;
    public string nick = string.Empty;
    public string display = string.Empty;
    public string? pic_url;

    private PlayerPicture? picture;

    /// <summary>Raised with (uid, nick, display name, picture URL) when the row is pressed.</summary>
    public event Action<string, string, string, string?>? Clicked;

    public void Init(string displayName, string? pic_url, string? nickname)
    {
        if (DisplayNameObject is not null)
        {
            DisplayNameObject.Content = displayName;
        }
        if (ProfileObject is not null)
        {
            picture ??= new PlayerPicture(ProfileObject, DummyPicture);
            picture.Show(pic_url);
        }
        var withNick = !string.IsNullOrEmpty(nickname);
        if (IDText is not null)
        {
            IDText.Active = withNick;
        }
        if (NicknameIDText is not null)
        {
            NicknameIDText.Active = withNick;
            NicknameIDText.Content = nickname ?? string.Empty;
        }
    }

    /// <summary>The row's press passes the pro on to the list's choice callback.</summary>
    public void Press()
    {
        // The lobby's players mute themselves while sound is off.
        if (Element?.Scope is not null)
        {
            FindComponent<AudioManager>()?.PlayButtonClickAudio();
        }
        Clicked?.Invoke(uid, nick, display, pic_url);
    }

    protected override void OnClose() => picture?.Dispose();
}
