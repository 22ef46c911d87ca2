/*
 * Checks that dressing the table swaps its logo and felt together, starting from the look the view
 * is built with.
 */
using Vantelo.Client.TableView;

namespace Vantelo.Client.Tests.TableView;

[Collection(TableViewCollection.Name)]
public sealed class TableLookTests
{
    [Fact]
    public void The_table_is_dressed_with_one_logo_and_its_felt()
    {
        using var rig = new TableViewRig(6);
        var look = rig.Display.GetComponent<TableLook>()!;
        Assert.True(look.VanteloGameLogo.Active && !look.BlueTable.Active);

        // The chosen logo must replace the one shown before, so the other two are checked as
        // hidden afterwards.
        look.Dress(look.PracticeModeLogo, blueTable: true);

        Assert.True(look.PracticeModeLogo.Active && look.BlueTable.Active);
        Assert.False(look.VanteloGameLogo.Active || look.ChallengesLogo.Active);
        Assert.Same(look.TableObject, rig.Display.TableObject);
        Assert.Equal("0", look.BalanceText.Content);
    }
}
