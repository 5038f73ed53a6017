namespace Core.Data;

/// <summary>How a bonus level's preview picture is drawn: colours as "#RRGGBB" and one motif.</summary>
public sealed class LevelPreviewStyle
{
    public string sky = "#8FD3FF";
    public string ground = "#6CC24A";
    public string accent = "#FFD23F";
    /// <summary>"coins", "castles", "crowd" or "boss".</summary>
    public string motif = "coins";
}
