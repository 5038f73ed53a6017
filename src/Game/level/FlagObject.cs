using Hordekeep.Engine;

namespace Game.Level;

/// <summary>A country flag by name.</summary>
public sealed class FlagObject
{
    public string FlagName = "";
    public Sprite? FlagSprite;
}
