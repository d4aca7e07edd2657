/*
 * Follows the player's settings from SettingsManager to the file, back through a restart, and on
 * to the engine's mixer, frame rate, quality and window. Start boots the game on a save folder
 * owned by the test, and calling it again is the restart: the old harness is disposed and a new
 * one reads the same folder. Tests that need a particular file put it there before calling Start.
 * Two further tests use no booted game and check the get and set operations by reflection and the
 * clearing of the managers' singletons.
 */
using System.Text;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Framework;

public class SettingsTests : IDisposable
{
    /// <summary>
    /// Owned by the test and not by a harness, so that the files outlive a restart.
    /// </summary>
    readonly string dir = GameHarness.NewSaveDir();
    /// <summary>
    /// Stays null until a test starts the game, which lets the test prepare the folder first.
    /// </summary>
    GameHarness? h;

    public void Dispose()
    {
        h?.Dispose();
        // A folder that is still in use or already gone raises an IOException, and that must not
        // fail a test that has passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Starts the game on the test's save folder and runs its first frame.</summary>
    SettingsManager Start()
    {
        // The managers are reached through static singletons, so the old game has to be torn down
        // before the next one sets them.
        h?.Dispose();
        h = new GameHarness(saveDir: dir);
        h.Step();
        return SettingsManager.instance!;
    }

    string SettingsPath => Path.Combine(dir, SettingsManager.SaveFile);

    static float Db(string group)
    {
        // A group name the mixer does not know fails here, instead of passing as a level of 0.
        Assert.True(AudioMixer.GetFloat(group, out var db));
        return db;
    }

    [Fact]
    public void SettingsPersistAcrossARestartAndReachTheEngine()
    {
        var s = Start();
        s.bgmVolume = 0.5f;
        s.sfxVolume = 0.1f;
        s.isHighFrame = false;
        s.quality = 2;
        s.isLandscape = true;
        s.sensitivity = 0.5f;
        s.hasAwardCodeLevels = true;
        s.SaveData();

        // The variable must be replaced by the new manager, as the old object still holds the
        // values in memory and would prove nothing about the file.
        s = Start();

        Assert.Equal((0.5f, 0.1f, false, 2, true, 0.5f), (s.bgmVolume, s.sfxVolume, s.isHighFrame, s.quality, s.isLandscape, s.sensitivity));
        Assert.True(s.hasAwardCodeLevels);
        Assert.False(s.hasAwardCodeStars);
        Assert.Equal(4f, Player.instance!.stickySpeed);
        // The level is 20 times the base-10 logarithm of the volume: 0.5 gives about -6.0206 and
        // 0.1 gives -20.
        Assert.Equal(-6.0206f, Db(AudioMixer.Music), 3);
        Assert.Equal(-20f, Db(AudioMixer.Sound), 3);
        Assert.Equal(30, Application.targetFrameRate);
        Assert.Equal(2, Application.qualityLevel);
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
    }

    [Fact]
    public void WithoutAFileTheGameStartsAtFullVolumeAndHighFrameRate()
    {
        var s = Start();
        Assert.Equal((1f, 1f, true, 0, false, true), (s.sfxVolume, s.bgmVolume, s.isHighFrame, s.quality, s.isLandscape, s.isDirectlyExchange));
        Assert.Equal(0f, Db(AudioMixer.Music));
        Assert.Equal(90, Application.targetFrameRate);
        Assert.Equal(0, Application.qualityLevel);
        // The settings panel applies the quality and the frame rate at start-up, and each writes the file.
        Assert.True(SaveManager.LoadData<SettingStorage>(SettingsManager.SaveFile) is { sfxVolume: 1f, bgmVolume: 1f, isHighFrame: true, quality: 0 });
        Assert.Contains(s, SaveManager.instance!.savers);
    }

    [Fact]
    public void ADamagedSettingsFileIsSetAsideAndTheGameStartsOnDefaults()
    {
        // The text stops in the middle of a field name, as a half-written file would.
        File.WriteAllBytes(SettingsPath, Encoding.UTF8.GetBytes("{\"$type\":\"SettingStorage\",\"sfxVol"));
        var s = Start();
        Assert.Equal((1f, 1f, true), (s.sfxVolume, s.bgmVolume, s.isHighFrame));
        Assert.True(File.Exists(SettingsPath + SaveManager.CorruptSuffix));
        h!.Step(3);
        Assert.True(Log.Contains("[hint] "));
    }

    [Fact]
    public void DirectExchangeIsOnAfterEveryLoadAndEveryWrite()
    {
        // The file has to say false before the game starts; otherwise a true after loading would
        // show nothing.
        SaveStorageDirectly(new SettingStorage { isDirectlyExchange = false, sfxVolume = 0.3f });
        var s = Start();
        Assert.True(s.isDirectlyExchange);

        s.isDirectlyExchange = false;
        s.SaveData();
        // Saving corrects the live field as well as the written record, so memory and file agree.
        Assert.True(s.isDirectlyExchange);
        Assert.True(SaveManager.LoadData<SettingStorage>(SettingsManager.SaveFile)!.isDirectlyExchange);
    }

    void SaveStorageDirectly(SettingStorage record)
    {
        // No harness is running yet, so the save folder is given through the environment variable.
        // It has to be set before SaveData works out its path.
        Environment.SetEnvironmentVariable("OREGUARD_DATA_DIR", dir);
        SaveManager.SaveData(SettingsManager.SaveFile, record);
    }

    /// <summary>
    /// The logarithm alone would give -120 for 0.000001, so the result is held at a floor of -80.
    /// Zero, negative and NaN volumes have no usable logarithm and get the same floor.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(-0.5f, -80f)]
    [InlineData(float.NaN, -80f)]
    [InlineData(0.000001f, -80f)]
    public void AVolumeBecomesMixerDecibelsAndZeroIsSilence(float volume, float db)
    {
        Assert.Equal(db, SettingsManager.VolumeToDecibels(volume), 3);
    }

    [Fact]
    public void WithSavingOffAVolumeChangeIsStillWritten()
    {
        var s = Start();
        // Start-up has already written this file, so it is removed to make its absence after the
        // pass meaningful. The needSave flag stops the pass only; a direct SaveData on the manager
        // still writes.
        File.Delete(SettingsPath);
        SaveManager.instance!.needSave = false;
        SaveManager.instance.SaveGame();
        Assert.False(File.Exists(SettingsPath));
        s.bgmVolume = 0.2f;
        s.SaveData();
        Assert.Equal(0.2f, SaveManager.LoadData<SettingStorage>(SettingsManager.SaveFile)!.bgmVolume);
    }

    static int Hints() => Log.Entries.Count(e => e.Message.StartsWith("[hint] ", StringComparison.Ordinal));

    [Fact]
    public void AFailedSettingsWriteIsToldOnceWhetherDirectOrInThePass()
    {
        var s = Start();
        File.Delete(SettingsPath);                    // written by the panel at start-up
        Directory.CreateDirectory(SettingsPath);      // the file cannot be replaced
        // Drops the start-up entries so that the counts below belong to the failed write alone.
        Log.Clear();

        s.bgmVolume = 0.4f;
        s.SaveData();
        Assert.Equal(1, Hints());
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(SettingsManager.SaveFile));

        Log.Clear();
        // The same failure reached through the pass must again give one hint, not one from the
        // manager and another from the pass.
        SaveManager.instance!.SaveGame();
        Assert.Equal(1, Hints());
        Assert.Contains(Log.Entries, e => e.Message.StartsWith("Save pass stopped at SettingsManager"));
        // The blocked target is a directory and GetFiles lists files only, so a temporary file
        // left by either attempt would show up here.
        Assert.DoesNotContain(Directory.GetFiles(dir), f => f.EndsWith(".tmp"));
    }

    [Fact]
    public void EveryPreferenceHasItsGetAndSetOperation()
    {
        // DeclaredOnly keeps an inherited member from counting as one of the manager's own
        // operations.
        const System.Reflection.BindingFlags Own = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly;
        string[] preferences =
        {
            "sfxVolume", "bgmVolume", "isHighFrame", "isDirectlyExchange", "quality", "hasAwardCodeStars",
            "hasAwardCodeLevels", "hasAwardCodeRefresh", "sensitivity", "settingsUI", "isLandscape",
        };
        var go = new GameObject("settings");
        var m = go.AddComponent<SettingsManager>();
        foreach (var name in preferences)
        {
            var field = typeof(SettingsManager).GetField(name, Own)!;
            // Only the first letter changes: "sfxVolume" becomes "SfxVolume", which gives
            // GetSfxVolume and SetSfxVolume.
            string op = char.ToUpperInvariant(name[0]) + name[1..];
            var get = typeof(SettingsManager).GetMethod("Get" + op, Own, Type.EmptyTypes);
            var set = typeof(SettingsManager).GetMethod("Set" + op, Own, new[] { field.FieldType });
            Assert.True(get is not null && set is not null, name + " lacks its get or set operation");
            // The value has to match the field's type exactly, since the setter is looked up by
            // that type; a field that is not bool, float or int is taken to hold a GameObject.
            object? value = field.FieldType == typeof(bool) ? true
                : field.FieldType == typeof(float) ? 0.25f
                : field.FieldType == typeof(int) ? 2
                : new GameObject("panel");
            set!.Invoke(m, new[] { value });
            Assert.Equal(value, field.GetValue(m));
            Assert.Equal(value, get!.Invoke(m, null));
        }
    }

    [Theory]
    [InlineData(typeof(SettingsManager))]
    [InlineData(typeof(ScreenManager))]
    [InlineData(typeof(HintManager))]
    [InlineData(typeof(SaveManager))]
    public void AManagerThatIsGoneNoLongerAnswersAsTheSingleton(Type manager)
    {
        // Without a boot no manager exists yet, so the component added below is the one that
        // becomes the singleton.
        h = new GameHarness(boot: false, saveDir: dir);
        var singleton = manager.GetField("instance", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)!;
        var go = new GameObject(manager.Name);
        var component = go.AddComponent(manager);
        Assert.Same(component, singleton.GetValue(null));
        EngineObject.Destroy(go);
        // Destroy is followed by a frame before the check, so that the removal has been carried
        // out.
        h.Step();
        Assert.Null(singleton.GetValue(null));
    }
}
