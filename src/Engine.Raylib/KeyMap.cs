/*
 * Builds a table, once per process, that pairs the window library's key codes with the engine's
 * KeyCode values, and the host polls each row every frame. The pairing need not be one to one:
 * both Enter keys map to KeyCode.Return, so a reader that wants distinct codes has to drop repeats
 * itself.
 */
using Raylib_cs;

namespace Hordekeep.Engine.Raylib;

/// <summary>The keys the game listens to, as the window knows them.</summary>
internal static class KeyMap
{
    public static readonly (KeyboardKey key, KeyCode code)[] Keys = Build();

    private static (KeyboardKey, KeyCode)[] Build()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.KpEnter, KeyCode.Return), (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.F1, KeyCode.F1), (KeyboardKey.F2, KeyCode.F2), (KeyboardKey.F3, KeyCode.F3),
            (KeyboardKey.F4, KeyCode.F4), (KeyboardKey.F5, KeyCode.F5), (KeyboardKey.F12, KeyCode.F12),
        };
        // Relies on both enums numbering the digits consecutively: i = 3 pairs KeyboardKey.Zero +
        // 3 with KeyCode.Alpha0 + 3.
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        return list.ToArray();
    }
}
