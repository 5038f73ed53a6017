namespace Hordekeep.Engine;

/// <summary>A named set of root game objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, bool activated)
    {
        this.name = name;
        isActivated = activated;
    }

    public string name { get; }

    /// <summary>False while the scene is still being built in the background: its objects sleep.</summary>
    public bool isActivated { get; internal set; }

    public bool isLoaded { get; internal set; } = true;

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    public override string ToString() => name;
}
