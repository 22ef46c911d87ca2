using Vantelo.Client.State;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Routines;
using Vantelo.Engine.Screens;

namespace Vantelo.Client.TableView;

/// <summary>A screen that plays the scripted table sequences in a loop, so a person can watch the table at work.</summary>
public sealed class TableGallery : Component
{
    public const string ScreenName = "gallery";

    /// <summary>The gallery screen: the table view and this component on it; register it with the screen director and load it by <see cref="ScreenName"/>.</summary>
    public static Screen CreateScreen(TextureRegistry textures)
    {
        GameState.TableSize = 9;
        PlayerData.seat = "s1";
        var screen = new Screen(ScreenName);
        var display = TableViewBuilder.Build(screen.Root, textures);
        display.Element.AddComponent(new TableGallery());
        return screen;
    }

    /// <summary>How many scenes have finished, for watchers and tests.</summary>
    public int ScenesPlayed { get; private set; }

    protected override void OnStart() => StartRoutine(Play(), "TableGallery");

    private IEnumerable<Wait> Play()
    {
        var d = RequireComponent<DisplayManager>();
        var audio = FindComponent<AudioManager>();
        while (true)
        {
            foreach (var wait in Scene(d, 9, "s1", audio, TableScripts.Showdown))
            {
                yield return wait;
            }
            foreach (var wait in Scene(d, 9, "s4", audio, TableScripts.ExtraTime))
            {
                yield return wait;
            }
            foreach (var wait in Scene(d, 6, "s2", audio, TableScripts.UserFolds))
            {
                yield return wait;
            }
            foreach (var wait in Scene(d, 2, "s1", audio, TableScripts.Showdown))
            {
                yield return wait;
            }
            foreach (var wait in Scene(d, 6, "s5", audio, TableScripts.PotSteal))
            {
                yield return wait;
            }
        }
    }

    private IEnumerable<Wait> Scene(DisplayManager d, long size, string mySeat, AudioManager? audio, Func<DisplayManager, AudioManager?, IEnumerable<Wait>> script)
    {
        TableScripts.SeatTable(d, size, mySeat);
        TableScripts.ClearTable(d);
        foreach (var wait in TableScripts.Deal(d, audio, "HA", "HT"))
        {
            yield return wait;
        }
        foreach (var wait in script(d, audio))
        {
            yield return wait;
        }
        yield return Wait.Seconds(1.0);
        TableScripts.ClearTable(d);
        ScenesPlayed++;
    }
}
