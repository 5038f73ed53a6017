using Game.Battle;
using Hordekeep.Engine;

namespace Core.Managers;

/// <summary>
/// The player's steering: the on-screen stick, the keyboard (WASD and arrows) as a second stick, and
/// a scripted stick that the autopilot drives. The first that is held wins.
/// </summary>
public class InputManager : MonoBehaviour
{
    public Joystick? joystick;

    private bool _scripted;
    private float _scriptedX;
    private float _scriptedY;

    /// <summary>Holds the scripted stick at (x, y) until <see cref="ReleaseScripted"/>; values are clamped to −1 … 1.</summary>
    public void SetScripted(float x, float y)
    {
        _scripted = true;
        _scriptedX = Mathf.Clamp(x, -1f, 1f);
        _scriptedY = Mathf.Clamp(y, -1f, 1f);
    }

    public void ReleaseScripted() => _scripted = false;

    /// <summary>The stick a script set (and whether one is set), as the level reads it.</summary>
    public (bool set, float x, float y) ScriptedStick => (_scripted, _scriptedX, _scriptedY);

    public float GetHorizontal()
    {
        if (joystick is not null && joystick.IsPressed) return joystick.Horizontal;
        var keys = KeyboardStick(Input.keyboardAxis);
        if (keys.X != 0f || keys.Y != 0f) return keys.X;
        return _scripted ? _scriptedX : 0f;
    }

    public float GetVertical()
    {
        if (joystick is not null && joystick.IsPressed) return joystick.Vertical;
        var keys = KeyboardStick(Input.keyboardAxis);
        if (keys.X != 0f || keys.Y != 0f) return keys.Y;
        return _scripted ? _scriptedY : 0f;
    }

    /// <summary>
    /// The keys as a stick: two keys held at once point the leader along the diagonal at the speed of one key,
    /// as the on-screen stick does, never faster.
    /// </summary>
    public static System.Numerics.Vector2 KeyboardStick(System.Numerics.Vector2 keys)
    {
        var v = new System.Numerics.Vector2(Mathf.Clamp(keys.X, -1f, 1f), Mathf.Clamp(keys.Y, -1f, 1f));
        float length = v.Length();
        return length > 1f ? v / length : v;
    }
}
