namespace Vantelo.Engine.Devices;

/// <summary>A stored preference: text or integer (a key holds one kind; reading the other kind gives the fallback).</summary>
public readonly record struct PreferenceValue(string? Text, int? Number);
