using Hordekeep.Engine;

namespace Core.Patterns;

/// <summary>The generic singleton base's shared text.</summary>
public static class Singleton
{
    public const string SecondInstanceMessage = "[Singleton] trying to instantiate a second instance of singleton class.";
}

/// <summary>
/// A manager with one registered instance per type. A second one logs an error and stays unregistered.
/// The registered one survives scene loads from its first update on.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "The singleton base is reached as Singleton<T>.Instance by design.")]
public abstract class Singleton<T> : MonoBehaviour where T : Singleton<T>
{
    public const string SecondInstanceMessage = Singleton.SecondInstanceMessage;

    private static readonly SingleInstance<T> Registration = new(SecondInstance.LogError, keepAcrossLoads: true);

    /// <summary>The registered instance, or null when there is none (or it was destroyed).</summary>
    public static T? Instance => Registration.Current;

    public static bool IsInitialized() => Registration.Current is not null;

    protected override void Awake() => Registration.Register((T)this, keepNow: false);

    protected override void Start()
    {
        // Only the registered instance is kept: carrying an unregistered duplicate along would leak it.
        if (Registration.Is((T)this)) DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy() => Registration.Release((T)this);
}
