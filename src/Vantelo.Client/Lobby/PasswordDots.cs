using Vantelo.Engine.Ui;

namespace Vantelo.Client.Lobby;

/// <summary>Makes a password field show a dot for every character it holds.</summary>
public static class PasswordDots
{
    public const char Dot = '\u2022';

    public static void Apply(TextInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        input.IsPassword = true;
        // The field writes its own mask first; this runs after it on every change and puts dots in its place.
        input.ValueChanged += value => input.Label.Content = new string(Dot, value.EnumerateRunes().Count());
    }
}
