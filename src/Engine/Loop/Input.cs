using System.Numerics;
using System.Text;

namespace Hordekeep.Engine;

/// <summary>
/// Pointer and keyboard state for the current frame. The mouse stands for the one touch of a phone.
/// Hosts write the raw state before each frame; components read it.
/// </summary>
public static class Input
{
    private static readonly bool[] KeysNow = new bool[(int)KeyCode.Count];
    private static readonly bool[] KeysPrev = new bool[(int)KeyCode.Count];
    private static bool _mouseNow, _mousePrev;
    private static readonly StringBuilder Typed = new();

    /// <summary>Pointer position in screen pixels, origin top-left.</summary>
    public static Vector2 mousePosition { get; private set; }

    public static bool GetMouseButton(int button) => button == 0 && _mouseNow;
    public static bool GetMouseButtonDown(int button) => button == 0 && _mouseNow && !_mousePrev;
    public static bool GetMouseButtonUp(int button) => button == 0 && !_mouseNow && _mousePrev;

    public static bool GetKey(KeyCode key) => KeysNow[(int)key];
    public static bool GetKeyDown(KeyCode key) => KeysNow[(int)key] && !KeysPrev[(int)key];

    /// <summary>Characters typed this frame (for text fields).</summary>
    public static string inputString { get; private set; } = "";

    /// <summary>Keyboard stick: WASD or the arrows, each axis in -1..1.</summary>
    public static Vector2 keyboardAxis
    {
        get
        {
            float x = 0, y = 0;
            if (GetKey(KeyCode.A) || GetKey(KeyCode.LeftArrow)) x -= 1;
            if (GetKey(KeyCode.D) || GetKey(KeyCode.RightArrow)) x += 1;
            if (GetKey(KeyCode.S) || GetKey(KeyCode.DownArrow)) y -= 1;
            if (GetKey(KeyCode.W) || GetKey(KeyCode.UpArrow)) y += 1;
            return new Vector2(x, y);
        }
    }

    /// <summary>Called by the host once per frame, before the frame runs.</summary>
    public static void BeginFrame(Vector2 pointer, bool pointerDown, ReadOnlySpan<KeyCode> keysDown, string typed)
    {
        _mousePrev = _mouseNow;
        _mouseNow = pointerDown;
        mousePosition = pointer;
        Array.Copy(KeysNow, KeysPrev, KeysNow.Length);
        Array.Clear(KeysNow);
        foreach (var k in keysDown) KeysNow[(int)k] = true;
        inputString = typed.Length == 0 ? "" : typed;
    }

    internal static void Reset()
    {
        Array.Clear(KeysNow);
        Array.Clear(KeysPrev);
        _mouseNow = _mousePrev = false;
        mousePosition = default;
        inputString = "";
        Typed.Clear();
    }
}
