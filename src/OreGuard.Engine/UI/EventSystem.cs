using System.Numerics;

namespace OreGuard.Engine.UI;

/// <summary>
/// Turns pointer input into UI events at the start of each frame. The left button going down over the
/// topmost raycast target sends pointer-down to the nearest down handler at or above it; release sends
/// pointer-up to that handler and a click to the nearest click handler when the pointer comes up over the
/// same one and has not moved more than <see cref="dragThreshold"/> pixels. Moving farther starts a drag on
/// the nearest drag handler at or above the pressed target (so a list can be dragged over its cells).
/// </summary>
public static class EventSystem
{
    /// <summary>Pixels the pointer may move during a press and still click.</summary>
    public static float dragThreshold { get; set; } = 10f;

    static bool wasDown;
    static Vector2 lastPos;
    static readonly PointerEventData data = new();
    static Component? downHandler, clickHandler, dragHandler;
    static bool dragging, eligibleForClick, pressOnUI;
    static int overFrame = -1;
    static Vector2 overPos;
    static bool overResult;

    /// <summary>The selected control (the focused input field, the last pressed button), if any.</summary>
    public static GameObject? currentSelectedGameObject { get; private set; }

    internal static void Tick()
    {
        var pos = Input.mousePosition;
        bool down = Input.GetMouseButton(0);
        // One layout pass a frame keeps every element's transform at its screen place for the frame's code.
        var hover = RaycastNodes(UIWalker.Walk(), pos);
        overFrame = Time.frameCount; overPos = pos; overResult = hover is not null;
        if (down && !wasDown) Press(pos, hover);
        else if (down) Move(pos);
        else if (wasDown) Release(pos, hover);
        wasDown = down;
        lastPos = pos;
    }

    internal static void Reset()
    {
        wasDown = false; lastPos = default;
        downHandler = clickHandler = dragHandler = null;
        dragging = eligibleForClick = pressOnUI = false;
        overFrame = -1; overResult = false;
        currentSelectedGameObject = null;
        Canvas.ResetAll();
        UIText.SetSpriteNames(null); // the data folder may change with the world

    }

    /// <summary>True when the pointer is over a raycast target of the interface, or holds a press that began on one
    /// (so world controls such as the map camera can leave interface drags alone).</summary>
    public static bool IsPointerOverUI()
    {
        if (wasDown && pressOnUI) return true;
        var p = Input.mousePosition;
        if (overFrame != Time.frameCount || overPos != p)
        {
            overFrame = Time.frameCount; overPos = p;
            overResult = Raycast(p) is not null;
        }
        return overResult;
    }

    /// <summary>The topmost raycast target under a screen point: later canvases (sorting order) and later
    /// siblings are on top; inactive objects, groups that do not block and clipped parts are skipped.</summary>
    public static GameObject? Raycast(Vector2 screenPoint) => RaycastNodes(UIWalker.Walk(), screenPoint);

    static GameObject? RaycastNodes(List<UINode> nodes, Vector2 screenPoint)
    {
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (!n.blocksRaycasts || !n.screen.Contains(screenPoint) || !UIWalker.ClipContains(n.clip, screenPoint)) continue;
            foreach (var c in n.rt.gameObject.Components)
                if (c is Graphic g && g.raycastTarget && g.enabled) return n.rt.gameObject;
        }
        return null;
    }

    public static void SetSelectedGameObject(GameObject? go)
    {
        if (currentSelectedGameObject == go) return;
        var old = currentSelectedGameObject;
        currentSelectedGameObject = go;
        if (old is not null && old)
            foreach (var c in old.Components)
                if (c is IDeselectHandler d && c.isActiveAndEnabled) Call(d, static x => x.OnDeselect());
    }

    /// <summary>Forgets the selection without telling the old one (it is ending the edit itself).</summary>
    internal static void ClearSelectionQuietly(GameObject go)
    {
        if (currentSelectedGameObject == go) currentSelectedGameObject = null;
    }

    static void Press(Vector2 pos, GameObject? hit)
    {
        pressOnUI = hit is not null;
        data.position = pos; data.pressPosition = pos; data.delta = Vector2.Zero; data.button = 0;
        data.pointerPressRaycast = hit; data.pointerCurrentRaycast = hit; data.dragging = false;
        downHandler = Find<IPointerDownHandler>(hit);
        clickHandler = Find<IPointerClickHandler>(hit);
        dragHandler = FindDragHandler(hit);
        dragging = false;
        eligibleForClick = true;
        SetSelectedGameObject(Find<Selectable>(hit)?.gameObject);
        if (downHandler is IPointerDownHandler h) Call(h, static x => x.OnPointerDown(data));
    }

    static void Move(Vector2 pos)
    {
        data.delta = pos - lastPos;
        data.position = pos;
        if (!dragging && Vector2.Distance(pos, data.pressPosition) > dragThreshold)
        {
            eligibleForClick = false;
            if (dragHandler is not null && dragHandler)
            {
                dragging = true;
                data.dragging = true;
                if (dragHandler is IBeginDragHandler b) Call(b, static x => x.OnBeginDrag(data));
            }
        }
        if (dragging && data.delta != Vector2.Zero && dragHandler is IDragHandler d && dragHandler) Call(d, static x => x.OnDrag(data));
    }

    static void Release(Vector2 pos, GameObject? hit)
    {
        data.delta = pos - lastPos;
        data.position = pos;
        data.pointerCurrentRaycast = hit;
        if (downHandler is IPointerUpHandler up && downHandler) Call(up, static x => x.OnPointerUp(data));
        else if (downHandler is null && Find<IPointerUpHandler>(data.pointerPressRaycast) is IPointerUpHandler up2) Call(up2, static x => x.OnPointerUp(data));
        if (eligibleForClick && clickHandler is IPointerClickHandler click && clickHandler && Find<IPointerClickHandler>(hit) == clickHandler)
            Call(click, static x => x.OnPointerClick(data));
        if (dragging && dragHandler is IEndDragHandler end && dragHandler) Call(end, static x => x.OnEndDrag(data));
        data.dragging = false;
        dragging = false;
        downHandler = clickHandler = dragHandler = null;
        pressOnUI = false;
    }

    /// <summary>The nearest enabled component of type T at or above <paramref name="start"/>.</summary>
    static Component? Find<T>(GameObject? start) where T : class
    {
        for (var t = start?.transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject.Components)
                if (c is T && c.isActiveAndEnabled) return c;
        return null;
    }

    static Component? FindDragHandler(GameObject? start)
    {
        for (var t = start?.transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject.Components)
            {
                if (c is not IDragHandler || !c.isActiveAndEnabled) continue;
                if (c is EventTrigger et && !et.HandlesDrag) continue;
                return c;
            }
        return null;
    }

    /// <summary>Sends one event to a handler; the sends capture nothing, so a drag allocates nothing per frame.</summary>
    static void Call<T>(T handler, Action<T> send)
    {
        try { send(handler); }
        catch (Exception e) when (Runtime.CatchExceptions) { Log.Error($"UI event handler: {e}"); }
    }
}
