namespace Hordekeep.Engine.UI;

/// <summary>Routes the pointer to UI elements, top-most first, at the start of each frame.</summary>
public static class EventSystem
{
    internal static void Process() { }

    internal static void Reset() { }
}
