/*
 * Carries raylib's input state into the engine's Input. One table, built when the type is first
 * used, pairs engine key codes with raylib keys; Poll walks all of it to report which keys are
 * down, and KeyOf searches it for a single code. Poll then passes on the mouse, the scroll and the
 * text typed since the previous call.
 */
using System.Text;
using OreGuard.Engine;
using Raylib_cs;

namespace OreGuard.Desktop;

/// <summary>Copies the window's keyboard, mouse and typed text into the engine's input each frame.</summary>
public static class InputBridge
{
    static readonly (KeyCode code, KeyboardKey key)[] Map = BuildMap();
    static readonly StringBuilder typed = new();

    static (KeyCode, KeyboardKey)[] BuildMap()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        // Pairs keys by offset, so both enums must number these runs consecutively and in the same
        // order: KeyCode.C is A + 2 and gets KeyboardKey.A + 2.
        for (var k = KeyCode.A; k <= KeyCode.Z; k++) list.Add((k, KeyboardKey.A + (k - KeyCode.A)));
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++) list.Add((k, KeyboardKey.Zero + (k - KeyCode.Alpha0)));
        for (var k = KeyCode.F1; k <= KeyCode.F12; k++) list.Add((k, KeyboardKey.F1 + (k - KeyCode.F1)));
        list.Add((KeyCode.UpArrow, KeyboardKey.Up));
        list.Add((KeyCode.DownArrow, KeyboardKey.Down));
        list.Add((KeyCode.LeftArrow, KeyboardKey.Left));
        list.Add((KeyCode.RightArrow, KeyboardKey.Right));
        list.Add((KeyCode.Space, KeyboardKey.Space));
        list.Add((KeyCode.Return, KeyboardKey.Enter));
        list.Add((KeyCode.Escape, KeyboardKey.Escape));
        list.Add((KeyCode.Backspace, KeyboardKey.Backspace));
        list.Add((KeyCode.Tab, KeyboardKey.Tab));
        list.Add((KeyCode.Delete, KeyboardKey.Delete));
        list.Add((KeyCode.LeftShift, KeyboardKey.LeftShift));
        list.Add((KeyCode.RightShift, KeyboardKey.RightShift));
        list.Add((KeyCode.LeftControl, KeyboardKey.LeftControl));
        list.Add((KeyCode.RightControl, KeyboardKey.RightControl));
        return list.ToArray();
    }

    /// <summary>The raylib key of an engine key code (every code but None and Count has one).</summary>
    public static KeyboardKey? KeyOf(KeyCode code)
    {
        foreach (var (c, k) in Map) if (c == code) return k;
        return null;
    }

    public static void Poll()
    {
        foreach (var (code, key) in Map) Input.SetKey(code, Raylib.IsKeyDown(key));
        Input.SetMouse(Raylib.GetMousePosition(),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Right),
            Raylib.IsMouseButtonDown(MouseButton.Middle));
        Input.SetScroll(Raylib.GetMouseWheelMoveV());
        typed.Clear();
        // Each call takes one code point off raylib's queue and 0 means it is empty, so the loop
        // drains it. Codes below 0x20 are control characters and are dropped; a code point above
        // 0xFFFF becomes two chars.
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch >= 0x20) typed.Append(char.ConvertFromUtf32(ch));
        Input.SetInputString(typed.Length == 0 ? "" : typed.ToString());
    }
}
