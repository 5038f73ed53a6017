using Hordekeep.Engine;

namespace Core.Data;

/// <summary>A bonus level: its scene and the preview the unlock panel shows.</summary>
public sealed class LevelObject
{
    public string LevelName = "";
    /// <summary>Name of a preview video; the game's previews are pictures, so this stays empty.</summary>
    public string? LevelPreviewVideo;
    public Sprite? LevelPreviewSprite;

    public override string ToString() => LevelName;
}
