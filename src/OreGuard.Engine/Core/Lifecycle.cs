/*
 * Switches components on and off and runs their callbacks as it does. Activate wakes a batch and
 * then enables it through Enable; Deactivate passes a batch to Disable. These two keep updateList
 * and fixedList in step with callbacksOn, and Enable also queues the first Start in
 * Runtime.pendingStarts. SafeCall makes the calls and logs their exceptions when
 * Runtime.CatchExceptions is set; otherwise they reach the caller.
 */
using System.Reflection;

namespace OreGuard.Engine;

/// <summary>Runs component callbacks in the engine's order and keeps the per-frame lists.</summary>
internal static class Lifecycle
{
    internal enum Callback { Awake, OnEnable, Start, OnDisable, OnDestroy }

    sealed record TypeInfo(bool Update, bool FixedUpdate);
    static readonly Dictionary<Type, TypeInfo> typeInfo = new();

    internal static readonly SlotList<Component> updateList = new(static c => ref c.updateSlot);
    // Few components have a FixedUpdate: the list keeps their places, so that no component needs a field for it.
    internal static readonly SlotList<Component> fixedList = new();

    static TypeInfo InfoOf(Type t)
    {
        if (typeInfo.TryGetValue(t, out var info)) return info;
        const BindingFlags F = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Reflection finds the most derived version, so a declaring type other than Component
        // means the type or one of its bases overrides the method.
        bool Overrides(string m) => t.GetMethod(m, F, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        info = new TypeInfo(Overrides("Update"), Overrides("FixedUpdate"));
        typeInfo[t] = info;
        return info;
    }

    /// <summary>Components whose objects just became active: Awake for all new ones, then OnEnable.</summary>
    internal static void Activate(List<Component> comps)
    {
        foreach (var c in comps)
        {
            if (c.destroyed || c.awoken) continue;
            // Set before the call, so that a nested activation from inside Awake does not wake the
            // component twice.
            c.awoken = true;
            SafeCall(c, Callback.Awake);
        }
        // A second pass, after the whole batch is awake. The conditions are tested here because an
        // Awake may have destroyed, disabled or deactivated a component in the list.
        foreach (var c in comps)
            if (!c.destroyed && c.enabled && c.gameObject.activeInHierarchy && !c.callbacksOn) Enable(c);
    }

    internal static void Deactivate(List<Component> comps)
    {
        foreach (var c in comps)
            if (c.callbacksOn) Disable(c);
    }

    internal static void Enable(Component c)
    {
        if (c.callbacksOn) return;
        // Changed before OnEnable runs, so a component that is disabled from that callback is
        // taken off the lists again.
        c.callbacksOn = true;
        var info = InfoOf(c.GetType());
        if (info.Update) updateList.Add(c);
        if (info.FixedUpdate) { fixedList.Add(c); c.SetState(EngineObject.FixedListedBit, true); }
        // Switching off and on again does not queue a second Start, as started or startQueued
        // blocks it.
        if (!c.started && !c.startQueued) { c.startQueued = true; Runtime.pendingStarts.Add(c); }
        SafeCall(c, Callback.OnEnable);
    }

    internal static void Disable(Component c)
    {
        if (!c.callbacksOn) return;
        c.callbacksOn = false;
        updateList.Remove(c);
        if (c.GetState(EngineObject.FixedListedBit))
        {
            c.SetState(EngineObject.FixedListedBit, false);
            fixedList.Remove(c);
        }
        SafeCall(c, Callback.OnDisable);
    }

    internal static void SafeCall(Component c, Callback cb)
    {
        try
        {
            switch (cb)
            {
                case Callback.Awake: c.Awake(); break;
                case Callback.OnEnable: c.OnEnable(); break;
                case Callback.Start: c.Start(); break;
                case Callback.OnDisable: c.OnDisable(); break;
                case Callback.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e) when (Runtime.CatchExceptions)
        {
            Log.Error($"{cb} of {c.GetType().Name} on '{c.name}': {e}");
        }
    }

    internal static void Reset()
    {
        // typeInfo stays, as it depends on the types alone.
        updateList.Clear(); fixedList.Clear();
    }
}
