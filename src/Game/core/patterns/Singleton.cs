using Hordekeep.Engine;

namespace Core.Patterns;

/// <summary>
/// A manager with one registered instance per type. A second one logs an error and stays unregistered.
/// The registered one survives scene loads from its first update on.
/// </summary>
public abstract class Singleton<T> : MonoBehaviour where T : Singleton<T>
{
    public const string SecondInstanceMessage = "[Singleton] trying to instantiate a second instance of singleton class.";

    private static T? instance;

    /// <summary>The registered instance, or null when there is none (or it was destroyed).</summary>
    public static T? Instance
    {
        get => IsInitialized() ? instance : null;
        protected set => instance = value;
    }

    public static bool IsInitialized() => (EngineObject?)instance != null;

    protected override void Awake()
    {
        if (IsInitialized())
        {
            Log.Error(SecondInstanceMessage);
            return;
        }
        instance = (T)this;
    }

    protected override void Start()
    {
        // Only the registered instance is kept: carrying an unregistered duplicate along would leak it.
        if (ReferenceEquals(instance, this)) DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
