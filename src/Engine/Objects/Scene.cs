namespace Hordekeep.Engine;

/// <summary>A named set of root game objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    // Membership by reference beside the ordered list: a battle makes tens of thousands of roots, and a
    // search of the list for each would make building it quadratic.
    private readonly HashSet<GameObject> _rootSet = new(ReferenceEqualityComparer.Instance);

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
        if (_rootSet.Add(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (!_rootSet.Remove(go)) return;
        // Objects leave soon after they came as a rule (made, then put under a parent): search from the end.
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(roots[i], go)) continue;
            roots.RemoveAt(i);
            return;
        }
    }

    /// <summary>Puts a root at <paramref name="index"/> of the order (clamped), adding it if it was not one.</summary>
    internal void MoveRoot(GameObject go, int index)
    {
        RemoveRoot(go);
        _rootSet.Add(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    internal void ClearRoots()
    {
        roots.Clear();
        _rootSet.Clear();
    }

    public override string ToString() => name;
}
