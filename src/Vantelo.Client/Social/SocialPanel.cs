using Vantelo.Engine.Ui;

namespace Vantelo.Client.Social;

/// <summary>The friends popup's own element: tells its controller each time the lobby shows it, so the lists are rebuilt on every opening.</summary>
public sealed class SocialPanel : Picture
{
    public SocialPanel(string name)
        : base(name)
    {
    }

    /// <summary>Raised when the panel is made active.</summary>
    public event Action? Shown;

    protected override void OnActiveChanged()
    {
        if (Active)
        {
            Shown?.Invoke();
        }
    }
}
