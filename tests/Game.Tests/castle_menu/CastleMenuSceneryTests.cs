/*
 * Checks how the walkers and birds of the castle menu pick targets and move between them. Each
 * test gives a CastlesMenuPoints one spot per group and a single mover, then runs frames and reads
 * the target and position. With one spot in a group, a choice within it has only one outcome, so
 * the expected targets are exact.
 */
using System.Numerics;
using Game.CastleMenu;
using Hordekeep.Engine;
using Hordekeep.GameTests.CoreTests;

namespace Hordekeep.GameTests.CastleMenu;

public sealed class CastleMenuSceneryTests : CoreTest
{
    private static List<Transform> Spots(string name, params Vector3[] at) => at.Select((p, i) =>
    {
        var go = new GameObject($"{name} {i}");
        go.transform.position = p;
        return go.transform;
    }).ToList();

    [Fact]
    public void Walkers_visit_two_first_spots_then_alternate_between_the_groups()
    {
        var points = new GameObject("Points").AddComponent<CastlesMenuPoints>();
        points.firstPoints = Spots("first", new Vector3(-4, 0, 0));
        points.secondPoints = Spots("second", new Vector3(4, 0, 0));
        var bot = new GameObject("Bot").AddComponent<CastleMenuBot>();
        bot.transform.position = new Vector3(-4, 0, 0);
        points.bots.Add(bot);
        var reported = new List<bool>();
        bot.OnEndMove += reported.Add;
        var targets = new List<float>();
        // Each pass runs a frame, notes the target and moves the bot onto it, so the next frame
        // counts as an arrival.
        for (int i = 0; i < 5; i++)
        {
            Host.Run(1);
            targets.Add(bot.targetPosition.X);
            // Walk there at once.
            bot.transform.position = bot.targetPosition;
        }
        // Standing on the first spot already, the first destination (a first spot) is reached at once.
        Assert.Equal([-4f, 4f, -4f, 4f, -4f], targets);
        // Read beside the targets: true goes with a target in the first group, false with one in
        // the second.
        Assert.Equal([true, false, true, false, true], reported);
    }

    [Fact]
    public void Birds_fly_straight_at_five_units_a_second_facing_away_and_turn_back_on_arrival()
    {
        var points = new GameObject("Points").AddComponent<CastlesMenuPoints>();
        points.startBirdPoints = Spots("start", new Vector3(0, 8, 0));
        points.oppositeBirdPoints = Spots("opposite", new Vector3(0, 8, 10));
        var bird = new GameObject("Bird").AddComponent<CastleMenuBird>();
        bird.transform.position = new Vector3(0, 8, 0);
        points.birds.Add(bird);
        Host.Run(3);
        Assert.Equal(new Vector3(0, 8, 10), bird.targetPosition);

        // Sixty frames are one second, about 5 of the 10 units; the range leaves room for the
        // frames already run.
        Host.Run(60);
        Assert.InRange(bird.transform.position.Z, 4.5f, 5.2f);
        // The model faces backwards: its forward points away from where it flies.
        Assert.True(bird.transform.forward.Z < -0.99f);

        // 130 frames at 5 units a second would cover about 10.8 units, past the gap of 10, so the
        // bird has arrived and turned.
        Host.Run(70);
        Assert.Equal(new Vector3(0, 8, 0), bird.targetPosition);
        Assert.True(bird.transform.position.Z <= 10f);
    }
}
