/*
 * Checks scene.roots by the names it lists: one test takes a single scene through copying,
 * parenting, unparenting, sibling moves and destruction. Each assertion starts from the order left
 * by the steps before it, so steps can't be reordered alone.
 */
namespace Hordekeep.Engine.Tests.Objects;

/// <summary>A scene's roots keep their order and hold each object once, however objects come, move and go.</summary>
public sealed class SceneRootsTests : EngineTest
{
    [Fact]
    public void Roots_keep_their_order_through_copies_parenting_and_sibling_moves()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c = EngineObject.Instantiate(a);
        c.name = "c";
        var scene = a.scene;
        Assert.Equal(new[] { "a", "b", "c" }, Names(scene));

        b.transform.SetParent(a.transform);
        Assert.Equal(new[] { "a", "c" }, Names(scene));
        // Unparenting puts b behind the others, and the second call, on an object already at the
        // root, must not list it twice.
        b.transform.SetParent(null);
        b.transform.SetParent(null);
        Assert.Equal(new[] { "a", "c", "b" }, Names(scene));

        b.transform.SetSiblingIndex(0);
        Assert.Equal(new[] { "b", "a", "c" }, Names(scene));
        Assert.Equal(2, c.transform.GetSiblingIndex());
        c.transform.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "b", "a" }, Names(scene));

        EngineObject.DestroyImmediate(b);
        Assert.Equal(new[] { "c", "a" }, Names(scene));
    }

    private static string[] Names(Scene scene) => scene.roots.Select(r => r.name).ToArray();
}
