using System.Numerics;
using Vantelo.Client.TableView;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Replay;

/// <summary>Builds one replay table area: a table view with its parser and player, the tint layer, the table-wide tap and the play button.</summary>
public static class ReplayTableBuilder
{
    public const string BalanceHolderName = "BalanceHolder";

    /// <summary>Adds a table area named <paramref name="name"/> of the table view's design size under <paramref name="parent"/>.</summary>
    public static VideoPlayer Build(Element parent, TextureRegistry textures, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(textures);
        var area = parent.Add(new Element(name));
        area.Place(new Vector2(0.5f), Vector2.Zero, SeatLayout.DesignSize);
        var display = TableViewBuilder.Build(area, textures);
        // A replay moves no chips of the player's: the table-top balance has nothing to say here.
        if (display.Element.FindDeep(BalanceHolderName) is { } balance)
        {
            balance.Active = false;
        }

        var tint = area.Add(new Picture("PlayArea") { Tint = Color.Black, Alpha = 0f });
        tint.Stretch();
        var tap = area.Add(new Button("TableButton") { Tint = Color.Clear });
        tap.Stretch();
        var play = area.Add(new Button("PlayButton", ReplayIcons.Play(textures)) { PreserveAspect = true });
        play.Place(Vector2.Zero, SeatLayout.TableCentre, new Vector2(220, 220));

        area.AddComponent(new GamelogParser());
        return area.AddComponent(new VideoPlayer
        {
            but = play,
            tableButton = tap,
            playArea = tint,
            startSprite = ReplayIcons.Play(textures),
            pauseSprite = ReplayIcons.Pause(textures),
        });
    }
}
