using System.Reflection;

namespace OreGuard.Engine;

/// <summary>
/// Plays named states (clips with a length, a loop flag, a speed and timed events), switches between
/// them by transitions on parameters, and raises the clips' events by calling the public method of
/// that name on the components of its object. Everything it plays is data (see data/README.md,
/// "Animation"). Enabled animators on active objects advance once per frame; <see cref="Update"/>
/// advances one by hand.
/// </summary>
public class Animator : Component
{
    public List<AnimatorState> states = new();
    /// <summary>The state entered first and after the object is re-enabled; empty means the first state.</summary>
    public string defaultState = "";
    public List<AnimatorTransition> transitions = new();
    public List<AnimatorParameter> parameters = new();
    /// <summary>Multiplies the playing speed of every state.</summary>
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    struct Param
    {
        public AnimatorParameterType type;
        public float f;
        public int i;
    }

    /// <summary>The methods one event name reaches on one component.</summary>
    sealed class Binding
    {
        public required Component component;
        public Action? plain;
        public Action<string>? withString;
        public Action<float>? withFloat;
        public Action<int>? withInt;
    }

    sealed class RuntimeState
    {
        public required AnimatorState data;
        public required AnimationEvent[] events;
    }

    bool built;
    RuntimeState[] runtimeStates = Array.Empty<RuntimeState>();
    Dictionary<string, int> stateIndex = new();
    Param[] paramValues = Array.Empty<Param>();
    Dictionary<string, int> paramIndex = new();
    Dictionary<string, Binding[]> bindings = new();
    HashSet<string> reportedStates = new();
    int declaredCount;
    int current = -1;
    float stateTime;
    bool endReached;
    int version;
    internal int systemSlot = -1;

    /// <summary>The state playing now, or "" when the animator has no states.</summary>
    public string currentStateName { get { EnsureBuilt(); return current >= 0 ? runtimeStates[current].data.name : ""; } }

    /// <summary>Progress through the current pass of the state, 0 to 1 (for the renderer's motion).</summary>
    public float currentNormalizedTime
    {
        get
        {
            EnsureBuilt();
            if (current < 0) return 0f;
            var s = runtimeStates[current].data;
            if (s.length <= 0f) return 1f;
            if (!s.loop) return MathF.Min(1f, stateTime / s.length);
            return Mathf.Repeat(stateTime, s.length) / s.length;
        }
    }

    protected internal override void Awake()
    {
        built = false;
        runtimeStates = Array.Empty<RuntimeState>();
        stateIndex = new();
        paramValues = Array.Empty<Param>();
        paramIndex = new();
        bindings = new();
        reportedStates = new();
        current = -1;
        systemSlot = -1;
    }

    protected internal override void OnEnable() => AnimatorSystem.Add(this);

    protected internal override void OnDisable()
    {
        AnimatorSystem.Remove(this);
        // Like a fresh copy: the next time the object shows, it starts from its default state.
        if (built) { ResetParameters(); EnterDefault(); }
    }

    void EnsureBuilt()
    {
        if (built) return;
        built = true;
        var list = new List<RuntimeState>();
        stateIndex.Clear();
        foreach (var s in states)
        {
            if (s is null || string.IsNullOrEmpty(s.name)) continue;
            if (stateIndex.ContainsKey(s.name)) { Log.Error($"Animator on '{name}': state '{s.name}' is listed twice; the first is used."); continue; }
            var evs = (s.events ?? new List<AnimationEvent>()).Where(e => e is not null && !string.IsNullOrEmpty(e.function)).ToArray();
            float len = MathF.Max(0f, s.length);
            // An event past the end of the clip would never come round; it fires at the end instead.
            foreach (var e in evs) e.time = Mathf.Clamp(e.time, 0f, len);
            Array.Sort(evs, static (a, b) => a.time.CompareTo(b.time));
            stateIndex[s.name] = list.Count;
            list.Add(new RuntimeState { data = s, events = evs });
        }
        runtimeStates = list.ToArray();
        paramIndex.Clear();
        var ps = new List<Param>();
        foreach (var p in parameters)
        {
            if (p is null || string.IsNullOrEmpty(p.name) || paramIndex.ContainsKey(p.name)) continue;
            paramIndex[p.name] = ps.Count;
            ps.Add(default);
        }
        paramValues = ps.ToArray();
        declaredCount = paramValues.Length;
        ResetParameters();
        EnterDefault();
    }

    void ResetParameters()
    {
        foreach (var p in parameters)
        {
            if (p is null || !paramIndex.TryGetValue(p.name, out var i)) continue;
            paramValues[i] = new Param
            {
                type = p.type,
                f = p.type == AnimatorParameterType.Float ? p.defaultValue : 0f,
                i = p.type switch
                {
                    AnimatorParameterType.Int => (int)p.defaultValue,
                    _ => p.defaultValue != 0f ? 1 : 0,
                },
            };
        }
        // Parameters first set by code (not declared) come after the declared ones and go back to zero.
        for (int i = declaredCount; i < paramValues.Length; i++) { paramValues[i].f = 0f; paramValues[i].i = 0; }
    }

    void EnterDefault()
    {
        int idx = -1;
        if (!string.IsNullOrEmpty(defaultState) && !stateIndex.TryGetValue(defaultState, out idx))
        {
            Log.Error($"Animator on '{name}': default state '{defaultState}' does not exist.");
            idx = -1;
        }
        if (idx < 0 && runtimeStates.Length > 0) idx = 0;
        Enter(idx, 0f);
    }

    void Enter(int index, float normalizedTime)
    {
        current = index;
        version++;
        endReached = false;
        if (index < 0) { stateTime = 0f; return; }
        var s = runtimeStates[index].data;
        stateTime = MathF.Max(0f, normalizedTime) * MathF.Max(0f, s.length);
        if (!s.loop && s.length > 0f && stateTime > s.length) stateTime = s.length;
    }

    // ---- parameters ----

    int ParamSlot(string paramName, AnimatorParameterType type)
    {
        EnsureBuilt();
        if (paramIndex.TryGetValue(paramName, out var i)) return i;
        // A parameter the data did not declare is created on first use.
        i = paramValues.Length;
        Array.Resize(ref paramValues, i + 1);
        paramValues[i] = new Param { type = type };
        paramIndex[paramName] = i;
        return i;
    }

    public void SetBool(string paramName, bool value) { int i = ParamSlot(paramName, AnimatorParameterType.Bool); paramValues[i].i = value ? 1 : 0; }
    public bool GetBool(string paramName) { EnsureBuilt(); return paramIndex.TryGetValue(paramName, out var i) && paramValues[i].i != 0; }
    public void SetFloat(string paramName, float value) { int i = ParamSlot(paramName, AnimatorParameterType.Float); paramValues[i].f = value; }
    public float GetFloat(string paramName) { EnsureBuilt(); return paramIndex.TryGetValue(paramName, out var i) ? paramValues[i].f : 0f; }
    public void SetInteger(string paramName, int value) { int i = ParamSlot(paramName, AnimatorParameterType.Int); paramValues[i].i = value; }
    public int GetInteger(string paramName) { EnsureBuilt(); return paramIndex.TryGetValue(paramName, out var i) ? paramValues[i].i : 0; }
    public void SetTrigger(string paramName) { int i = ParamSlot(paramName, AnimatorParameterType.Trigger); paramValues[i].i = 1; }
    public void ResetTrigger(string paramName) { int i = ParamSlot(paramName, AnimatorParameterType.Trigger); paramValues[i].i = 0; }

    // ---- playing ----

    /// <summary>Jumps to <paramref name="state"/> at <paramref name="normalizedTime"/> (0 is its start; the
    /// same state restarts). There is one layer; <paramref name="layer"/> is accepted for any value.</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        EnsureBuilt();
        if (state is null || !stateIndex.TryGetValue(state, out var idx))
        {
            var key = state ?? "";
            if (reportedStates.Add(key)) Log.Error($"Animator on '{name}': no state '{key}'.");
            return;
        }
        Enter(idx, normalizedTime);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        EnsureBuilt();
        if (current < 0) return new AnimatorStateInfo("", 0f, 0f, false, 1f);
        var s = runtimeStates[current].data;
        float n = s.length > 0f ? stateTime / s.length : 1f;
        if (!s.loop) n = MathF.Min(n, 1f);
        return new AnimatorStateInfo(s.name, n, s.length, s.loop, s.speed);
    }

    public bool HasState(string state) { EnsureBuilt(); return stateIndex.ContainsKey(state); }

    /// <summary>Advances by <paramref name="dt"/> seconds (times <see cref="speed"/> and the state's speed):
    /// raises the events passed, then takes at most one transition.</summary>
    public void Update(float dt)
    {
        EnsureBuilt();
        if (current < 0) return;
        var rs = runtimeStates[current];
        float d = dt * speed * rs.data.speed;
        if (d > 0f && !float.IsInfinity(d)) { if (!Advance(rs, d)) return; }
        Transitions();
    }

    /// <summary>Moves the clock, firing events; false when a callback changed the state or switched us off.</summary>
    bool Advance(RuntimeState rs, float d)
    {
        var s = rs.data;
        float len = s.length;
        float t0 = stateTime;
        int ver = version;
        if (len <= 0f)
        {
            stateTime = t0 + d;
            if (endReached) return true;
            endReached = true;
            return FireRange(rs, 0f, 0f, true, ver);
        }
        if (!s.loop)
        {
            if (endReached) return true;
            float t1 = t0 + d;
            bool end = t1 >= len;
            stateTime = end ? len : t1;
            if (end) endReached = true;
            return FireRange(rs, t0, end ? len : t1, end, ver);
        }
        {
            float t1 = t0 + d;
            stateTime = t1;
            long p0 = (long)MathF.Floor(t0 / len), p1 = (long)MathF.Floor(t1 / len);
            for (long p = p0; p <= p1; p++)
            {
                float a = p == p0 ? t0 - p0 * len : 0f;
                bool full = p != p1;
                float b = full ? len : t1 - p1 * len;
                if (!FireRange(rs, a, b, full, ver)) return false;
            }
            return true;
        }
    }

    /// <summary>Fires events with a ≤ time &lt; b (time ≤ b when <paramref name="closed"/>).</summary>
    bool FireRange(RuntimeState rs, float a, float b, bool closed, int ver)
    {
        var evs = rs.events;
        for (int i = 0; i < evs.Length; i++)
        {
            var e = evs[i];
            if (e.time < a) continue;
            if (closed ? e.time > b : e.time >= b) break;
            Raise(e);
            // A callback that played another state, switched the object off or destroyed it ends this advance.
            if (version != ver || destroyed) return false;
        }
        return true;
    }

    void Raise(AnimationEvent e)
    {
        if (!bindings.TryGetValue(e.function, out var targets))
        {
            targets = Resolve(e.function);
            bindings[e.function] = targets;
            if (targets.Length == 0) Log.Error($"Animator on '{name}': no component has a public method '{e.function}' for the animation event.");
        }
        for (int i = 0; i < targets.Length; i++)
        {
            var b = targets[i];
            if (b.component.destroyed) continue;
            try
            {
                if (b.withString is not null) b.withString(e.stringParameter ?? "");
                else if (b.withFloat is not null) b.withFloat(e.floatParameter);
                else if (b.withInt is not null) b.withInt(e.intParameter);
                else b.plain?.Invoke();
            }
            catch (Exception ex) when (Runtime.CatchExceptions)
            {
                Log.Error($"Animation event {e.function} on '{name}': {ex}");
            }
        }
    }

    static readonly Dictionary<(Type, string), MethodInfo?> methodCache = new();

    Binding[] Resolve(string function)
    {
        var list = new List<Binding>();
        foreach (var c in gameObject.Components)
        {
            if (c.destroyed) continue;
            var mi = FindMethod(c.GetType(), function);
            if (mi is null) continue;
            var b = new Binding { component = c };
            var ps = mi.GetParameters();
            if (ps.Length == 0) b.plain = (Action)Delegate.CreateDelegate(typeof(Action), c, mi);
            else if (ps[0].ParameterType == typeof(string)) b.withString = (Action<string>)Delegate.CreateDelegate(typeof(Action<string>), c, mi);
            else if (ps[0].ParameterType == typeof(float)) b.withFloat = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), c, mi);
            else b.withInt = (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), c, mi);
            list.Add(b);
        }
        return list.ToArray();
    }

    /// <summary>The public instance method taking nothing, or else one string, float or int.</summary>
    static MethodInfo? FindMethod(Type t, string function)
    {
        var key = (t, function);
        if (methodCache.TryGetValue(key, out var found)) return found;
        MethodInfo? plain = null, oneArg = null;
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != function || m.IsGenericMethodDefinition || m.ReturnType != typeof(void)) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) plain = m;
            else if (ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(int)))
                oneArg ??= m;
        }
        found = plain ?? oneArg;
        methodCache[key] = found;
        return found;
    }

    // ---- transitions ----

    void Transitions()
    {
        if (current < 0) return;
        string curName = runtimeStates[current].data.name;
        AnimatorTransition? take = null;
        int takeTo = -1;
        for (int pass = 0; pass < 2 && take is null; pass++)
        {
            for (int i = 0; i < transitions.Count; i++)
            {
                var tr = transitions[i];
                if (tr is null) continue;
                bool any = tr.from == AnimatorTransition.AnyState;
                if (pass == 0 ? !any : any || tr.from != curName) continue;
                if (!stateIndex.TryGetValue(tr.to ?? "", out var to)) continue;
                // "Any" never restarts the state that is already playing.
                if (any && to == current) continue;
                if (!Holds(tr)) continue;
                take = tr; takeTo = to;
                break;
            }
        }
        if (take is null) return;
        foreach (var c in take.conditions)
            if (c is not null && c.mode == AnimatorConditionMode.Trigger && paramIndex.TryGetValue(c.parameter, out var pi)) paramValues[pi].i = 0;
        Enter(takeTo, 0f);
    }

    bool Holds(AnimatorTransition tr)
    {
        if (tr.exitTime is float exit)
        {
            var s = runtimeStates[current].data;
            float n = s.length > 0f ? stateTime / s.length : 1f;
            if (n < exit) return false;
        }
        foreach (var c in tr.conditions)
        {
            if (c is null) continue;
            var p = paramIndex.TryGetValue(c.parameter, out var i) ? paramValues[i] : default;
            float num = p.type == AnimatorParameterType.Float ? p.f : p.i;
            bool ok = c.mode switch
            {
                AnimatorConditionMode.True => p.i != 0,
                AnimatorConditionMode.False => p.i == 0,
                AnimatorConditionMode.Trigger => p.i != 0,
                AnimatorConditionMode.Greater => num > c.threshold,
                AnimatorConditionMode.Less => num < c.threshold,
                AnimatorConditionMode.Equal => num == c.threshold,
                AnimatorConditionMode.NotEqual => num != c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>The frame's advance (scaled or unscaled per <see cref="updateMode"/>).</summary>
    internal void Tick(float dt, float unscaledDt) => Update(updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDt : dt);
}
