namespace Vantelo.Engine.Devices;

/// <summary>Opens a web link or a "mailto:" link with the system's browser or mail program.</summary>
public interface ILinkOpener
{
    /// <summary>Opens <paramref name="url"/>; false when it is not an allowed link (see <see cref="LinkPolicy"/>) or could not be opened.</summary>
    bool Open(string url);
}
