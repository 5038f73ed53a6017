using System.Collections;

namespace Hordekeep.Engine;

/// <summary>Builds the objects of a scene; may yield (progress 0..1) to spread the work over frames.</summary>
public delegate IEnumerator SceneBuilder(Scene scene);

/// <summary>Scenes by name: a registry of builders, synchronous and background loads, the active scene.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, SceneBuilder> Builders = new(StringComparer.Ordinal);
    private static string? _pendingLoad;
    private static PendingAsync? _async;

    private sealed class PendingAsync
    {
        public required AsyncOperation Operation;
        public required Scene Scene;
        public required IEnumerator Work;
        public bool Built;
    }

    /// <summary>Resolves names that no builder was registered for (level files, for example).</summary>
    public static Func<string, SceneBuilder?>? Resolver { get; set; }

    /// <summary>Raised after the active scene changed: (previous, next).</summary>
    public static event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>Raised after a scene was built and activated.</summary>
    public static event Action<Scene>? sceneLoaded;

    internal static Scene PersistentScene => World.Persistent;

    public static Scene GetActiveScene() => World.Active;

    public static void Register(string name, SceneBuilder builder) => Builders[name] = builder;

    public static void Register(string name, Action<Scene> build) => Builders[name] = scene =>
    {
        build(scene);
        return Enumerable.Empty<object>().GetEnumerator();
    };

    public static bool IsRegistered(string name) => Builders.ContainsKey(name) || Resolver?.Invoke(name) is not null;

    private static SceneBuilder Lookup(string name) =>
        Builders.TryGetValue(name, out var b) ? b
        : Resolver?.Invoke(name) ?? throw new ArgumentException($"No scene named \"{name}\" is known", nameof(name));

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        Lookup(name);
        _pendingLoad = name;
    }

    /// <summary>Builds the scene over the next frames; it replaces the active scene once built (and allowed).</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        var builder = Lookup(name);
        if (_async is not null && !_async.Operation.isDone)
            throw new InvalidOperationException($"Scene \"{_async.Operation.sceneName}\" is still loading");
        var scene = new Scene(name, false);
        var op = new AsyncOperation(name);
        IEnumerator work;
        using (World.BuildInto(scene)) work = builder(scene) ?? Enumerable.Empty<object>().GetEnumerator();
        _async = new PendingAsync { Operation = op, Scene = scene, Work = work };
        return op;
    }

    /// <summary>Loads a scene at once, now, outside the frame loop (tests and start-up).</summary>
    public static void LoadSceneImmediate(string name)
    {
        var scene = new Scene(name, false);
        var builder = Lookup(name);
        using (World.BuildInto(scene))
        {
            var work = builder(scene);
            while (work is not null && work.MoveNext()) { }
        }
        World.SwitchTo(scene);
    }

    /// <summary>End of frame: advance a background load, then perform a requested change.</summary>
    internal static void EndOfFrame()
    {
        if (_async is { } a)
        {
            if (!a.Built)
            {
                // One step of the builder per frame.
                bool more;
                using (World.BuildInto(a.Scene)) more = a.Work.MoveNext();
                if (more && a.Work.Current is float p) a.Operation.progress = Math.Clamp(p, 0f, 1f) * 0.9f;
                if (!more) { a.Built = true; a.Operation.progress = 0.9f; }
            }
            if (a.Built && a.Operation.allowSceneActivation)
            {
                _async = null;
                _pendingLoad = null;
                World.SwitchTo(a.Scene);
                a.Operation.Complete();
                return;
            }
        }
        if (_pendingLoad is { } name)
        {
            _pendingLoad = null;
            LoadSceneImmediate(name);
        }
    }

    internal static void RaiseChanged(Scene previous, Scene next)
    {
        activeSceneChanged?.Invoke(previous, next);
        sceneLoaded?.Invoke(next);
    }

    internal static void Reset()
    {
        _pendingLoad = null;
        _async = null;
        activeSceneChanged = null;
        sceneLoaded = null;
    }

    /// <summary>Forgets every registered builder (tests).</summary>
    public static void ClearRegistry()
    {
        Builders.Clear();
        Resolver = null;
    }
}
