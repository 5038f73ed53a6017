/*
 * Exercises an object pool and two ways of keeping one registered instance of a component, using
 * real engine objects. The pool tests each build their own pool from an inactive template, take
 * objects with Get and hand them back with Put. The instance tests create two components in a row,
 * then load a scene and destroy the survivor to see who stays registered at each point. Keeper
 * shares one static holder, which the theory replaces before it creates any Keeper.
 */
using System.Numerics;
using Core.Patterns;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.CoreTests;

public sealed class PatternTests : CoreTest
{
    private sealed class Splat : PoolObject { }

    private sealed class Director : Singleton<Director> { }

    private static ObjectPool<Splat> MakePool()
    {
        var template = new GameObject("Splat").AddComponent<Splat>();
        // The template is inactive, so the active state the tests see on a handed-out object has
        // to come from Get.
        template.gameObject.SetActive(false);
        return new ObjectPool<Splat>(template);
    }

    [Fact]
    public void An_empty_pool_grows_on_demand()
    {
        var pool = MakePool();
        var at = new Vector3(3, 0, 4);
        var a = pool.Get(at, Quaternion.Identity);
        var b = pool.Get();
        Assert.NotSame(a, b);
        Assert.True(a.gameObject.activeSelf && b.gameObject.activeSelf);
        Assert.Equal(at, a.transform.position);
        Assert.True(a.isInitialized);
        // Count covers only objects waiting in the pool: both were made on demand and are out, so
        // it is still 0.
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void A_returned_object_is_reset_and_handed_out_last()
    {
        var pool = MakePool();
        pool.Fill(2);
        var parent = new GameObject("Leader").transform;
        parent.position = new Vector3(10, 0, 0);

        // The position is meant in world space: under a parent at x = 10, a local reading would
        // put the object at x = 22.
        var used = pool.Get(parent, new Vector3(12, 1, 0), Mathf.Euler(0, 90, 0));
        Assert.Same(parent, used.transform.parent);
        Assert.Equal(new Vector3(12, 1, 0), used.transform.position);

        used.Put();
        used.Put(); // a second hand-back must not queue it twice
        Assert.Null(used.transform.parent);
        Assert.Equal(Vector3.Zero, used.transform.position);
        Assert.Equal(Quaternion.Identity, used.transform.rotation);
        Assert.False(used.gameObject.activeSelf);
        // Fill made 2, Get took one and Put brought it back: 1 + 1 = 2. Queueing it twice would
        // give 3.
        Assert.Equal(2, pool.Count);

        // The pool is first in, first out: the untouched object comes first, then the returned
        // one. The third Get finds the pool empty and must build another object.
        var next = pool.Get();
        Assert.NotSame(used, next);
        Assert.Same(used, pool.Get());
        Assert.NotSame(used, pool.Get());
    }

    [Fact]
    public void Initialising_a_pooled_object_twice_fails()
    {
        var obj = MakePool().Get();
        // Get has already initialised the object, so any further call throws, whatever callback it
        // brings.
        var e = Assert.Throws<InvalidOperationException>(() => obj.Initialize(() => { }));
        Assert.Equal("Attempt to reinitialize an initialized object", e.Message);
    }

    [Fact]
    public void A_second_singleton_logs_and_the_first_stays_registered_across_loads()
    {
        SceneManager.Register("Next", _ => { });
        var first = new GameObject("A").AddComponent<Director>();
        var second = new GameObject("B").AddComponent<Director>();
        Assert.Same(first, Director.Instance);
        Assert.Equal(new[] { "[Singleton] trying to instantiate a second instance of singleton class." }, Lines(LogLevel.Error));

        Host.Run(1);
        SceneManager.LoadSceneImmediate("Next");
        Assert.True(first);
        // An engine object converts to false once it is destroyed, even though the C# reference is
        // not null.
        Assert.False(second);
        Assert.Same(first, Director.Instance);

        // Destroying the registered object must also clear the registration, so that Instance
        // gives null and not a dead object.
        EngineObject.DestroyImmediate(first.gameObject);
        Assert.False(Director.IsInitialized());
        Assert.Null(Director.Instance);
    }

    private sealed class Keeper : MonoBehaviour
    {
        /// <summary>
        /// Awake registers with whichever holder is in this field at that moment, so a replacement
        /// must be assigned before the component is added.
        /// </summary>
        public static SingleInstance<Keeper> One = new(SecondInstance.DestroyItself, keepAcrossLoads: true);
        protected override void Awake() => One.Register(this);
        /// <summary>
        /// A rejected second Keeper also gets here when it is destroyed, and the first must still
        /// be Current afterwards.
        /// </summary>
        protected override void OnDestroy() => One.Release(this);
    }

    public static TheoryData<SecondInstance, bool, bool, bool> Rules => new()
    {
        // rule, the second survives, an error is logged, the first survives a scene load
        { SecondInstance.DestroyItself, false, false, true },
        { SecondInstance.StayUnregistered, true, false, false },
        { SecondInstance.LogError, true, true, true },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Every_single_instance_manager_keeps_the_first_and_treats_a_second_by_its_rule(SecondInstance rule, bool secondSurvives, bool logs, bool acrossLoads)
    {
        SceneManager.Register("Next", _ => { });
        // The last column of a row goes in as keepAcrossLoads, so surviving a load is set here and
        // does not follow from the rule.
        Keeper.One = new SingleInstance<Keeper>(rule, keepAcrossLoads: acrossLoads);
        var first = new GameObject("A").AddComponent<Keeper>();
        var second = new GameObject("B").AddComponent<Keeper>();
        Host.Run(1);

        Assert.Same(first, Keeper.One.Current);
        Assert.Equal(secondSurvives, (bool)second);
        Assert.Equal(logs ? 1 : 0, Logged.Count(l => l.level == LogLevel.Error));

        SceneManager.LoadSceneImmediate("Next");
        Assert.Equal(acrossLoads, (bool)first);
        // A registered object that is gone counts as absent: the next one takes the place.
        if (first) EngineObject.DestroyImmediate(first.gameObject);
        // Where first was not kept across the load it is already gone, and Current must be null
        // without the explicit destroy.
        Assert.Null(Keeper.One.Current);
        var third = new GameObject("C").AddComponent<Keeper>();
        Assert.Same(third, Keeper.One.Current);
    }
}
