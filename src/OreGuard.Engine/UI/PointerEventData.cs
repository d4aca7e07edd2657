using System.Numerics;

namespace OreGuard.Engine.UI;

/// <summary>What a pointer handler is told: positions in screen pixels (origin top-left, y down).</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    /// <summary>0 = left button (the only one the interface uses).</summary>
    public int button;
    /// <summary>The object the pointer went down on (the topmost hit), if any.</summary>
    public GameObject? pointerPressRaycast;
    /// <summary>The topmost hit under the pointer now.</summary>
    public GameObject? pointerCurrentRaycast;
    public bool dragging;
}
