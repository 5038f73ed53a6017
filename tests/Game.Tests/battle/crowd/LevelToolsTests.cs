/*
 * Checks two level helpers by running them on real scene objects. One test gives a SpawnManager a
 * template and a grid size, steps one frame and counts the copies; the other feeds shares to a
 * CastleOccupationSlider and reads back the values and fill colours of its sliders. In both, the
 * component's fields are set before the step or activation that first needs them.
 */
using System.Numerics;
using Game.Battle;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Hordekeep.GameTests.Battle;

public sealed class LevelToolsTests : BattleTest
{
    [Theory]
    [InlineData(2, 3, 6)]
    [InlineData(0, 5, 0)]
    [InlineData(4, -1, 0)]
    public void The_spawn_grid_lays_one_copy_per_whole_point(int width, int height, int copies)
    {
        var template = new GameObject("crate");
        template.SetActive(false);
        var spawner = new GameObject("spawner").AddComponent<SpawnManager>();
        spawner.template = template;
        spawner.gridWidth = width;
        spawner.gridHeight = height;
        Host.Step();

        // The template shares its name with the copies, so it is left out by reference. Passing
        // true also finds copies that are inactive like the template.
        var made = EngineObject.FindObjectsOfType<Transform>(true).Where(t => t.name == "crate" && t.gameObject != template).ToList();
        Assert.Equal(copies, made.Count);
        // Indexes count from zero along X and Z, so a 2 by 3 grid has its far corner at (1, 0, 2).
        if (copies > 0) Assert.Contains(made, t => t.position == new Vector3(width - 1, 0, height - 1));
    }

    [Fact]
    public void The_occupation_bar_stacks_each_share_on_the_previous_one()
    {
        var bar = new GameObject("bar", ui: true);
        bar.AddComponent<Canvas>();
        var sliders = new List<Slider>();
        for (int i = 0; i < 3; i++)
        {
            var s = new GameObject("slider " + i, ui: true);
            s.transform.SetParent(bar.transform, false);
            var fill = new GameObject("fill", ui: true);
            fill.transform.SetParent(s.transform, false);
            fill.AddComponent<Image>();
            sliders.Add(s.AddComponent<Slider>());
        }
        // Switched off while the component is added, so that it wakes only once its slider list is
        // set.
        bar.SetActive(false);
        var occupation = bar.AddComponent<CastleOccupationSlider>();
        occupation.sliders = sliders;
        bar.SetActive(true);

        var colors = new[] { Color.Html("#FF0000"), Color.Html("#00FF00"), Color.Html("#0000FF") };
        var shares = new[] { 0.2f, 0.3f, 0.5f };
        for (int i = 0; i < 3; i++) occupation.UpdateValue(i, shares[i], colors[i]);

        // The values are running sums: 0.2, then 0.2 + 0.3 = 0.5, then 0.5 + 0.5 = 1. Rounding
        // absorbs float error.
        Assert.Equal(new[] { 0.2f, 0.5f, 1f }, sliders.Select(s => MathF.Round(s.value, 4)));
        Assert.Equal(colors, sliders.Select(s => s.GetComponentInChildren<Image>(true)!.color));
    }
}
