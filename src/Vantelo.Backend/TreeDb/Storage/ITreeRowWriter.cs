using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

/// <summary>The row changes a <see cref="TreeRowCutter"/> asks of a store, in the order they must happen.</summary>
internal interface ITreeRowWriter
{
    /// <summary>Deletes the row at exactly <paramref name="path"/>, if there is one.</summary>
    void DeleteRow(string path);

    /// <summary>Deletes every row strictly inside <paramref name="path"/>: from "path/" up to, not including, "path0".</summary>
    void DeleteBelow(string path);

    /// <summary>Deletes every row.</summary>
    void DeleteAll();

    /// <summary>Stores <paramref name="value"/> as the row at <paramref name="path"/>, replacing any row there.</summary>
    void InsertRow(string path, TreeValue value);
}
