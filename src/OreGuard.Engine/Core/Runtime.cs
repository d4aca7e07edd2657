namespace OreGuard.Engine;

/// <summary>
/// The engine loop. One <see cref="Step"/> is one frame: Start of new components → Update →
/// as many physics steps as the scaled time allows (FixedUpdate, then trigger contacts) →
/// routines and delayed calls → animation → tweens → the destroy queue. The backend renders after it.
/// </summary>
public static class Runtime
{
    internal static readonly List<Component> pendingStarts = new();
    static readonly List<EngineObject> destroyQueue = new();
    static readonly Stack<List<Component>> listPool = new();
    static float accumulator;

    /// <summary>Most physics steps one frame may take; the rest of a long frame is dropped.</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>When true (the game), an exception in a callback is logged and the frame goes on;
    /// tests set it false so faults surface.</summary>
    public static bool CatchExceptions { get; set; } = true;

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of real time.</summary>
    public static void Step(float realDeltaSeconds)
    {
        if (realDeltaSeconds < 0) realDeltaSeconds = 0;
        Time.unscaledDeltaTime = realDeltaSeconds;
        Time.unscaledTime += realDeltaSeconds;
        var scaled = MathF.Min(realDeltaSeconds * Time.timeScale, Time.maximumDeltaTime * MathF.Max(Time.timeScale, 1f));
        Time.deltaTime = scaled;
        Time.time += scaled;
        Time.frameCount++;

        Phase(UI.EventSystem.Tick, "UI events");
        Phase(RunStarts, "Start");
        Phase(RunUpdates, "Update");

        if (Time.timeScale > 0f)
        {
            accumulator += scaled;
            int steps = 0;
            while (accumulator >= Time.fixedDeltaTime && steps < MaxFixedStepsPerFrame)
            {
                var step = Time.fixedDeltaTime;
                accumulator -= step;
                steps++;
                Time.fixedTime += step;
                Time.inFixedTimeStep = true;
                Time.deltaTime = step;
                Phase(RunStarts, "Start");
                Phase(RunFixedUpdates, "FixedUpdate");
                Phase(Physics.Step, step, "physics");
                Time.inFixedTimeStep = false;
                Time.deltaTime = scaled;
            }
            if (steps == MaxFixedStepsPerFrame && accumulator > Time.fixedDeltaTime) accumulator = 0f;
        }

        Phase(Coroutines.Tick, "routines");
        Phase(Invokes.Tick, "delayed calls");
        Phase(AnimatorSystem.Tick, Time.deltaTime, Time.unscaledDeltaTime, "animation");
        Phase(AudioSystem.Tick, Time.unscaledDeltaTime, "audio");
        Phase(Tweening.TweenRunner.Tick, Time.deltaTime, Time.unscaledDeltaTime, "tweens");
        Phase(FlushDestroyQueue, "destroy queue");
        Input.EndFrame();
    }

    // Each part of a frame runs on its own: a fault of one (callbacks already catch their own) is
    // logged and the rest of the frame, and the next frames, go on.
    static void Phase(Action run, string what)
    {
        if (!CatchExceptions) { run(); return; }
        try { run(); }
        catch (Exception e) when (e is not OutOfMemoryException) { PhaseFailed(what, e); }
    }

    static void Phase(Action<float> run, float a, string what)
    {
        if (!CatchExceptions) { run(a); return; }
        try { run(a); }
        catch (Exception e) when (e is not OutOfMemoryException) { PhaseFailed(what, e); }
    }

    static void Phase(Action<float, float> run, float a, float b, string what)
    {
        if (!CatchExceptions) { run(a, b); return; }
        try { run(a, b); }
        catch (Exception e) when (e is not OutOfMemoryException) { PhaseFailed(what, e); }
    }

    static void PhaseFailed(string what, Exception e) => Log.Error($"Frame {Time.frameCount}, {what}: {e}");

    /// <summary>Runs frames of a fixed length (tests and tools).</summary>
    public static void Run(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Runs fixed frames until the given game-time span has passed.</summary>
    public static void RunFor(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Run(frames, dt);
    }

    internal static void RunStarts()
    {
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            c.startQueued = false;
            if (c.destroyed || c.started || !c.callbacksOn) continue;
            c.started = true;
            Lifecycle.SafeCall(c, Lifecycle.Callback.Start);
        }
        pendingStarts.Clear();
    }

    static void RunUpdates() => RunEach(Lifecycle.updateList, false);

    static void RunFixedUpdates() => RunEach(Lifecycle.fixedList, true);

    /// <summary>Calls Update (or FixedUpdate) of every started member; members added during the walk wait
    /// for the next one.</summary>
    static void RunEach(SlotList<Component> list, bool fixedStep)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c is null || !c.started) continue;
            try
            {
                if (fixedStep) c.FixedUpdate(); else c.Update();
            }
            catch (Exception e) when (CatchExceptions)
            {
                Log.Error($"{(fixedStep ? "FixedUpdate" : "Update")} of {c.GetType().Name} on '{c.name}': {e}");
            }
        }
        list.Compact();
    }

    internal static void QueueDestroy(EngineObject o) => destroyQueue.Add(o);

    static void FlushDestroyQueue()
    {
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var o = destroyQueue[i];
            o.destroyQueued = false;
            o.DestroyNow();
        }
        destroyQueue.Clear();
    }

    internal static List<Component> TakeList() => listPool.Count > 0 ? listPool.Pop() : new List<Component>();

    internal static void GiveList(List<Component> l) { l.Clear(); listPool.Push(l); }

    /// <summary>Sends an application event to every live component of the loaded scenes.</summary>
    internal static void Broadcast(Action<Component> send)
    {
        var all = new List<Component>();
        foreach (var s in SceneManager.loadedScenes)
            foreach (var r in s.roots) r.CollectInChildren(all, true);
        foreach (var c in all)
        {
            if (c.destroyed || !c.awoken || c is Transform) continue;
            try { send(c); }
            catch (Exception e) when (CatchExceptions) { Log.Error($"Application event on {c.GetType().Name}: {e}"); }
        }
    }

    /// <summary>Forgets the whole world: scenes, lists, clocks and module state (tests, restarts).</summary>
    public static void Reset()
    {
        SceneManager.Reset();
        pendingStarts.Clear();
        destroyQueue.Clear();
        Lifecycle.Reset();
        Coroutines.Reset();
        Invokes.Reset();
        Time.Reset();
        accumulator = 0;
        Input.Reset();
        Physics.Reset();
        AnimatorSystem.Reset();
        AudioSystem.Reset();
        Tweening.TweenRunner.Reset();
        UI.EventSystem.Reset();
        Application.Reset();
        QualitySettings.Reset();
        Camera.ResetAll();
        LayerMask.Reset();
        DataTables.ResetReads();
        UI.UIPictures.Reset();
        WorldReset?.Invoke();
    }

    /// <summary>Raised at the end of <see cref="Reset"/>, once the old world's objects are gone: code
    /// that keeps state in statics resets it here, so that no world sees another's leftovers.</summary>
    public static event Action? WorldReset;
}
