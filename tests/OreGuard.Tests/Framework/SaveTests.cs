/*
 * Exercises SaveManager from two sides: writing single records and reading them back, and the pass
 * that runs its registered savers. The harness does not boot the game, so the constructor creates
 * the save and hint managers by hand. A test writes through SaveData or puts raw bytes into the
 * harness's save folder, reads with LoadData, and then checks the returned record, the files on
 * disk and the log. Player hints are observed as log entries starting with "[hint] ", mostly after
 * a few frames have been run. GameController.instance is static and is cleared before and after
 * each test, because a controller in quick-start mode turns loading and saving off.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Framework;

public class SaveTests : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so the harness is in place before the
    /// first GameObject is created.
    /// </summary>
    readonly GameHarness h = new(boot: false);
    readonly SaveManager sm;

    public SaveTests()
    {
        GameController.instance = null;
        sm = new GameObject("save").AddComponent<SaveManager>();
        new GameObject("hints").AddComponent<HintManager>();
    }

    public void Dispose()
    {
        GameController.instance = null;
        h.Dispose();
    }

    string PathOf(string file) => Path.Combine(h.SaveDir, file);

    /// <summary>
    /// Counts over the whole log since it was last cleared, so a second notice in the same test
    /// brings the result to 2, not back to 1.
    /// </summary>
    static int Hints() => Log.Entries.Count(e => e.Message.StartsWith("[hint] ", StringComparison.Ordinal));

    /// <summary>
    /// Reflection walks the public instance fields, so a field added to a record is compared
    /// without a change here; properties and private fields are not compared. The exact type is
    /// checked first, because reading a field from an object of an unrelated type would throw.
    /// </summary>
    static void AssertFieldsEqual(object expected, object actual)
    {
        Assert.Equal(expected.GetType(), actual.GetType());
        foreach (var f in expected.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            Assert.Equal(f.GetValue(expected), f.GetValue(actual));
    }

    public static TheoryData<ISaveable> Records => new()
    {
        new SettingStorage
        {
            // The two volumes differ, so a mix-up of the fields would show, and the fractions are
            // exact in binary, so they can be compared without a tolerance.
            sfxVolume = 0.25f, bgmVolume = 0.75f, isHighFrame = true, isDirectlyExchange = true, isLandscape = true,
            sensitivity = 0.5f, quality = 2, hasAwardCodeStars = true, hasAwardCodeLevels = false, hasAwardCodeRefresh = true,
        },
        new ResStorage { stoneAmount = 3.5f, goldAmount = 2, diamondAmount = 1, redGemAmount = 4, coinAmount = 1234.5f, warCoinAmount = 77 },
        new MetaResStorage { unlockStone = true, unlockStar = true, starAmount = 420, starGain = 30 },
        new LevelStorage { atLevel = 4, highestLevel = 7 },
        new TestStorage { test = -9 },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void ARecordSavedThroughItsGeneralViewLoadsBackAsItsOwnTypeWithEveryField(ISaveable record)
    {
        // The static type here is ISaveable, so the concrete class is known on reading only if the
        // file itself names it.
        SaveManager.SaveData("r.dat", record);
        var loaded = SaveManager.LoadData<ISaveable>("r.dat");
        Assert.NotNull(loaded);
        AssertFieldsEqual(record, loaded!);
    }

    [Fact]
    public void ObjectsSharedBetweenListsComeBackShared()
    {
        // Unit a goes into bag and equips, and b into bag and newUnits, so each is reachable by
        // two paths within one record.
        var a = new BonusUnit(BonusType.林克的大师剑, 1);
        var b = new BonusUnit(BonusType.石头之灵, 0);
        var rec = new MetaBonusStorage { freeRefresh = 2, curCost = 30 };
        rec.bag.AddRange(new[] { a, b });
        rec.equips.Add(a);
        rec.newUnits.Add(b);
        rec.shopList.Add(new BonusUnit(BonusType.黄油啤酒, 1));

        SaveManager.SaveData(MetaBonusManager.SaveFile, rec);
        var back = SaveManager.LoadData<MetaBonusStorage>(MetaBonusManager.SaveFile)!;
        // One list holding an object twice (no record of the game does: the relic record refuses it).
        var twice = JsonSerializer.Deserialize<List<BonusUnit>>(JsonSerializer.Serialize(new List<BonusUnit> { a, b, a }, SaveManager.Options), SaveManager.Options)!;

        Assert.Equal(2, back.bag.Count);
        // Positions 0 and 2 both held a and must come back as one instance. Position 1 held b,
        // which rules out a reader that merges everything into a single object.
        Assert.Same(twice[0], twice[2]);
        Assert.NotSame(twice[0], twice[1]);
        // Identity is required, not equality: with two equal copies, a change made through the bag
        // would not be seen in the equipped list.
        Assert.Same(back.bag[0], back.equips[0]);
        Assert.Same(back.bag[1], back.newUnits[0]);
        Assert.Equal((BonusType.林克的大师剑, 1), (back.equips[0].type, back.equips[0].level));
        Assert.Equal(BonusType.黄油啤酒, back.shopList[0].type);
        Assert.Equal((2, 30f), (back.freeRefresh, back.curCost));
    }

    [Fact]
    public void TheFileNamesItsRecordByClassNameOnly()
    {
        SaveManager.SaveData("s.dat", new SettingStorage());
        var text = File.ReadAllText(PathOf("s.dat"));
        // Matches the raw text, so the spelling of the property and the absence of spaces around
        // the colon are part of the check.
        Assert.Contains("\"$type\":\"SettingStorage\"", text);
        // With no namespace or assembly name in the file, saved data does not depend on where the
        // record class lives.
        Assert.DoesNotContain("OreGuard", text);
    }

    [Fact]
    public void EveryConcreteRecordClassOfTheGameIsOnTheListAndNothingElse()
    {
        var names = SaveManager.RecordTypes.Select(t => t.Name).ToList();
        Assert.Contains("SettingStorage", names);
        Assert.Contains("MetaBonusStorage", names);
        Assert.Contains("LevelStorage", names);
        // Presence is sampled with three names, while this rule is checked on each listed type.
        // BonusUnit is stored inside a record but is not a record itself, so it must not be
        // listed.
        Assert.All(SaveManager.RecordTypes, t => Assert.True(typeof(ISaveable).IsAssignableFrom(t) && !t.IsAbstract));
        Assert.DoesNotContain("BonusUnit", names);
    }

    /// <summary>
    /// The first value is only a label for the test output; the second is the exact file content.
    /// The cases range from bytes that are not JSON, through JSON cut off midway, to well-formed
    /// JSON that names a different record from the one asked for.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage", new byte[] { 0x00, 0xFF, 0x13, 0x37, 0x42 } },
        { "empty", Array.Empty<byte>() },
        { "cut short", Encoding.UTF8.GetBytes("{\"$type\":\"SettingStorage\",\"$id\":\"1\",\"sfxVolu") },
        { "unknown record", Encoding.UTF8.GetBytes("{\"$type\":\"EvilStorage\",\"x\":1}") },
        { "a framework type name", Encoding.UTF8.GetBytes("{\"$type\":\"System.Diagnostics.Process, System\",\"StartInfo\":{}}") },
        { "no record name", Encoding.UTF8.GetBytes("{\"sfxVolume\":0.5}") },
        { "another record", Encoding.UTF8.GetBytes("{\"$type\":\"ResStorage\",\"coinAmount\":5}") },
        { "a dangling shared reference", Encoding.UTF8.GetBytes("{\"$type\":\"MetaBonusStorage\",\"$id\":\"1\",\"bag\":{\"$ref\":\"9\"}}") },
        { "nesting beyond reason", Encoding.UTF8.GetBytes(new string('[', 5000) + new string(']', 5000)) },
        { "a field of the wrong kind", Encoding.UTF8.GetBytes("{\"$type\":\"SettingStorage\",\"quality\":\"high\"}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileYieldsNothingIsMovedAsideAndTellsThePlayer(string what, byte[] content)
    {
        File.WriteAllBytes(PathOf(SettingsManager.SaveFile), content);

        var loaded = SaveManager.LoadData<SettingStorage>(SettingsManager.SaveFile);

        Assert.Null(loaded);
        Assert.False(File.Exists(PathOf(SettingsManager.SaveFile)), what);
        // The bytes must be unchanged under the new name, so that whatever the file held is kept.
        Assert.Equal(content, File.ReadAllBytes(PathOf(SettingsManager.SaveFile + SaveManager.CorruptSuffix)));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(SettingsManager.SaveFile));
        // The notice is counted only after some frames, since files found damaged before then
        // share a single one.
        h.Step(3);
        Assert.Equal(1, Hints());
        // the next write starts a good file again
        SaveManager.SaveData(SettingsManager.SaveFile, new SettingStorage { quality = 2 });
        Assert.Equal(2, SaveManager.LoadData<SettingStorage>(SettingsManager.SaveFile)!.quality);
    }

    // A file that is there but cannot be opened (locked here; no read permission alike) holds what may be
    // the player's real record: it is set aside like a damaged one, and when even that fails the next
    // save pass leaves it alone instead of putting the owner's defaults over it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFileThatCannotBeOpenedIsNeverWrittenOverWithDefaults(bool canMoveAside)
    {
        var file = ResManager.MetaResFile;
        SaveManager.SaveData(file, new MetaResStorage { starAmount = 100 });
        var good = File.ReadAllBytes(PathOf(file));
        // CreateDirectory makes the parent as well, so this one call puts a non-empty directory at
        // the name the file would be moved to, and the move cannot succeed.
        if (!canMoveAside) Directory.CreateDirectory(Path.Combine(PathOf(file + SaveManager.CorruptSuffix), "in-the-way"));

        MetaResStorage? loaded;
        // FileShare.None makes the load's own attempt to open the file fail. The handle is closed
        // right after the load, so the saves and reads below meet a file that can be opened again.
        using (new FileStream(PathOf(file), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            loaded = SaveManager.LoadData<MetaResStorage>(file);
        Assert.Null(loaded);
        h.Step(3);
        Assert.Equal(1, Hints());

        SaveManager.SaveData(file, new MetaResStorage());   // the owner's defaults
        if (canMoveAside)
        {
            // The old record survives under the corrupt name and the original name is free, so the
            // defaults are written there and starAmount reads 0.
            Assert.Equal(good, File.ReadAllBytes(PathOf(file + SaveManager.CorruptSuffix)));
            Assert.Equal(0f, SaveManager.LoadData<MetaResStorage>(file)!.starAmount);
        }
        else
        {
            // The lock was already released when the save ran, so the refusal comes from the
            // earlier failed load and not from a write error. The load below has to succeed before
            // a save is accepted again.
            Assert.Equal(good, File.ReadAllBytes(PathOf(file)));
            Assert.Contains(Log.Entries, e => e.Message == "[hint] " + SaveManager.HeldNotice(file));
            // Once it can be read again it is read, and written as usual.
            Assert.Equal(100f, SaveManager.LoadData<MetaResStorage>(file)!.starAmount);
            SaveManager.SaveData(file, new MetaResStorage { starAmount = 7 });
            Assert.Equal(7f, SaveManager.LoadData<MetaResStorage>(file)!.starAmount);
        }
    }

    // The files found damaged in one go (as at start-up) are named in one notice, not one notice each.
    [Fact]
    public void DamagedFilesReadTogetherGiveOneNoticeNamingThemAll()
    {
        string[] files = [SettingsManager.SaveFile, ResManager.MetaResFile, "level.dat", "player.dat"];
        foreach (var f in files) File.WriteAllBytes(PathOf(f), [0x00, 0xFF]);

        // The record type asked for does not matter, as the bytes cannot be parsed. No frame may
        // run between these loads, or the notice could go out before all four names are collected.
        foreach (var f in files) Assert.Null(SaveManager.LoadData<SettingStorage>(f));
        h.Step(3);

        var hints = Log.Entries.Where(e => e.Message.StartsWith("[hint] ", StringComparison.Ordinal)).ToList();
        Assert.Single(hints);
        Assert.Equal("[hint] " + SaveManager.DamagedNotice(files), hints[0].Message);
        Assert.All(files, f => Assert.Contains(f, hints[0].Message));

        // A file damaged later is a notice of its own.
        File.WriteAllBytes(PathOf("map.dat"), [0x00]);
        Assert.Null(SaveManager.LoadData<SettingStorage>("map.dat"));
        h.Step(3);
        // The log was not cleared, so this is the first notice plus the new one.
        Assert.Equal(2, Hints());
    }

    [Fact]
    public void AMissingFileYieldsNothingSilently()
    {
        Assert.Null(SaveManager.LoadData<ResStorage>("none.dat"));
        // Not even a warning is logged: a missing file is the normal state before anything has
        // been saved.
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void AWriteCutShortBeforeTheRenameLeavesTheOldFileIntact()
    {
        SaveManager.SaveData(ResManager.MetaResFile, new MetaResStorage { starAmount = 100 });
        // The new record cannot reach its temporary file: the write fails before the rename.
        var tmp = SaveManager.PathOf(ResManager.MetaResFile) + SaveManager.TempSuffix;
        // A directory at the temporary file's path stops the write from creating that file.
        // SaveData passes the failure on to its caller, which is why the call below is wrapped.
        Directory.CreateDirectory(tmp);

        Assert.NotNull(Record.Exception(() => SaveManager.SaveData(ResManager.MetaResFile, new MetaResStorage { starAmount = 5 })));

        Directory.Delete(tmp);
        Assert.Equal(100f, SaveManager.LoadData<MetaResStorage>(ResManager.MetaResFile)!.starAmount);
        // The record is the only file left, so the failed write has not set the good file aside as
        // damaged either.
        Assert.Equal(new[] { ResManager.MetaResFile }, Directory.GetFiles(h.SaveDir).Select(Path.GetFileName));
    }

    [Fact]
    public void QuickStartWritesNothingAndEveryLoadLogsTheLine()
    {
        // Written before the controller exists, so there is a real file that quick start has to
        // ignore.
        SaveManager.SaveData("level.dat", new LevelStorage { highestLevel = 3 });
        var gc = new GameObject("gc").AddComponent<GameController>();
        gc.quickStart = true;
        GameController.instance = gc;
        Log.Clear();

        SaveManager.SaveData("res.dat", new ResStorage { coinAmount = 9 });
        SaveManager.SaveData("level.dat", new LevelStorage { highestLevel = 8 });
        var a = SaveManager.LoadData<LevelStorage>("level.dat");
        var b = SaveManager.LoadData<ResStorage>("res.dat");

        Assert.Null(a);
        Assert.Null(b);
        Assert.False(File.Exists(PathOf("res.dat")));
        // Two loads give two lines; the two saves before them are dropped without adding this one.
        Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "QuickStart mode tries to load data from storage!"));
        gc.quickStart = false;
        // Reads 3 and not 8, which shows that the save made during quick start never reached the
        // file.
        Assert.Equal(3, SaveManager.LoadData<LevelStorage>("level.dat")!.highestLevel);
    }

    /// <summary>
    /// Registers one saver per file in argument order. Each gets its position plus one as the value
    /// to store, so "b.dat" as the second file holds 2, and all of them note their runs in the
    /// shared calls list.
    /// </summary>
    List<FileSaver> Register(List<string> calls, params string[] files)
    {
        var list = files.Select((f, i) => new FileSaver(f, i + 1, calls)).ToList();
        foreach (var s in list) sm.AddSaver(s);
        return list;
    }

    [Fact]
    public void ThePassRunsTheMostRecentSaverFirstAndIgnoresASecondRegistration()
    {
        var calls = new List<string>();
        var savers = Register(calls, "a.dat", "b.dat", "c.dat");
        // Were the repeat accepted, "a.dat" would appear twice or move to the front of the order
        // below.
        sm.AddSaver(savers[0]);

        sm.SaveGame();

        Assert.Equal(new[] { "c.dat", "b.dat", "a.dat" }, calls);
        Assert.Equal(2, SaveManager.LoadData<TestStorage>("b.dat")!.test);
        sm.RemoveSaver(savers[1]);
        // Removing a saver that is no longer registered must do nothing.
        sm.RemoveSaver(savers[1]);
        calls.Clear();
        sm.SaveGame();
        Assert.Equal(new[] { "c.dat", "a.dat" }, calls);
    }

    [Fact]
    public void ThePassStopsAtTheFirstFailureWithOneHintAndLaterFilesUnchanged()
    {
        var calls = new List<string>();
        var savers = Register(calls, "a.dat", "b.dat", "c.dat");
        sm.SaveGame();
        // The first pass has created the files. Setting their write times back to a fixed old
        // moment makes any later rewrite visible without comparing contents.
        foreach (var f in new[] { "a.dat", "b.dat", "c.dat" }) File.SetLastWriteTimeUtc(PathOf(f), new DateTime(2000, 1, 1));
        savers[1].failWith = "磁盘已满";
        calls.Clear();

        sm.SaveGame();

        // The pass runs c, then b, which notes its call before it fails, and a is not reached. So
        // only c gets a new write time.
        Assert.Equal(new[] { "c.dat", "b.dat" }, calls);
        Assert.NotEqual(new DateTime(2000, 1, 1), File.GetLastWriteTimeUtc(PathOf("c.dat")));
        Assert.Equal(new DateTime(2000, 1, 1), File.GetLastWriteTimeUtc(PathOf("b.dat")));
        Assert.Equal(new DateTime(2000, 1, 1), File.GetLastWriteTimeUtc(PathOf("a.dat")));
        Assert.Equal(1, Hints());
        Assert.True(Log.Contains("[hint] 磁盘已满"));
    }

    [Fact]
    public void EmptyAndDestroyedSaversLeaveTheListOnThePass()
    {
        var calls = new List<string>();
        Register(calls, "a.dat");
        var comp = new GameObject("saver").AddComponent<ComponentSaver>();
        sm.AddSaver(comp);
        // Put straight into the list to give the pass an empty entry beside the destroyed one.
        sm.savers.Add(null);
        EngineObject.DestroyImmediate(comp.gameObject);

        sm.SaveGame();

        // Only the file saver is left. The destroyed component's counter can still be read,
        // because the managed object outlives its engine side.
        Assert.Single(sm.savers);
        Assert.Equal(0, comp.saves);
        Assert.Equal(new[] { "a.dat" }, calls);
    }

    [Fact]
    public void WithSavingOffThePassWritesNothing()
    {
        var calls = new List<string>();
        Register(calls, "a.dat");
        sm.needSave = false;
        sm.SaveGame();
        // The savers are not called at all, rather than called with their writes dropped.
        Assert.Empty(calls);
        Assert.Empty(Directory.GetFiles(h.SaveDir));
    }
}
