/*
 * Turns the accepted shapes into pairs of key and tree, trying the cases in order, so a dictionary
 * that fits several shapes takes the first.
 */
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Platform.Database;

/// <summary>The entries of a multi-path update, from any of the shapes the database interface accepts.</summary>
internal static class UpdateEntries
{
    public static IEnumerable<KeyValuePair<string, TreeValue?>> Of(object children)
    {
        switch (children)
        {
            case TreeValue { IsMap: true } map:
                return map.Children.Select(c => new KeyValuePair<string, TreeValue?>(c.Key, c.Value));
            // Stands before the IDictionary case so that values which are trees already pass
            // through unconverted.
            case IEnumerable<KeyValuePair<string, TreeValue?>> trees:
                return trees;
            // Also takes an ordinary Dictionary of text to object; its values are converted here,
            // before the method returns.
            case System.Collections.IDictionary dictionary:
                var entries = new List<KeyValuePair<string, TreeValue?>>(dictionary.Count);
                foreach (System.Collections.DictionaryEntry entry in dictionary)
                {
                    var key = entry.Key as string ?? throw new TreeValidationException("Update keys must be text.");
                    entries.Add(new KeyValuePair<string, TreeValue?>(key, TreeValue.From(entry.Value)));
                }
                return entries;
            // Reached by pair sequences that are not an IDictionary. Select is lazy, so a value
            // that cannot be converted fails only when the entries are enumerated.
            case IEnumerable<KeyValuePair<string, object?>> plain:
                return plain.Select(c => new KeyValuePair<string, TreeValue?>(c.Key, TreeValue.From(c.Value)));
            default:
                throw new TreeValidationException("An update takes a dictionary with text keys or a map.");
        }
    }
}
