namespace OreGuard.Engine.UI;

/// <summary>Text services shared by all labels: the measurer and the inline icon table.</summary>
public static class UIText
{
    /// <summary>Measures text; the desktop backend sets its font's measurer.</summary>
    public static ITextMeasurer measurer { get; set; } = new EstimateTextMeasurer();

    static List<string>? spriteNames;

    /// <summary>Icon names of <c>&lt;sprite=N&gt;</c> by index, from the table <c>ui_sprites</c>.</summary>
    public static IReadOnlyList<string> SpriteNames => spriteNames ??= LoadSprites();

    /// <summary>Replaces the inline icon table (tests, tools); null reloads it from data.</summary>
    public static void SetSpriteNames(IEnumerable<string>? names) => spriteNames = names?.ToList();

    internal const string SpriteTableName = "ui_sprites";

    sealed class SpriteTable { public List<string> sprites = new(); }

    /// <summary>Reads the inline icon table; a broken table is a <see cref="DataException"/>.</summary>
    internal static List<string> ReadSpriteTable() =>
        DataTables.Exists(SpriteTableName) ? DataTables.Load<SpriteTable>(SpriteTableName).sprites : new List<string>();

    static List<string> LoadSprites()
    {
        try { return ReadSpriteTable(); }
        catch (DataException e) { Log.Error(e.Message); return new List<string>(); }
    }
}
