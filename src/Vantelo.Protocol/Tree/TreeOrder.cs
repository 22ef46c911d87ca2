namespace Vantelo.Protocol.Tree;

/// <summary>The one total order of values that queries, indexes and listeners share.</summary>
/// <remarks>
/// Absent (null) &lt; false &lt; true &lt; numbers (integers and floats together, by numeric value) &lt; text (ordinal)
/// &lt; maps (all maps rank equal). Where two children rank equal by value, their keys decide (<see cref="TreeKey.Compare"/>).
/// </remarks>
public static class TreeOrder
{
    /// <summary>The value order as a comparer.</summary>
    public static readonly IComparer<TreeValue?> Comparer = Comparer<TreeValue?>.Create(Compare);

    /// <summary>Compares two values in tree order.</summary>
    public static int Compare(TreeValue? a, TreeValue? b)
    {
        if (ReferenceEquals(a, b))
        {
            return 0;
        }
        var rankA = Rank(a);
        var rankB = Rank(b);
        if (rankA != rankB)
        {
            return rankA.CompareTo(rankB);
        }
        switch (rankA)
        {
            case 3:
                return CompareNumbers(a!, b!);
            case 4:
                return string.CompareOrdinal(a!.Text, b!.Text);
            default:
                return 0;
        }
    }

    /// <summary>Compares two children first by value, then by key.</summary>
    public static int Compare(TreeValue? valueA, string keyA, TreeValue? valueB, string keyB)
    {
        var byValue = Compare(valueA, valueB);
        return byValue != 0 ? byValue : TreeKey.Compare(keyA, keyB);
    }

    private static int Rank(TreeValue? value) => value?.Kind switch
    {
        null => 0,
        TreeKind.Bool => value.Bool ? 2 : 1,
        TreeKind.Long or TreeKind.Double => 3,
        TreeKind.Text => 4,
        _ => 5,
    };

    private static int CompareNumbers(TreeValue a, TreeValue b)
    {
        if (a.Kind == TreeKind.Long && b.Kind == TreeKind.Long)
        {
            return a.Long.CompareTo(b.Long);
        }
        return a.Double.CompareTo(b.Double);
    }
}
