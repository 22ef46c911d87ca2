namespace Vantelo.Backend.Push;

/// <summary>A message sent to a topic: its topic and text data.</summary>
public sealed record PushMessage(string Topic, IReadOnlyDictionary<string, string> Data);
