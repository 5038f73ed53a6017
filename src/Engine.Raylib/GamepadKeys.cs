using Hordekeep.Engine;
using Raylib_cs;

namespace Hordekeep.Engine.Raylib;

/// <summary>
/// The first gamepad, when one is plugged in, reads as the keyboard the game already knows: the left stick
/// and the pad as the arrow keys (so it steers), the lower face button as Enter, Start or the right face
/// button as Escape (pause, back).
/// </summary>
internal static class GamepadKeys
{
    /// <summary>How far the stick must lean before it counts as a press.</summary>
    public const float DeadZone = 0.35f;

    public static void Add(List<KeyCode> keys)
    {
        if (!Raylib_cs.Raylib.IsGamepadAvailable(0)) return;
        float x = Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        float y = Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        if (x < -DeadZone) Add(keys, KeyCode.LeftArrow);
        if (x > DeadZone) Add(keys, KeyCode.RightArrow);
        if (y < -DeadZone) Add(keys, KeyCode.UpArrow);
        if (y > DeadZone) Add(keys, KeyCode.DownArrow);
        if (Down(GamepadButton.LeftFaceLeft)) Add(keys, KeyCode.LeftArrow);
        if (Down(GamepadButton.LeftFaceRight)) Add(keys, KeyCode.RightArrow);
        if (Down(GamepadButton.LeftFaceUp)) Add(keys, KeyCode.UpArrow);
        if (Down(GamepadButton.LeftFaceDown)) Add(keys, KeyCode.DownArrow);
        if (Down(GamepadButton.RightFaceDown)) Add(keys, KeyCode.Return);
        if (Down(GamepadButton.MiddleRight) || Down(GamepadButton.RightFaceRight)) Add(keys, KeyCode.Escape);
    }

    private static bool Down(GamepadButton button) => Raylib_cs.Raylib.IsGamepadButtonDown(0, button);

    private static void Add(List<KeyCode> keys, KeyCode code)
    {
        if (!keys.Contains(code)) keys.Add(code);
    }
}
