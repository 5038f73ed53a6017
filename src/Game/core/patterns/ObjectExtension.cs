using Hordekeep.Engine;

namespace Core.Patterns;

public static class ObjectExtension
{
    /// <summary>The identity of an item, castle stats record or castle in the progress store: its name.</summary>
    public static string GetID(this EngineObject obj) => obj.name;
}
