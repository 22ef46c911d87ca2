using Vantelo.Engine.Elements;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>A panel's popups in drawing order, so Enter confirms and Escape closes whichever of them is on top.</summary>
public sealed class PopupStack
{
    private readonly List<(Element Element, Action? Confirm, Action Close)> layers = [];

    /// <summary>Adds a popup over those added before; <paramref name="confirm"/> is its Enter (none: Enter does nothing there).</summary>
    public void Add(Element element, Action? confirm, Action close)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(close);
        layers.Add((element, confirm, close));
    }

    /// <summary>The topmost popup shown, or none.</summary>
    public Element? Top => TopLayer()?.Element;

    /// <summary>Runs the topmost shown popup's Enter; false when no popup is shown.</summary>
    public bool Confirm()
    {
        if (TopLayer() is not { } top)
        {
            return false;
        }
        top.Confirm?.Invoke();
        return true;
    }

    /// <summary>Closes the topmost shown popup; false when none is shown.</summary>
    public bool Close()
    {
        if (TopLayer() is not { } top)
        {
            return false;
        }
        top.Close();
        return true;
    }

    private (Element Element, Action? Confirm, Action Close)? TopLayer()
    {
        for (var i = layers.Count - 1; i >= 0; i--)
        {
            if (layers[i].Element.ActiveInHierarchy)
            {
                return layers[i];
            }
        }
        return null;
    }
}
