using Vantelo.Client.State;
using Vantelo.Engine;

namespace Vantelo.Client.Theme;

/// <summary>The game's text sizes in canvas units of the 1080-unit-wide design, smallest first; builders pick a step here,
/// or a role their kit names after one.</summary>
/// <remarks>
/// The steps are the sizes the screens were drawn with, kept apart where the design tells them apart. The larger-text
/// preference leaves them as they are and has the frame loop draw every text <see cref="LargerTextFactor"/> times larger
/// (<see cref="GameLoop.TextScale"/>): screens built earlier follow the switch at once, and a text grows only as far as its
/// box holds it, so no label runs out of its plate or button.
/// </remarks>
public static class TypeScale
{
    /// <summary>Names above chat lines.</summary>
    public const float Fine = 24f;

    /// <summary>Ready chat lines, tags on tiles.</summary>
    public const float Caption = 26f;

    /// <summary>Hints under a button's label.</summary>
    public const float Note = 28f;

    /// <summary>Chip counts at the table: bets, the player's own plate.</summary>
    public const float Small = 30f;

    /// <summary>The table's small buttons and notices, units under figures.</summary>
    public const float Compact = 32f;

    /// <summary>Muted labels over figures, the table's balance.</summary>
    public const float Detail = 34f;

    /// <summary>Messages in dialogs, the pot.</summary>
    public const float Body = 36f;

    /// <summary>Typed fields, tab labels, the hand's description.</summary>
    public const float Field = 38f;

    /// <summary>Switch states, action buttons.</summary>
    public const float Control = 40f;

    /// <summary>Large button labels, switch names, winnings.</summary>
    public const float Lead = 44f;

    /// <summary>Dialog titles.</summary>
    public const float Heading = 48f;

    /// <summary>"Please wait…" overlays, the amount panel's plus and minus.</summary>
    public const float Strong = 52f;

    /// <summary>Big figures on the profile.</summary>
    public const float Figure = 54f;

    /// <summary>Congratulations.</summary>
    public const float Banner = 56f;

    /// <summary>Names on the profile and the store sheet.</summary>
    public const float Headline = 60f;

    /// <summary>Panel titles and the lobby's balance.</summary>
    public const float Title = 64f;

    /// <summary>Page titles.</summary>
    public const float Display = 72f;

    /// <summary>The game's name on the login screen.</summary>
    public const float Hero = 150f;

    /// <summary>How much larger texts are drawn with the larger-text preference on.</summary>
    public const float LargerTextFactor = 1.25f;

    /// <summary>Has <paramref name="loop"/> draw texts at the size the larger-text preference asks for.</summary>
    public static void Apply(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        loop.TextScale = GameState.isLargerText ? LargerTextFactor : 1f;
    }
}
