/*
 * Works out by reflection which per-frame and trigger methods a behaviour type overrides, so
 * callers can test a flag instead of calling empty base methods. For returns the cached answer for
 * a type, or has Build ask Overrides about each method name.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Hordekeep.Engine;

/// <summary>Which per-frame methods a behaviour type overrides, found once per type.</summary>
internal sealed class LifecycleInfo
{
    private static readonly ConcurrentDictionary<Type, LifecycleInfo> Cache = new();

    public bool HasUpdate, HasFixedUpdate, HasLateUpdate, HasTrigger;
    public bool HasTriggerEnter, HasTriggerStay, HasTriggerExit;

    public static LifecycleInfo For(Type type) => Cache.GetOrAdd(type, Build);

    private static LifecycleInfo Build(Type t)
    {
        var info = new LifecycleInfo
        {
            HasUpdate = Overrides(t, "Update"),
            HasFixedUpdate = Overrides(t, "FixedUpdate"),
            HasLateUpdate = Overrides(t, "LateUpdate"),
            HasTriggerEnter = Overrides(t, "OnTriggerEnter"),
            HasTriggerStay = Overrides(t, "OnTriggerStay"),
            HasTriggerExit = Overrides(t, "OnTriggerExit"),
        };
        info.HasTrigger = info.HasTriggerEnter || info.HasTriggerStay || info.HasTriggerExit;
        return info;
    }

    /// <summary>Whether the type has its own handler for <paramref name="phase"/> (the base ones do nothing).</summary>
    public bool Hears(TriggerPhase phase) => phase switch
    {
        TriggerPhase.Enter => HasTriggerEnter,
        TriggerPhase.Stay => HasTriggerStay,
        _ => HasTriggerExit,
    };

    /// <summary>
    /// Climbs from the type to just below MonoBehaviour, so a class that inherits Update from a
    /// scripted base counts too. The base definition check rejects a method that merely shares the
    /// name, such as one declared with new or with other parameters.
    /// </summary>
    private static bool Overrides(Type t, string method)
    {
        for (var type = t; type is not null && type != typeof(MonoBehaviour); type = type.BaseType)
        {
            var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(MonoBehaviour)) return true;
        }
        return false;
    }
}
