namespace Vantelo.Testing.Engine;

/// <summary>One recorded play: which player, which clip, and whether it would have been heard.</summary>
public readonly record struct SoundPlay(string Player, string Clip, bool Audible);
