using Vantelo.Engine.Elements;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.TableView;

/// <summary>The parts of the table's look the table screen controller dresses per mode: the table pictures, the three logos and the table-top balance.</summary>
public sealed class TableLook : Component
{
    public required Picture TableObject { get; init; }

    /// <summary>The table picture used for Become-Pro, laid over the green one when shown.</summary>
    public required Picture BlueTable { get; init; }

    public required Element TableLogoObject { get; init; }

    public required Picture VanteloGameLogo { get; init; }

    public required Picture ChallengesLogo { get; init; }

    public required Picture PracticeModeLogo { get; init; }

    /// <summary>The table-top balance text.</summary>
    public required Text BalanceText { get; init; }

    /// <summary>Shows one logo (or none) and the blue table or the green one.</summary>
    public void Dress(Picture? logo, bool blueTable)
    {
        VanteloGameLogo.Active = ReferenceEquals(logo, VanteloGameLogo);
        ChallengesLogo.Active = ReferenceEquals(logo, ChallengesLogo);
        PracticeModeLogo.Active = ReferenceEquals(logo, PracticeModeLogo);
        BlueTable.Active = blueTable;
    }
}
