using System.Numerics;
using Game.Battle;
using Hordekeep.Engine;
using Hordekeep.GameTests.CoreTests;

namespace Hordekeep.GameTests.Battle;

/// <summary>A protected leader's flicker must reach the screen even though every part of its model carries its own colour.</summary>
public sealed class FlickerTests : CoreTest
{
    private sealed class RoutineHost : MonoBehaviour { }

    private readonly RenderQueue _queue = new();

    private float[] DrawnAlphas()
    {
        RenderWorld.Gather(_queue);
        return _queue.batches.Where(b => b.count > 0).Select(b => b.color.a).ToArray();
    }

    [Fact]
    public void The_flicker_material_fades_the_whole_model_and_the_default_one_keeps_it_solid()
    {
        var body = new Mesh("leader")
            .Add(PrimitiveType.Capsule, new Vector3(0, 1, 0), new Vector3(0.6f), color: Color.Html("#1E88E5"))
            .Add(PrimitiveType.Sphere, new Vector3(0, 2, 0), 0.5f, color: Color.Html("#F2C9A0"));
        var go = new GameObject("model");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = body;
        renderer.material = new Material(Color.Html("#1E88E5"));
        var model = go.AddComponent<CharacterModel>();
        model.Initialize(new GameObject("level").AddComponent<RoutineHost>());

        Host.Run(30);
        Assert.All(DrawnAlphas(), a => Assert.Equal(1f, a));

        model.EnableFlickerMaterial();
        var seen = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            Host.Step();
            var alphas = DrawnAlphas();
            // Both parts fade together; at the bottom of the wave nothing is drawn at all.
            Assert.True(alphas.Length is 0 or 2);
            if (alphas.Length == 2) Assert.Equal(alphas[0], alphas[1]);
            seen.Add(alphas.Length == 0 ? 0f : alphas[0]);
        }
        // A full wave: from nearly solid to nearly gone and back.
        Assert.True(seen.Max() > 0.9f && seen.Min() < 0.1f, $"alpha between {seen.Min()} and {seen.Max()}");

        model.EnableDefaultMaterial();
        Host.Run(5);
        Assert.All(DrawnAlphas(), a => Assert.Equal(1f, a));
    }
}
