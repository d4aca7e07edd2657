using System.Numerics;

namespace OreGuard.Engine;

/// <summary>
/// Keys, pointer and axes. The backend (or a test) writes the state before each frame; game code reads it.
/// Screen coordinates are pixels with the origin at the top-left corner and y growing downwards.
/// </summary>
public static class Input
{
    static readonly bool[] keys = new bool[(int)KeyCode.Count];
    static readonly bool[] prevKeys = new bool[(int)KeyCode.Count];
    static readonly bool[] buttons = new bool[3];
    static readonly bool[] prevButtons = new bool[3];
    static readonly Dictionary<string, float> axisOverride = new();

    public static Vector2 mousePosition { get; private set; }
    public static Vector2 mouseScrollDelta { get; private set; }
    /// <summary>Text typed this frame (for input fields).</summary>
    public static string inputString { get; private set; } = "";

    /// <summary>The on-screen joystick's deflection, each axis in [-1, 1]; written by the joystick widget.</summary>
    public static Vector2 joystick { get; set; }

    public static bool GetKey(KeyCode k) => keys[(int)k];
    public static bool GetKeyDown(KeyCode k) => keys[(int)k] && !prevKeys[(int)k];
    public static bool GetKeyUp(KeyCode k) => !keys[(int)k] && prevKeys[(int)k];
    public static bool anyKey { get { foreach (var k in keys) if (k) return true; return buttons[0] || buttons[1] || buttons[2]; } }

    public static bool GetMouseButton(int b) => buttons[b];
    public static bool GetMouseButtonDown(int b) => buttons[b] && !prevButtons[b];
    public static bool GetMouseButtonUp(int b) => !buttons[b] && prevButtons[b];

    /// <summary>"Horizontal" and "Vertical": an injected value if set, else keys (WASD, arrows), else the joystick.</summary>
    public static float GetAxis(string axis) => GetAxisRaw(axis);

    public static float GetAxisRaw(string axis)
    {
        if (axisOverride.TryGetValue(axis, out var v)) return v;
        switch (axis)
        {
            case "Horizontal":
            {
                float k = (keys[(int)KeyCode.D] || keys[(int)KeyCode.RightArrow] ? 1 : 0) - (keys[(int)KeyCode.A] || keys[(int)KeyCode.LeftArrow] ? 1 : 0);
                return k != 0 ? k : Math.Clamp(joystick.X, -1f, 1f);
            }
            case "Vertical":
            {
                float k = (keys[(int)KeyCode.W] || keys[(int)KeyCode.UpArrow] ? 1 : 0) - (keys[(int)KeyCode.S] || keys[(int)KeyCode.DownArrow] ? 1 : 0);
                return k != 0 ? k : Math.Clamp(joystick.Y, -1f, 1f);
            }
            case "Mouse ScrollWheel": return mouseScrollDelta.Y;
            default: return 0f;
        }
    }

    // ---- written by the backend or by tests ----

    public static void SetKey(KeyCode k, bool down) => keys[(int)k] = down;

    public static void SetMouse(Vector2 position, bool left, bool right = false, bool middle = false)
    {
        mousePosition = position;
        buttons[0] = left; buttons[1] = right; buttons[2] = middle;
    }

    public static void SetScroll(Vector2 delta) => mouseScrollDelta = delta;

    public static void SetInputString(string s) => inputString = s;

    /// <summary>Forces an axis value (tests); null gives the axis back to keys and joystick.</summary>
    public static void SetAxis(string axis, float? value)
    {
        if (value is null) axisOverride.Remove(axis);
        else axisOverride[axis] = value.Value;
    }

    internal static void EndFrame()
    {
        Array.Copy(keys, prevKeys, keys.Length);
        Array.Copy(buttons, prevButtons, buttons.Length);
        mouseScrollDelta = Vector2.Zero;
        inputString = "";
    }

    internal static void Reset()
    {
        Array.Clear(keys); Array.Clear(prevKeys); Array.Clear(buttons); Array.Clear(prevButtons);
        axisOverride.Clear();
        mousePosition = default; mouseScrollDelta = default; joystick = default; inputString = "";
    }
}
