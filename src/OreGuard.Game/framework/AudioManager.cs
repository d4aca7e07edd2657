using System.Collections;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// Plays every sound of the game by its name and runs the background music: one list of tracks per
/// <see cref="GamePhase"/>, picked at random without repeating a management or battle track until the
/// whole list has played. Pauses and resumes the sounds for the level's pause (sparing the music and
/// the sounds started to ignore a pause) and attaches short positional sounds to moving objects.
/// </summary>
public class AudioManager : Component
{
    /// <summary>One named sound: its clip, output group, volume and flags.</summary>
    public sealed class Sound
    {
        public string audioName = "";
        public AudioClip? clip;
        /// <summary>The mixer group: "Music" or "Sound".</summary>
        public string outputGroup = AudioMixer.Sound;
        public float volume = 1f;
        public bool playOnAwake;
        public bool loop;
    }

    /// <summary>The music group: sources routed here are never paused or resumed by the manager.</summary>
    public string mixerBGM = AudioMixer.Music;
    /// <summary>The sound-effects group; every positional sound goes here.</summary>
    public string mixerSound = AudioMixer.Sound;
    /// <summary>The sound tables whose recipes give the clips (effects and tunes).</summary>
    public List<string> soundTables = new() { "sounds", "music" };
    public Pool? audioPool;
    public List<Sound> mainMenuBGMs = new(), managementBGMs = new(), battleBGMs = new(), sounds = new();
    public Dictionary<string, AudioSource> audiosDic = new();
    public static AudioSource? currentMusic;
    public static AudioManager? instance;
    public GameObject? audioSourceFolder;
    public List<GameObject> audioSources = new();
    public List<AudioSource> threeDSoundSources = new();
    public GamePhase currentPhase = GamePhase.MainMenu;
    public List<string> playedManagementBGMs = new(), playedBattleBGMs = new();

    protected override void Awake()
    {
        instance = this;
        currentMusic = null;
        LoadClips();
        if (audioSources.Count == 0) ReloadAudioSources();
        audiosDic.Clear();
        foreach (var go in audioSources)
        {
            var src = go ? go.GetComponent<AudioSource>() : null;
            if (src is null) continue;
            if (!audiosDic.TryAdd(go.name, src)) Log.Warning($"Sound '{go.name}' is listed twice; the first one plays.");
        }
        PlayRandom(mainMenuBGMs, null);
    }

    /// <summary>Synthesises each sound table once per run (the clip library outlives world resets).</summary>
    void LoadClips()
    {
        foreach (var name in soundTables)
        {
            try { AudioClipLibrary.EnsureLoaded(name); }
            catch (DataException e) { Log.Error(e.Message); }
        }
    }

    protected override void Start()
    {
        if (LevelManager.instance is { } lm) lm.OnLevelLoaded += OnLevelLoaded;
    }

    protected override void OnDestroy()
    {
        if (LevelManager.instance is { } lm) lm.OnLevelLoaded -= OnLevelLoaded;
        if (instance == this) instance = null;
    }

    /// <summary>Connects the loaded level's wave manager to the music; the manager goes away with its
    /// level, so nothing unsubscribes.</summary>
    void OnLevelLoaded()
    {
        var em = EnemyManager.instance;
        if (!em.IsAlive()) return;
        em.OnBattleStart += OnBattleStart;
        em.OnBattleEnd += OnBattleEnd;
    }

    /// <summary>Battle music starts unless it already plays.</summary>
    public void OnBattleStart()
    {
        if (currentPhase == GamePhase.Battle) return;
        currentPhase = GamePhase.Battle;
        PlayRandom(battleBGMs, playedBattleBGMs);
    }

    /// <summary>Management music starts unless it already plays.</summary>
    public void OnBattleEnd()
    {
        if (currentPhase == GamePhase.Management) return;
        currentPhase = GamePhase.Management;
        PlayRandom(managementBGMs, playedManagementBGMs);
    }

    protected override void Update()
    {
        if (currentMusic is not null && currentMusic && !currentMusic.isPlaying) PlayPhaseMusic();
    }

    void PlayPhaseMusic()
    {
        switch (currentPhase)
        {
            case GamePhase.MainMenu: PlayRandom(mainMenuBGMs, null); break;
            case GamePhase.Management: PlayRandom(managementBGMs, playedManagementBGMs); break;
            case GamePhase.Battle: PlayRandom(battleBGMs, playedBattleBGMs); break;
        }
    }

    // ---- by name ------------------------------------------------------------------------

    static AudioSource? Find(string name, bool warn)
    {
        var am = instance;
        if (am is not null && am.audiosDic.TryGetValue(name, out var src) && src) return src;
        if (warn) Log.Warning(name + "不存在");
        return null;
    }

    public static void PlayAudio(string name, bool isWait = false)
    {
        var src = Find(name, true);
        if (src is null) return;
        Play(src, name, isWait);
    }

    static void Play(AudioSource src, string name, bool isWait)
    {
        if (!isWait || !src.isPlaying) src.Play();
    }

    /// <summary>Plays the named sound from its beginning.</summary>
    public void PlayAudio(string audioName) => PlayAudio(audioName, false);

    public static void PlayUnpauseAudio(string name, bool isWait = false, bool ignoreTimeScale = true)
    {
        var src = Find(name, true);
        if (src is null) return;
        src.ignoreListenerPause = ignoreTimeScale;
        src.ignoreListenerVolume = ignoreTimeScale;
        Play(src, name, isWait);
    }

    public static void StopAudio(string name)
    {
        var src = Find(name, true);
        if (src is null) return;
        src.Stop();
        src.time = 0f;
    }

    public static void PauseAudio(string name) => Find(name, false)?.Pause();

    // ---- music --------------------------------------------------------------------------

    public void SwitchPhase(GamePhase newPhase)
    {
        if (newPhase == currentPhase) return;
        currentPhase = newPhase;
        PlayPhaseMusic();
    }

    public void RestartGame()
    {
        if (currentMusic is not null && currentMusic)
        {
            StopAudio(currentMusic.name);
            currentMusic.Stop();
            currentMusic.time = 0f;
        }
        currentMusic = null;
        playedManagementBGMs.Clear();
        playedBattleBGMs.Clear();
        currentPhase = GamePhase.Management;
        PlayRandom(managementBGMs, playedManagementBGMs);
    }

    /// <summary>A random track of the list; with a history, none is repeated until all have played.</summary>
    void PlayRandom(List<Sound> bgmList, List<string>? playedList)
    {
        if (bgmList.Count == 0) return;
        if (playedList is not null && playedList.Count >= bgmList.Count) playedList.Clear();
        var candidates = playedList is null ? bgmList : bgmList.FindAll(s => !playedList.Contains(s.audioName));
        if (candidates.Count == 0) candidates = bgmList;
        var pick = candidates[GameRandom.Range(0, candidates.Count)];
        playedList?.Add(pick.audioName);
        if (currentMusic is not null && currentMusic) StopAudio(currentMusic.name);
        currentMusic = null;
        PlayBGM(pick.audioName, false);
    }

    public void PlayBGM(string bgmName, bool isWait)
    {
        var src = Find(bgmName, true);
        if (src is null) return;
        src.Stop();
        src.Play();
        currentMusic = src;
    }

    // ---- pause --------------------------------------------------------------------------

    IEnumerable<AudioSource> AllSources()
    {
        foreach (var s in audiosDic.Values) if (s) yield return s;
        foreach (var s in threeDSoundSources) if (s) yield return s;
    }

    bool Pausable(AudioSource s) => !s.ignoreListenerPause && s.outputGroup != mixerBGM;

    // Sources held by the level's pause: a positional sound among them is still under way.
    readonly HashSet<AudioSource> pausedSources = new();

    public void PauseAllAudio()
    {
        foreach (var s in AllSources())
            if (s.isPlaying && Pausable(s)) { s.Pause(); pausedSources.Add(s); }
    }

    public void ResumeAllAudio()
    {
        foreach (var s in AllSources()) if (!s.isPlaying && Pausable(s)) s.UnPause();
        pausedSources.Clear();
    }

    // ---- positional sounds --------------------------------------------------------------

    public AudioSource? Create3DSound(Transform t, string audioName, float volume = 1f, float minDistance = 0.5f,
        float maxDistance = 10f, bool loop = false, string? outputGroup = null)
    {
        var named = Find(audioName, true);
        if (named is null) return null;
        var src = t.gameObject.AddComponent<AudioSource>();
        src.clip = named.clip;
        src.volume = volume;
        src.loop = loop;
        src.spatialBlend = 1f;
        src.minDistance = minDistance;
        src.maxDistance = maxDistance;
        src.rolloffMode = AudioRolloffMode.Linear;
        src.outputGroup = mixerSound;
        src.Play();
        threeDSoundSources.Add(src);
        StartCoroutine(Remove3DSound(src));
        return src;
    }

    // Waits for the playback itself to end (the source runs on real time, whatever the game speed);
    // a paused source is still under way.
    IEnumerator Remove3DSound(AudioSource src)
    {
        yield return new WaitWhile(() => src && (src.isPlaying || pausedSources.Contains(src)));
        threeDSoundSources.Remove(src);
        pausedSources.Remove(src);
        if (src) Destroy(src);
    }

    /// <summary>Rebuilds the named sound objects from the four lists (music first, then the sounds).</summary>
    public void ReloadAudioSources()
    {
        foreach (var go in audioSources) if (go) DestroyImmediate(go);
        audioSources.Clear();
        var folder = audioSourceFolder ? audioSourceFolder!.transform : transform;
        foreach (var list in new[] { mainMenuBGMs, managementBGMs, battleBGMs, sounds })
            foreach (var s in list)
            {
                var go = new GameObject(s.audioName);
                go.transform.SetParent(folder, false);
                var src = go.AddComponent<AudioSource>();
                src.clip = s.clip ?? AudioClipLibrary.Get(s.audioName);
                src.playOnAwake = s.playOnAwake;
                src.loop = s.loop;
                src.volume = s.volume;
                src.outputGroup = s.outputGroup;
                audioSources.Add(go);
            }
    }
}
