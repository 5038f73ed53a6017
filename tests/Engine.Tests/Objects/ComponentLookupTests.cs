/*
 * Asks for components before and after each change that could make a remembered answer wrong. A
 * lookup that finds nothing is made before the component is added, so that misses are tested as
 * well as hits. The object and its copy are then changed separately, and each must keep answering
 * for its own components.
 */
using System.Numerics;

namespace Hordekeep.Engine.Tests.Objects;

/// <summary>Component lookups remember their last answers; adding, destroying and copying must never leave one stale.</summary>
public sealed class ComponentLookupTests : EngineTest
{
    /// <summary>
    /// Two unrelated types, so that an answer for one can be caught standing in for the other.
    /// </summary>
    private sealed class Marker : MonoBehaviour { }
    private sealed class Other : MonoBehaviour { }

    [Fact]
    public void Lookups_follow_components_added_destroyed_and_copied()
    {
        var go = new GameObject("a");
        Assert.Null(go.GetComponent<Marker>());
        Assert.Null(go.GetComponent<Other>());

        var marker = go.AddComponent<Marker>();
        Assert.Same(marker, go.GetComponent<Marker>());
        Assert.Null(go.GetComponent<Other>());
        Assert.NotNull(go.GetComponent<Transform>());

        var copy = EngineObject.Instantiate(go);
        Assert.NotSame(marker, copy.GetComponent<Marker>());
        Assert.Same(copy, copy.GetComponent<Marker>()!.gameObject);

        EngineObject.Destroy(marker);
        Assert.Same(marker, go.GetComponent<Marker>()); // gone at the end of the frame
        Frames(1);
        Assert.Null(go.GetComponent<Marker>());

        var other = go.AddComponent<Other>();
        Assert.Same(other, go.GetComponent<Other>());
        // Unlike Destroy, this takes effect at once, so the lookup has to change with no frame in
        // between.
        EngineObject.DestroyImmediate(other);
        Assert.Null(go.GetComponent<Other>());
        Assert.NotNull(copy.GetComponent<Marker>());
    }
}
