namespace OreGuard.Game;

/// <summary>
/// A save record that checks its own values once it has been read back. The save manager calls
/// <see cref="Validate"/> on every record it reads, before the owner sees it: values that cannot be
/// right make the record fail (the file is set aside and the owner keeps its defaults), values that
/// can be put right without guessing are mended in place and logged.
/// </summary>
public interface ICheckedStorage
{
    /// <summary>Checks and mends the record's own values; reports through <paramref name="check"/>.</summary>
    void Validate(SaveCheck check);
}
