namespace Vantelo.Backend.TreeDb;

/// <summary>An operation the database refused or could not carry out; nothing was written.</summary>
public class TreeDatabaseException : Exception
{
    public TreeDatabaseException(string message)
        : base(message)
    {
    }

    public TreeDatabaseException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
