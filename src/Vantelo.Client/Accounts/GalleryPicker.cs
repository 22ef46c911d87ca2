using System.Numerics;
using Vantelo.Client.Lobby;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Accounts;

/// <summary>The desktop's picture chooser: browses folders and offers only picture files (PNG, JPEG); the choice goes back as a path.</summary>
public sealed class GalleryPicker : Component
{
    public const string UnreadableLog = "The picture could not be read: ";
    public const long MaxFileBytes = 15_728_640;
    public const string NoSuchPathMessage = "There is no folder or picture at ";

    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];

    private Popup? popup;
    private Text? title;
    private Text? folderText;
    private ScrollList? list;
    private TextInput? pathInput;
    private Action<string?>? onPicked;
    private string folder = StartFolder();

    /// <summary>True while the chooser is shown.</summary>
    public bool IsShown => popup?.IsShown == true;

    /// <summary>The folder being shown.</summary>
    public string Folder => folder;

    /// <summary>Where browsing starts: the user's pictures folder when there is one, else the home folder.</summary>
    public static string StartFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return Directory.Exists(pictures) ? pictures : home;
    }

    /// <summary>Whether <paramref name="path"/> names a picture file the chooser offers.</summary>
    public static bool IsPicture(string path) =>
        PictureExtensions.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);

    /// <summary>Reads and decodes the picture at <paramref name="path"/>; none when it is missing, too large, not a picture or damaged.</summary>
    public static Image? Load(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxFileBytes || !IsPicture(path))
            {
                Log.Error(UnreadableLog + path);
                return null;
            }
            var image = ImageCodec.TryDecode(File.ReadAllBytes(path));
            if (image is null)
            {
                Log.Error(UnreadableLog + path);
            }
            return image;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error(UnreadableLog + path + " (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>The sub-folders and picture files of <paramref name="directory"/>, folders first, each sorted by name; none when unreadable.</summary>
    public static IReadOnlyList<(string Path, bool IsFolder)> Entries(string directory)
    {
        try
        {
            var folders = Directory.GetDirectories(directory)
                .Where(d => !Path.GetFileName(d).StartsWith('.'))
                .Order(StringComparer.OrdinalIgnoreCase)
                .Select(d => (d, true));
            var files = Directory.GetFiles(directory).Where(IsPicture).Order(StringComparer.OrdinalIgnoreCase).Select(f => (f, false));
            return [.. folders, .. files];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return [];
        }
    }

    /// <summary>Shows the chooser; <paramref name="picked"/> gets the chosen path, or none when the player cancels.</summary>
    public void Open(string chooserTitle, string mimeType, Action<string?> picked)
    {
        _ = mimeType;
        onPicked = picked;
        Build();
        title!.Content = chooserTitle;
        ShowFolder(folder);
        popup!.Show();
    }

    /// <summary>Lists <paramref name="directory"/> in the chooser.</summary>
    public void ShowFolder(string directory)
    {
        folder = directory;
        Build();
        folderText!.Content = directory;
        pathInput!.Value = directory;
        list!.Clear();
        foreach (var (path, isFolder) in Entries(directory))
        {
            var name = Path.GetFileName(path);
            var row = new Button("Row") { Tint = isFolder ? LobbyKit.FeltLight : LobbyKit.Cream };
            row.Size = new Vector2(0, 84);
            row.WithLabel(isFolder ? "[" + name + "]" : name, 34f, isFolder ? LobbyKit.Cream : LobbyKit.Ink);
            row.Clicked += () =>
            {
                if (isFolder)
                {
                    ShowFolder(path);
                }
                else
                {
                    Pick(path);
                }
            };
            list.AddRow(row);
        }
        list.Relayout();
    }

    /// <summary>The typed path: a folder is shown, a picture file chosen; anything else is named and changes nothing.</summary>
    public void OpenPath(string typed)
    {
        var path = typed.Trim();
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal))
        {
            path = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) + path[1..];
        }
        if (path.Length > 0 && Directory.Exists(path))
        {
            ShowFolder(Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)));
        }
        else if (path.Length > 0 && File.Exists(path) && IsPicture(path))
        {
            Pick(Path.GetFullPath(path));
        }
        else
        {
            Build();
            folderText!.Content = NoSuchPathMessage + path;
        }
    }

    /// <summary>Chooses <paramref name="path"/> (a row press).</summary>
    public void Pick(string? path)
    {
        popup?.Hide();
        var callback = onPicked;
        onPicked = null;
        callback?.Invoke(path);
    }

    private void Build()
    {
        if (popup is not null)
        {
            return;
        }
        popup = LobbyKit.Dialog(Element, "GalleryPopup", "", new Vector2(960, 1500));
        title = popup.Panel.Get<Text>("Title");
        folderText = LobbyKit.Label(popup.Panel, "Folder", "", LobbyKit.Top, new Vector2(0, 150), new Vector2(880, 60), 28f, LobbyKit.Ink);
        list = new ScrollList("Files") { Spacing = 10 };
        pathInput = LobbyKit.Input(popup.Panel, "PathInput", "Type a folder or a picture's path", new Vector2(-90, 250), width: 700f);
        pathInput.MaxLength = 1024;
        pathInput.Submitted += OpenPath;
        LobbyKit.Button(popup.Panel, "GoButton", "Open", LobbyKit.Top, new Vector2(360, 250), new Vector2(160, 96), LobbyKit.Felt, () => OpenPath(pathInput.Value));
        list.Place(LobbyKit.Top, new Vector2(0, 810), new Vector2(880, 940));
        list.ClipsChildren = true;
        popup.Panel.Add(list);
        LobbyKit.Button(popup.Panel, "UpButton", "Up", LobbyKit.Bottom, new Vector2(-230, -80), new Vector2(380, 100), LobbyKit.Felt, () =>
        {
            if (Directory.GetParent(folder) is { } parent)
            {
                ShowFolder(parent.FullName);
            }
        });
        var cancel = LobbyKit.Button(popup.Panel, "CancelButton", "Cancel", LobbyKit.Bottom, new Vector2(230, -80), new Vector2(380, 100), LobbyKit.Red, () => Pick(null));
        LobbyKit.Keys(popup, cancel);
    }
}
