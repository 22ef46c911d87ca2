using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>One message of the game stream, without its envelope.</summary>
public abstract record GameMessage
{
    /// <summary>The message's "type".</summary>
    public abstract string Type { get; }

    /// <summary>The message's "data" map.</summary>
    public abstract TreeValue DataToTree();

    /// <summary>Reads the "data" of a message of the given type; null for an unknown type or a malformed map.</summary>
    public static GameMessage? FromData(string? type, TreeValue? data) =>
        data is null
            ? null
            : type switch
            {
                GameMessageTypes.Joining => JoiningMessage.FromData(data),
                GameMessageTypes.Leaving => LeavingMessage.FromData(data),
                GameMessageTypes.SettingOut => SettingOutMessage.FromData(data),
                GameMessageTypes.StartGame => StartGameMessage.FromData(data),
                GameMessageTypes.CurrentNext => CurrentNextMessage.FromData(data),
                GameMessageTypes.ExtraTime => ExtraTimeMessage.FromData(data),
                GameMessageTypes.NewRound => NewRoundMessage.FromData(data),
                GameMessageTypes.GameOver => GameOverMessage.FromData(data),
                _ => null,
            };
}
