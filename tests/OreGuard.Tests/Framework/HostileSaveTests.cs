/*
 * Feeds damaged save files to a starting game and checks both what becomes of each file and what
 * the game holds afterwards. A good set of saves is made once, on first use, and copied to a new
 * directory for every case, where Edit changes one file. The game then boots on that copy, and its
 * state is read in two rounds, before and after level 1 starts, because starting a level
 * overwrites some of it. The other tests call SaveManager directly, for size caps and for records
 * it must refuse to write.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using OreGuard.Engine;
using OreGuard.Game;
using OreGuard.Tests.World;
using Xunit;

namespace OreGuard.Tests.Framework;

/// <summary>
/// Save files edited by hand, as a curious player or a broken disk makes them: each is checked when it
/// is read, mended where a value can be put right, set aside otherwise, and the game plays on.
/// </summary>
public class HostileSaveTests
{
    /// <summary>
    /// None of these is zero, so a case that expects 0 cannot pass on the saved value, and one that
    /// expects the saved value cannot pass on a reset.
    /// </summary>
    const int CoinsSaved = 250, StarsSaved = 40;
    const float IntegritySaved = 12.5f;

    /// <summary>The files of a level 1 in progress, saved once: a few blocks dug, coins, stars and one
    /// equipped relic. Each case starts from a copy.</summary>
    static readonly Lazy<(string dir, int[] dug)> Good = new(MakeGoodSaves);

    /// <summary>
    /// Plays a real game up to level 1 and saves it through SaveManager, so the cases start from
    /// files in the game's own format. Returns the directory together with the list positions of
    /// the two dug blocks.
    /// </summary>
    static (string, int[]) MakeGoodSaves()
    {
        var dir = GameHarness.NewSaveDir();
        // The directory must outlive the harness, since later cases copy from it, so it is deleted
        // only when the process exits. An IOException at that point is ignored.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(dir, true); } catch (IOException) { } };
        using var h = WorldKit.Boot(saveDir: dir);
        LevelManager.instance!.NewLevel(1);
        Assert.True(h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
        var map = Map.instance!;
        // ToList fixes the choice before the digging starts; a lazy query would be run again on
        // each use and could pick other blocks.
        var dug = map.blocks.Where(b => b && b!.interactable && b is not PreChest).Take(2).ToList();
        foreach (var b in dug) b!.SubHp(1000f);
        h.Step(2);
        // These numbers are set after the last frame and just before saving, so nothing earned or
        // changed by the digging alters what the files hold.
        map.totalIntegrity = IntegritySaved;
        ResManager.instance!.coinAmount = CoinsSaved;
        ResManager.instance.starAmount = StarsSaved;
        var relics = MetaBonusManager.instance!;
        var relic = new BonusUnit(BonusType.林克的大师剑, 0);
        // The same relic goes into the bag and is then equipped, so an intact file gives bag=1 and
        // equips=1.
        relics.bag.Add(relic);
        relics.Equip(relic);
        relics.freeRefresh = 2;
        SaveManager.instance!.SaveGame();
        // Positions are kept rather than block objects, because every later boot builds a map of
        // its own; the dugKept probe looks for null at these positions.
        return (dir, dug.Select(b => map.blocks.IndexOf(b)).ToArray());
    }

    /// <summary>
    /// The invariant culture keeps 12.5 written with a point. A decimal comma would not match the
    /// table and would clash with the comma that separates expectations.
    /// </summary>
    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>What a case reads back from the game after the start, by name.</summary>
    static readonly Dictionary<string, Func<string>> Probes = new()
    {
        ["sfx"] = () => F(SettingsManager.instance!.sfxVolume),
        ["bgm"] = () => F(SettingsManager.instance!.bgmVolume),
        ["quality"] = () => SettingsManager.instance!.quality.ToString(CultureInfo.InvariantCulture),
        ["sensitivity"] = () => F(SettingsManager.instance!.sensitivity),
        ["stickySpeed"] = () => F(Player.instance!.stickySpeed),
        ["coins"] = () => F(ResManager.instance!.coinAmount),
        ["stone"] = () => F(ResManager.instance!.stoneAmount),
        ["stars"] = () => F(ResManager.instance!.starAmount),
        ["starGain"] = () => F(ResManager.instance!.starGain),
        ["highest"] = () => LevelManager.instance!.highestLevel.ToString(CultureInfo.InvariantCulture),
        ["at"] = () => LevelManager.instance!.atLevel.ToString(CultureInfo.InvariantCulture),
        ["bag"] = () => MetaBonusManager.instance!.bag.Count.ToString(CultureInfo.InvariantCulture),
        ["equips"] = () => MetaBonusManager.instance!.equips.Count.ToString(CultureInfo.InvariantCulture),
        ["freeRefresh"] = () => MetaBonusManager.instance!.freeRefresh.ToString(CultureInfo.InvariantCulture),
        ["atStart"] = () =>
        {
            // The fractions of playerLoc are cut off before the conversion, so 3.7 counts as cell
            // 3. The player then has to stand within 0.01 of the resulting point.
            var m = Map.instance!;
            var start = Map.Lo2Po(new Vector3(MathF.Truncate(m.playerLoc.X), 0f, MathF.Truncate(m.playerLoc.Z)));
            return Vector3.Distance(Player.instance!.transform.position, start) < 0.01f ? "yes" : "no";
        },
        ["upright"] = () => Quaternion.Dot(Player.instance!.transform.rotation, Quaternion.Identity) > 0.9999f ? "yes" : "no",
        ["dugKept"] = () => Good.Value.dug.All(i => Map.instance!.blocks[i] is null) ? "yes" : "no",
        ["integrity"] = () => F(Map.instance!.totalIntegrity),
        ["conclusion"] = () => Map.instance!.conclusion.ToString(CultureInfo.InvariantCulture),
        ["combat"] = () => F(EnemyManager.instance!.combatTime),
        ["bagOpened"] = () => MainMenu.instance!.hasOpenBag ? "yes" : "no",
    };

    /// <summary>Probes read right after start-up, before the level starts and sets them.</summary>
    static readonly string[] StartUpProbes = { "at", "highest" };

    /// <summary>
    /// The $id of 2 lets a case name this very relic again through a $ref, for example twice in the
    /// bag, or once in the bag and once among the equips.
    /// </summary>
    const string Relic = "{\"$id\":\"2\",\"type\":7,\"level\":0}";

    /// <summary>file; the edit (member=JSON value, or a whole file); what becomes of the file
    /// (aside, mended, kept); what the game then holds (probe=value, ...).</summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "settings.dat", "sfxVolume=99", "mended", "sfx=1" },
        { "settings.dat", "quality=7", "mended", "quality=2" },
        { "settings.dat", "sensitivity=-1e30", "mended", "sensitivity=0,stickySpeed=1" },
        { "settings.dat", "sensitivity=\"NaN\"", "aside", "sfx=1,sensitivity=0" },
        { "settings.dat", "bgmVolume=1e39", "aside", "bgm=1" },
        { "settings.dat", "quality=\"high\"", "aside", "quality=0" },
        { "res.dat", "coinAmount=\"-Infinity\"", "aside", $"coins=0" },
        { "res.dat", "coinAmount=-5", "mended", "coins=0" },
        { "res.dat", "stoneAmount=null", "aside", "coins=0" },
        { "metaRes.dat", "starAmount=-2", "mended", "stars=0" },
        { "metaRes.dat", "starAmount=1e39", "aside", "stars=0" },
        { "metaRes.dat", "starGain=-7", "mended", $"starGain=0,stars={StarsSaved}" },
        { "level.dat", "highestLevel=-2", "aside", "highest=1,at=-1" },
        { "level.dat", "highestLevel=65536", "aside", "highest=1,at=-1" },
        { "level.dat", "atLevel=0", "aside", "highest=1,at=-1" },
        { "level.dat", "atLevel=12", "aside", "at=-1" },
        { "level.dat", "highestLevel=13", "aside", "highest=1" },
        { "level.dat", "highestLevel=11", "kept", "highest=11,at=1" },
        { "level.dat", "{\"$type\":\"LevelStorage\",\"highestLevel\":2}", "kept", "highest=2,at=-1" },
        { "MetaBonus.dat", "{\"$type\":\"MetaBonusStorage\",\"equips\":[" + string.Join(",", Enumerable.Range(0, 6).Select(k => $"{{\"type\":{k},\"level\":0}}")) + "]}", "aside", "equips=0,bag=0" },
        { "MetaBonus.dat", "{\"$type\":\"MetaBonusStorage\",\"$id\":\"1\",\"bag\":[" + Relic + ",{\"$ref\":\"2\"}]}", "aside", "bag=0" },
        { "MetaBonus.dat", "{\"$type\":\"MetaBonusStorage\",\"$id\":\"1\",\"bag\":{\"$id\":\"3\",\"$values\":[" + Relic + "]},\"equips\":{\"$ref\":\"3\"}}", "aside", "bag=0,equips=0" },
        { "MetaBonus.dat", "{\"$type\":\"MetaBonusStorage\",\"$id\":\"1\",\"bag\":[" + Relic + "],\"shopList\":[{\"$ref\":\"2\"}]}", "aside", "bag=0" },
        { "MetaBonus.dat", "freeRefresh=-2", "mended", "freeRefresh=0,bag=1,equips=1" },
        { "MetaBonus.dat", "curCost=1e39", "aside", "freeRefresh=0,bag=0" },
        { "MetaBonus.dat", "bag=null", "aside", "bag=0,equips=0" },
        { "MetaBonus.dat", "{\"$type\":\"MetaBonusStorage\",\"$id\":\"1\",\"bag\":[" + Relic + "],\"equips\":[{\"$ref\":\"2\"}],\"freeRefresh\":1}", "kept", "bag=1,equips=1,freeRefresh=1" },
        { "player.dat", "position=[1e30,0,6]", "aside", "atStart=yes" },
        { "player.dat", "rotation=[0,0,0,1e39]", "aside", "atStart=yes,upright=yes" },
        { "player.dat", "position=[-50,-1000,6]", "aside", "atStart=yes" },
        { "player.dat", "position=[1,2]", "aside", "atStart=yes" },
        { "player.dat", "rotation=[0,0,0,0]", "aside", "atStart=yes" },
        { "player.dat", "rotation=[0,0,0,2]", "mended", "atStart=yes,upright=yes" },
        { "map.dat", "blockAvailables=null", "aside", "dugKept=no,integrity=0" },
        { "map.dat", "conclusion=7", "aside", "dugKept=no,conclusion=-1" },
        { "map.dat", "totalIntegrity=-2", "mended", "dugKept=yes,integrity=0" },
        { "map.dat", "blockAvailables=[true,false,true]", "aside", "dugKept=no" },
        { "map.dat", "chunkAvailables=\"x\"", "aside", "dugKept=no" },
        { "map.dat", "totalIntegrity=1e39", "aside", "integrity=0" },
        { "map.dat", "cstrStorages/0/properties=null", "aside", "dugKept=no" },
        { "map.dat", "cstrStorages/1=null", "aside", "dugKept=no" },
        { "map.dat", "cstrStorages/0/curUnit=999", "aside", "dugKept=no" },
        { "map.dat", "cstrStorages=null", "aside", "dugKept=no" },
        { "enemy.dat", "waveCounter=-0.01", "kept", "dugKept=yes" },     // saved between the countdown passing 0 and the wave
        { "main.dat", "hasBagUI=7", "aside", "bagOpened=no" },
        { "main.dat", "hasBagUI=true", "kept", "bagOpened=yes" },
        { "enemy.dat", "combatTime=-3", "mended", "combat=0" },
        { "enemy.dat", "enemies=null", "aside", "dugKept=yes" },
        { "enemy.dat", "enemies=[{\"type\":99,\"hp\":5}]", "aside", "dugKept=yes" },
        { "enemy.dat", "enemies=[{\"type\":0,\"hp\":5,\"position\":{\"X\":-50,\"Y\":0,\"Z\":3}}]", "aside", "dugKept=yes" },
        { "enemy.dat", "enemies=[{\"type\":0,\"hp\":5,\"position\":{\"X\":3,\"Y\":0,\"Z\":1e39}}]", "aside", "dugKept=yes" },
    };

    /// <summary>Writes a whole file, or sets one member: a path of member names and list indices
    /// ("cstrStorages/0/totalCost") to a JSON value.</summary>
    static void Edit(string path, string edit)
    {
        // An edit that opens with a brace replaces the whole file. Any other edit names a member
        // first, so braces inside its value do not matter.
        if (edit.StartsWith('{')) { File.WriteAllText(path, edit); return; }
        // Only the first equals sign splits the edit; the rest belongs to the value.
        int eq = edit.IndexOf('=');
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        var steps = edit[..eq].Split('/');
        JsonNode at = root;
        // A shared list is written as { "$id", "$values": [...] }.
        static JsonNode Inside(JsonNode n) => n is JsonObject o && o["$values"] is { } v ? v : n;
        // Stops one step short of the end, since the parent is needed to set the member. For
        // cstrStorages/0/curUnit=999 it walks to entry 0 of the list, and curUnit is then set on
        // that entry.
        for (int i = 0; i < steps.Length - 1; i++)
            at = int.TryParse(steps[i], out var k) ? Inside(at)[k]! : at[steps[i]]!;
        // The text null parses to a null reference, which is written back as JSON null. A number
        // such as 1e39 is valid JSON although it lies beyond the range of a float, about 3.4e38,
        // so it reaches the game's reader unchanged.
        var value = JsonNode.Parse(edit[(eq + 1)..]);
        if (int.TryParse(steps[^1], out var last)) Inside(at)[last] = value;
        else at[steps[^1]] = value;
        File.WriteAllText(path, root.ToJsonString());
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AHostileRecordIsMendedOrSetAsideAndTheGamePlaysOn(string file, string edit, string outcome, string expected)
    {
        var dir = GameHarness.NewSaveDir();
        try
        {
            GameHarness.CopyDirectory(Good.Value.dir, dir);
            var path = Path.Combine(dir, file);
            Edit(path, edit);
            // Read after the edit, so the later comparisons are with the damaged bytes and not
            // with the good file.
            var content = File.ReadAllBytes(path);

            // Turns "sfx=1,sensitivity=0" into two pairs of probe and value, each cut at its first
            // equals sign.
            var expectations = expected.Split(',').Select(p => (probe: p[..p.IndexOf('=')], value: p[(p.IndexOf('=') + 1)..])).ToList();
            // Checks only the expectations that belong to the given moment. The probes at and
            // highest are read at start-up, because a refused level file gives at=-1, which would
            // be lost once level 1 starts.
            void Expect(bool atStartUp)
            {
                foreach (var (probe, value) in expectations.Where(e => StartUpProbes.Contains(e.probe) == atStartUp))
                    Assert.True(value == Probes[probe](), $"{probe} is {Probes[probe]()}, not {value}");
            }

            // Declared inside the try block, so the harness is disposed before the finally block
            // deletes the directory it works in.
            using var h = WorldKit.Boot(saveDir: dir);
            Expect(atStartUp: true);
            var lm = LevelManager.instance!;
            // Continues only if the level record survived and says level 1; otherwise a new level
            // starts. With highestLevel=2 and no atLevel, for example, atLevel is -1 and the new
            // level is taken.
            if (lm.atLevel == 1) lm.ContinueLevel(1); else lm.NewLevel(1);
            Assert.True(h.RunUntil(() => GameController.gameState == GameState.Playing, 5f), "the level did not start");
            Expect(atStartUp: false);
            // Gathered after the level has started, so warnings about records read at that stage
            // are included. Filtering by file name leaves out warnings about other files.
            var about = Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains(file)).ToList();
            switch (outcome)
            {
                case "aside":
                    // The settings panel writes its file afresh at start-up; any other file stays away.
                    if (file == SettingsManager.SaveFile) Assert.NotEqual(content, File.ReadAllBytes(path));
                    else Assert.False(File.Exists(path), "the file was left in place");
                    // The copy set aside must match the damaged file byte for byte, so its content
                    // is still there to look into.
                    Assert.Equal(content, File.ReadAllBytes(path + SaveManager.CorruptSuffix));
                    Assert.Contains(about, e => e.Message.Contains("moved aside"));
                    break;
                case "mended":
                    Assert.True(File.Exists(path));
                    // A mended value must leave a warning that names the file, while the file
                    // itself stays in place.
                    Assert.NotEmpty(about);
                    Assert.DoesNotContain(about, e => e.Message.Contains("moved aside"));
                    break;
                default:
                    // Reached for kept: the record is unusual but valid, so it loads without a
                    // warning. An example is waveCounter=-0.01, which the game can save itself.
                    Assert.True(File.Exists(path));
                    Assert.Empty(about);
                    break;
            }

            // One second later the avatar walks and the frames run.
            var before = Player.instance!.transform.position;
            int frames = Time.frameCount;
            h.SetAxes(1f, 0f);
            h.RunFor(1f);
            h.ReleaseAxes();
            var after = Player.instance.transform.position;
            Assert.True(after.X > before.X + 0.2f, $"the avatar did not walk ({before} to {after})");
            // The walking check fails on NaN but would accept positive infinity in X, and it says
            // nothing of Y and Z, so all three are tested here.
            Assert.True(float.IsFinite(after.X) && float.IsFinite(after.Y) && float.IsFinite(after.Z));
            // One second has to bring at least 60 new frames, which shows that the loop kept
            // running.
            Assert.True(Time.frameCount >= frames + 60);
            // Only a file set aside calls for a notice to the player; it is looked for in the log,
            // where hints carry this prefix.
            if (outcome == "aside") Assert.True(Log.Contains("[hint] " + SaveManager.DamagedNotice([file])), "no notice");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AFileBeyondItsCapIsSetAsideUnread()
    {
        // The game is not booted, so the SaveManager is added by hand and the only load is the one
        // made below.
        using var h = new GameHarness(boot: false);
        new GameObject("save").AddComponent<SaveManager>();
        // A well-formed settings record padded to 50 MB: were it read, it would load.
        var path = SaveManager.PathOf(SettingsManager.SaveFile);
        using (var f = File.Create(path))
        {
            f.Write(Encoding.UTF8.GetBytes("{\"$type\":\"SettingStorage\",\"quality\":2"));
            // The padding is spaces, which JSON allows between tokens, so only the size can be the
            // reason for refusal. It is written as 50 blocks of 1,048,576 bytes to avoid one huge
            // array.
            var blanks = new byte[1 << 20];
            Array.Fill(blanks, (byte)' ');
            for (int i = 0; i < 50; i++) f.Write(blanks);
            f.Write(Encoding.UTF8.GetBytes("}"));
        }

        Assert.Null(SaveManager.LoadData<SettingStorage>(SettingsManager.SaveFile));

        Assert.False(File.Exists(path));
        // 50L << 20 is 52,428,800 bytes, the padding alone; the record's own text makes the file
        // longer, so a complete move passes and a shortened copy fails.
        Assert.True(new FileInfo(path + SaveManager.CorruptSuffix).Length > 50L << 20);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("more than the 65536"));
    }

    [Fact]
    public void EveryRecordHasACapOfAFewMegabytesAndAnExtensionSharesItsBasesCap()
    {
        // Covers all the listed record types, so a new one needs a cap between 1,024 bytes and 16
        // MiB (16,777,216 bytes).
        Assert.All(SaveManager.RecordTypes, t => Assert.InRange(SaveManager.FileCap(t), 1024, 16L << 20));
        Assert.Equal(SaveManager.FileCap(typeof(MapStorage)), SaveManager.FileCap(typeof(EndlessMapStorage)));
        // This is the 65536 that the oversize warning quotes in the test above, so the two change
        // together.
        Assert.Equal(64 * 1024, SaveManager.FileCap(typeof(SettingStorage)));
    }

    /// <summary>
    /// Each record has one bad number, covering NaN and both infinities, in a plain field as well
    /// as inside a position.
    /// </summary>
    public static TheoryData<string, ISaveable> NotFinite => new()
    {
        { "settings.dat", new SettingStorage { sfxVolume = float.NaN } },
        { "res.dat", new ResStorage { coinAmount = float.NegativeInfinity } },
        { "player.dat", PlayerStorage.From(new Vector3(float.PositiveInfinity, 0f, 0f), Quaternion.Identity) },
    };

    [Theory]
    [MemberData(nameof(NotFinite))]
    public void ARecordHoldingANumberThatIsNotFiniteIsNotWrittenAndTheLastGoodFileStays(string file, ISaveable record)
    {
        using var h = new GameHarness(boot: false);
        // A small TestStorage is saved under the case's file name to act as the last good file;
        // only its bytes matter, as it is not loaded again.
        SaveManager.SaveData(file, new TestStorage { test = 5 });
        var good = File.ReadAllBytes(SaveManager.PathOf(file));

        var e = Assert.Throws<InvalidDataException>(() => SaveManager.SaveData(file, record));

        Assert.Contains(file, e.Message);
        Assert.Equal(good, File.ReadAllBytes(SaveManager.PathOf(file)));
        // The directory must hold just the good file, so a refused save may not leave a partial or
        // temporary file beside it.
        Assert.Equal(new[] { file }, Directory.GetFiles(h.SaveDir).Select(Path.GetFileName));
    }

    [Fact]
    public void ARecordBeyondItsCapIsNotWritten()
    {
        using var h = new GameHarness(boot: false);
        var rec = new MetaBonusStorage();
        // 150,000 relics push the serialized record beyond its cap, though each entry is valid, so
        // size is the only ground for refusal.
        for (int i = 0; i < 150_000; i++) rec.bag.Add(new BonusUnit(BonusType.石头之灵, 0));

        var e = Assert.Throws<InvalidDataException>(() => SaveManager.SaveData(MetaBonusManager.SaveFile, rec));

        Assert.Contains("cap", e.Message);
        // With no earlier save, a refused write must leave the directory empty.
        Assert.Empty(Directory.GetFiles(h.SaveDir));
    }
}
