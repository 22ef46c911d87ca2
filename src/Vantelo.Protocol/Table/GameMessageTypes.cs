namespace Vantelo.Protocol.Table;

/// <summary>The "type" texts of the game stream that every seat of a table receives.</summary>
public static class GameMessageTypes
{
    public const string Joining = "joining";
    public const string Leaving = "leaving";
    public const string SettingOut = "setting-out";
    public const string StartGame = "startgame";
    public const string CurrentNext = "current_next";
    public const string ExtraTime = "extra_time";
    public const string NewRound = "newround";
    public const string GameOver = "gameover";
}
