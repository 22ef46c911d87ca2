using Vantelo.Engine.Devices;

namespace Vantelo.Testing.Engine;

/// <summary>Records vibrations, keep-awake changes, opened links and clipboard text.</summary>
public sealed class FakeDevice : IVibrator, IScreenAwake, ILinkOpener, IClipboard
{
    private readonly List<string> opened = [];

    public int Vibrations { get; private set; }

    public bool KeepAwake { get; set; }

    /// <summary>Links handed to the system (only allowed ones).</summary>
    public IReadOnlyList<string> OpenedLinks => opened;

    public string ClipboardText { get; set; } = string.Empty;

    public void Vibrate() => Vibrations++;

    public bool Open(string url)
    {
        if (!LinkPolicy.IsAllowed(url))
        {
            return false;
        }
        opened.Add(url);
        return true;
    }

    public string GetText() => ClipboardText;

    public void SetText(string text) => ClipboardText = text ?? string.Empty;
}
