namespace Vantelo.GameServer.Tables;

/// <summary>Stakes, blinds and the timing of a live table.</summary>
public sealed record TableOptions
{
    /// <summary>The stack every seat starts each hand with.</summary>
    public long Stakes { get; init; } = 1000;

    public long SmallBlind { get; init; } = 10;

    public long BigBlind { get; init; } = 20;

    /// <summary>Wait between a table having enough players and its first hand.</summary>
    public TimeSpan StartDelay { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>How long a bot seems to think before it acts.</summary>
    public TimeSpan BotThinkTime { get; init; } = TimeSpan.FromSeconds(1.5);

    /// <summary>The clients' turn timer; a kick is accepted only once it has run out.</summary>
    public TimeSpan ClientTurnTime { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>What an "extra_time" claim adds to the turn.</summary>
    public TimeSpan ExtraTime { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How much longer than the clients the server waits before it removes a player itself.</summary>
    public TimeSpan ServerGrace { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Pause after "gameover" before the community cards still to show, at the clients' pace.</summary>
    public TimeSpan WinnerShowTime { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Fixed part of the pause between "gameover" and the next "startgame".</summary>
    public TimeSpan HandPause { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Whether a table with bots only keeps playing (load runs); otherwise it waits for a person.</summary>
    public bool PlayWithoutHumans { get; init; }
}
