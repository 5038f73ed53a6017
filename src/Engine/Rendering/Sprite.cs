namespace Hordekeep.Engine;

/// <summary>A picture for the UI: a texture (or a plain rectangle when there is none).</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D? texture)
    {
        this.name = name;
        this.texture = texture;
    }

    public string name { get; }
    public Texture2D? texture { get; }

    public override string ToString() => name;
}
