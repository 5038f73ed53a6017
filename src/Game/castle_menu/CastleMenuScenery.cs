/*
 * Builds the castle menu's moving background and hands it back as one CastlesMenuPoints component.
 * Build creates four groups of spots first, because walkers and birds take their starting
 * positions from them, then adds each bot and bird to the component's lists. That component's
 * Start goes through the lists once to attach movement, so they must be filled before it runs.
 */
using System.Numerics;
using Core.Data;
using Core.Managers;
using Game.Battle;
using Game.Level;
using Hordekeep.Engine;

namespace Game.CastleMenu;

/// <summary>The castle menu's walkers and birds with their spots on the ground and in the air.</summary>
public static class CastleMenuScenery
{
    /// <summary>
    /// The bird faces negative z: head and beak lie there, the tail plate at positive z.
    /// </summary>
    private static readonly Mesh BirdBody = new Mesh("bird")
        .Add(PrimitiveType.Sphere, new Vector3(0f, 0f, 0f), new Vector3(0.45f, 0.4f, 0.8f), null, Color.Html("#F8FAFC"))
        .Add(PrimitiveType.Sphere, new Vector3(0f, 0.12f, -0.42f), 0.3f, Color.Html("#F8FAFC"))
        .Add(PrimitiveType.Cone, new Vector3(0f, 0.1f, -0.66f), new Vector3(0.1f, 0.14f, 0.1f), Mathf.Euler(-90f, 0f, 0f), Color.Html("#F59E0B"))
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.05f, 0.45f), new Vector3(0.3f, 0.05f, 0.3f), null, Color.Html("#CBD5E1"));

    /// <summary>
    /// Centred at x 0.45 and 0.9 wide, so the inner edge sits at x 0 and a rotation swings the wing
    /// from the body.
    /// </summary>
    private static readonly Mesh Wing = new Mesh("wing").Add(PrimitiveType.Cube, new Vector3(0.45f, 0f, 0f), new Vector3(0.9f, 0.04f, 0.38f), null, Color.Html("#E2E8F0"));

    public static CastlesMenuPoints Build(Database database)
    {
        var root = new GameObject("CastlesMenuPoints");
        var points = root.AddComponent<CastlesMenuPoints>();
        points.firstPoints = Spots(root.transform, "First", [new(-5f, 0f, -2.5f), new(-6f, 0f, 1f), new(-5.5f, 0f, 5f), new(-3.5f, 0f, -3.5f)]);
        points.secondPoints = Spots(root.transform, "Second", [new(5f, 0f, -2.5f), new(6f, 0f, 1f), new(5.5f, 0f, 5f), new(3.5f, 0f, -3.5f)]);
        points.startBirdPoints = Spots(root.transform, "BirdStart", [new(-8f, 8f, 2f), new(-7f, 9.5f, 6f), new(-9f, 7.5f, 9f)]);
        points.oppositeBirdPoints = Spots(root.transform, "BirdOpposite", [new(8f, 9f, 3f), new(7f, 7.8f, 7f), new(9f, 9.5f, 9f)]);

        // Without a skins database the list is empty, so no walkers are made, but the birds still
        // are.
        var skins = database.skinsDatabase?.Opjects ?? [];
        for (int i = 0; i < 6 && skins.Count > 0; i++)
        {
            var go = new GameObject($"Walker {i}");
            // Even numbers start in the first group and odd ones in the second; walker 3 takes
            // secondPoints[1], shifted 1.2 along z.
            go.transform.position = (i % 2 == 0 ? points.firstPoints : points.secondPoints)[i / 2 % 4].position + new Vector3(0f, 0f, 0.4f * i);
            var agent = go.AddComponent<NavMeshAgent>();
            agent.speed = 2.2f + 0.25f * i;
            agent.radius = 0.4f;
            agent.acceleration = 20f;
            // The modulo reuses skins when there are fewer than six; with four, walker 3 wraps
            // round to skin 0.
            var model = BattleBuilder.Model(skins[(i + 1) % skins.Count], go.transform);
            model.GetAnimator()?.SetFloat("speed", 1f);
            var bot = go.AddComponent<CastleMenuBot>();
            bot.agent = agent;
            points.bots.Add(bot);
        }
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject($"Bird {i}");
            // Indexes the start spots directly, so that group needs at least as many spots as
            // there are birds.
            go.transform.position = points.startBirdPoints[i].position + new Vector3(0f, 0f, -3f * i);
            LevelMeshes.Renderer("Body", go.transform, BirdBody, Color.white);
            var wings = go.AddComponent<WingFlap>();
            wings.left = LevelMeshes.Renderer("Left wing", go.transform, Wing, Color.white).transform;
            wings.right = LevelMeshes.Renderer("Right wing", go.transform, Wing, Color.white).transform;
            // Mirrors the shared wing mesh to the other side; with WingFlap's opposite angles both
            // tips rise together.
            wings.right.localScale = new Vector3(-1f, 1f, 1f);
            // Offsets of 0, 1.7 and 3.4 radians keep the birds from beating in unison.
            wings.phase = i * 1.7f;
            points.birds.Add(go.AddComponent<CastleMenuBird>());
        }
        return points;
    }

    /// <summary>
    /// Returns the transforms in the order of the given positions, which Build relies on when it
    /// indexes them.
    /// </summary>
    private static List<Transform> Spots(Transform parent, string name, Vector3[] at)
    {
        var list = new List<Transform>();
        for (int i = 0; i < at.Length; i++)
        {
            var go = new GameObject($"{name} {i}");
            go.transform.SetParent(parent, false);
            go.transform.position = at[i];
            list.Add(go.transform);
        }
        return list;
    }
}
