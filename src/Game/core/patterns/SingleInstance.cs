using Hordekeep.Engine;

namespace Core.Patterns;

/// <summary>
/// The one registration behind every manager reached through a static <c>Instance</c>: the first live object
/// registers, a second is treated by its type's <see cref="SecondInstance"/> rule, and an object that was
/// destroyed (or whose scene was unloaded) counts as absent, so the next one takes the place.
/// </summary>
public sealed class SingleInstance<T> where T : MonoBehaviour
{
    private readonly SecondInstance _rule;
    private readonly bool _keepAcrossLoads;
    private T? _registered;

    /// <param name="rule">How a second live instance is treated.</param>
    /// <param name="keepAcrossLoads">The registered object survives scene loads (app-wide managers).</param>
    public SingleInstance(SecondInstance rule, bool keepAcrossLoads)
    {
        _rule = rule;
        _keepAcrossLoads = keepAcrossLoads;
    }

    /// <summary>The registered live instance, or null.</summary>
    public T? Current => (EngineObject?)_registered != null ? _registered : null;

    /// <summary>
    /// Registers <paramref name="candidate"/> when no live instance is registered and returns true; otherwise
    /// applies the rule and returns false, and the caller stops its set-up. Registering it again is harmless.
    /// </summary>
    public bool Register(T candidate, bool keepNow = true)
    {
        if (Current is { } first && !ReferenceEquals(first, candidate))
        {
            switch (_rule)
            {
                case SecondInstance.DestroyItself:
                    EngineObject.Destroy(candidate.gameObject);
                    break;
                case SecondInstance.LogError:
                    Log.Error(Singleton.SecondInstanceMessage);
                    break;
            }
            return false;
        }
        _registered = candidate;
        if (_keepAcrossLoads && keepNow) EngineObject.DontDestroyOnLoad(candidate.gameObject);
        return true;
    }

    /// <summary>Whether <paramref name="candidate"/> is the registered instance.</summary>
    public bool Is(T candidate) => ReferenceEquals(_registered, candidate);

    /// <summary>Clears the registration when <paramref name="candidate"/> holds it (call from its destruction).</summary>
    public void Release(T candidate)
    {
        if (ReferenceEquals(_registered, candidate)) _registered = null;
    }
}
