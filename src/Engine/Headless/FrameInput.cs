using System.Numerics;

namespace Hordekeep.Engine.Headless;

/// <summary>
/// Everything one frame took from outside: its time step, the pointer, the keys held, the text typed, the
/// view's size, and what a script did to the level (a start asked for, the stick it set). A run fed the same
/// frames from the same start plays the same.
/// </summary>
public record struct FrameInput
{
    public float Delta;
    public Vector2 Pointer;
    public bool Pressed;
    /// <summary>The keys held, one bit per <see cref="KeyCode"/>.</summary>
    public ulong Keys;
    public string Typed;
    public int Width;
    public int Height;
    /// <summary>A script asked the level to start this frame.</summary>
    public bool ScriptStart;
    /// <summary>A script set the stick this frame, to <see cref="Stick"/>.</summary>
    public bool ScriptStick;
    public Vector2 Stick;

    /// <summary>The input the engine holds now (after the host's read), with <paramref name="delta"/> as the step.</summary>
    public static FrameInput Current(float delta)
    {
        ulong keys = 0;
        for (int k = 1; k < (int)KeyCode.Count; k++)
            if (Input.GetKey((KeyCode)k)) keys |= 1ul << k;
        return new FrameInput
        {
            Delta = delta,
            Pointer = Input.mousePosition,
            Pressed = Input.GetMouseButton(0),
            Keys = keys,
            Typed = Input.inputString,
            Width = Screen.width,
            Height = Screen.height,
        };
    }

    /// <summary>Hands this frame's pointer, keys and text to the engine, as a host does before the frame runs.</summary>
    public readonly void Apply(List<KeyCode> scratch)
    {
        ArgumentNullException.ThrowIfNull(scratch);
        scratch.Clear();
        for (int k = 1; k < (int)KeyCode.Count; k++)
            if ((Keys & (1ul << k)) != 0) scratch.Add((KeyCode)k);
        Screen.width = Width;
        Screen.height = Height;
        Input.BeginFrame(Pointer, Pressed, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(scratch), Typed ?? "");
    }
}
