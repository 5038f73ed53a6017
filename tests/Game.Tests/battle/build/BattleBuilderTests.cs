/*
 * Checks that the battle builder applies its templates and specs to the objects it creates. The
 * test edits the content JSON in memory, parses it into templates for its own builder, builds a
 * leader and a castle that it owns, and reads the values back from their components. Both objects
 * must also appear in the entity registry passed to the builder.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Data;
using Game.Battle;
using Hordekeep.Engine;
using Hordekeep.GameTests.CoreTests;

namespace Hordekeep.GameTests.Battle;

public sealed class BattleBuilderTests : BattleTest
{
    [Fact]
    public void Leaders_and_castles_take_their_radii_and_points_from_the_templates_and_join_the_registry()
    {
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFixture.ContentPath, "data", BattleTemplates.File)))!;
        // Values are written in here so that the expectations do not depend on the numbers in the
        // content data.
        json["castle"]!["triggerRadius"] = 3f;
        json["castle"]!["enterPoint"] = new JsonArray(0, 0, -2.5f);
        json["leader"]!["agentAcceleration"] = 33f;
        json["follower"]!["triggerRadius"] = 0.4f;
        var builder = new BattleBuilder(Entities, BattleTemplates.Parse(json.ToJsonString()));

        var bot = builder.Leader<Bot>(new LeaderSpec { Name = "bot", Position = new Vector3(5, 0, 0), MoveSpeed = 6f, CrowdLayer = BattleBuilder.CrowdLayer(1) });
        var castle = builder.Castle(new CastleSpec { Position = new Vector3(0, 0, 10), RotationY = 180f, Owner = bot });

        Assert.Equal(33f, bot.GetComponent<NavMeshAgent>()!.acceleration);
        Assert.Equal(6f, bot.GetComponent<NavMeshAgent>()!.speed);
        Assert.Equal(0.4f, bot.characterSlave!.GetComponent<SphereCollider>()!.radius);
        Assert.Equal(BattleBuilder.FirstCrowdLayer + 1, bot.characterSlave.gameObject.layer);
        Assert.Equal(3f, castle.GetComponent<SphereCollider>()!.radius);
        // Points are in the castle's own space: turned half round, the enter point lies on its far side.
        Assert.InRange(castle.castleEnterPoint!.position.Z, 12.49f, 12.51f);
        // The registry must hold exactly these objects, so an extra or repeated registration fails
        // as well.
        Assert.Equal(new[] { bot }, Entities.characters);
        Assert.Equal(new[] { castle }, Entities.castles);
    }
}
