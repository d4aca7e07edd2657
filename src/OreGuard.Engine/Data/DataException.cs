namespace OreGuard.Engine;

/// <summary>An error in a data file, with the file and the place in it.</summary>
public sealed class DataException : Exception
{
    public DataException(string message, Exception? inner = null) : base(message, inner) { }
}
