/*
 * Builds, for one castle, a hidden object per entry in the stats list, so a look's list index is
 * its upgrade level. Build places the scaled castle model first, then adds decorations by
 * thresholds on the level; as each threshold is a minimum, a look keeps what lower levels have.
 * The decorations are static meshes shared by the looks, and Part hangs them under the look with a
 * local position and a uniform scale. CastleDisplay later makes one look active.
 */
using System.Numerics;
using Core.Data;
using Game.Level;
using Hordekeep.Engine;

namespace Game.CastleMenu;

/// <summary>
/// The castle's look at each upgrade level, growing step by step: the model grows, a banner goes up, the
/// fence closes round it, side towers rise, then taller rear towers, golden tips and at the top a crown.
/// </summary>
public static class CastleLevelLooks
{
    private static readonly Color Stone = Color.Html("#CBD5E1");
    private static readonly Color StoneDark = Color.Html("#94A3B8");
    private static readonly Color Roof = Color.Html("#2563EB");
    private static readonly Color Gold = Color.Html("#FFC83D");
    private static readonly Color Banner = Color.Html("#3B82F6");

    private static readonly Mesh Tower = new Mesh("menu tower")
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 1.3f, 0f), new Vector3(0.9f, 1.3f, 0.9f), null, Stone)
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 2.65f, 0f), new Vector3(1.05f, 0.08f, 1.05f), null, StoneDark)
        .Add(PrimitiveType.Cone, new Vector3(0f, 3.3f, 0f), new Vector3(1.2f, 1.1f, 1.2f), null, Roof)
        .Add(PrimitiveType.Cube, new Vector3(0f, 1.6f, 0.46f), new Vector3(0.22f, 0.38f, 0.05f), null, Color.Html("#334155"));

    private static readonly Mesh Flag = new Mesh("menu flag")
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 1f, 0f), new Vector3(0.07f, 1f, 0.07f), null, Color.Html("#E5E7EB"))
        .Add(PrimitiveType.Cube, new Vector3(0.42f, 1.7f, 0f), new Vector3(0.8f, 0.5f, 0.04f), null, Banner);

    private static readonly Mesh Wall = new Mesh("menu wall")
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.45f, 0f), new Vector3(1.6f, 0.9f, 0.35f), null, Stone)
        .Add(PrimitiveType.Cube, new Vector3(-0.6f, 1.02f, 0f), new Vector3(0.3f, 0.25f, 0.38f), null, Stone)
        .Add(PrimitiveType.Cube, new Vector3(0f, 1.02f, 0f), new Vector3(0.3f, 0.25f, 0.38f), null, Stone)
        .Add(PrimitiveType.Cube, new Vector3(0.6f, 1.02f, 0f), new Vector3(0.3f, 0.25f, 0.38f), null, Stone);

    /// <summary>
    /// The gold strip sits at z -0.04, so the shield faces negative z, the side on which Build
    /// hangs it.
    /// </summary>
    private static readonly Mesh Shield = new Mesh("wall shield")
        .Add(PrimitiveType.Cube, new Vector3(0f, 0f, 0f), new Vector3(0.5f, 0.6f, 0.06f), null, Banner)
        .Add(PrimitiveType.Cube, new Vector3(0f, 0f, -0.04f), new Vector3(0.12f, 0.45f, 0.04f), null, Gold);

    private static readonly Mesh Tip = new Mesh("gold tip").Add(PrimitiveType.Sphere, Vector3.Zero, 0.32f, Gold);

    private static readonly Mesh Crown = new Mesh("crown")
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 0f, 0f), new Vector3(1.1f, 0.22f, 1.1f), null, Gold)
        .Add(PrimitiveType.Cone, new Vector3(0.42f, 0.42f, 0f), new Vector3(0.28f, 0.4f, 0.28f), null, Gold)
        .Add(PrimitiveType.Cone, new Vector3(-0.42f, 0.42f, 0f), new Vector3(0.28f, 0.4f, 0.28f), null, Gold)
        .Add(PrimitiveType.Cone, new Vector3(0f, 0.42f, 0.42f), new Vector3(0.28f, 0.4f, 0.28f), null, Gold)
        .Add(PrimitiveType.Cone, new Vector3(0f, 0.42f, -0.42f), new Vector3(0.28f, 0.4f, 0.28f), null, Gold)
        .Add(PrimitiveType.Sphere, new Vector3(0f, 0.2f, 0.56f), 0.16f, Color.Html("#EF4444"));

    /// <summary>The model's scale at <paramref name="level"/>: 0.8 at level 0, 1.2 at the top.</summary>
    public static float ScaleAt(int level) => 0.8f + 0.04f * level;

    /// <summary>One hidden object per level (0 to 10) under <paramref name="parent"/>.</summary>
    public static List<GameObject> Build(Transform parent, IReadOnlyList<CastleStats> stats, ModelTemplate? fallbackModel, ModelTemplate? fence)
    {
        var looks = new List<GameObject>();
        for (int level = 0; level < stats.Count; level++)
        {
            var look = new GameObject($"Level {level}");
            look.transform.SetParent(parent, false);
            var model = stats[level].CastleModel ?? fallbackModel;
            float s = ScaleAt(level);
            // Stands in for the model's height when there is no model, since the crown at level 10
            // still needs one.
            float top = 3.6f;
            if (model is not null)
            {
                var body = model.Instantiate(look.transform);
                body.transform.localScale = new Vector3(s, s, s);
                // Bounds come from the unscaled template, so they are multiplied by the scale the
                // body got; at level 10 that is 0.8 + 0.04 * 10 = 1.2.
                top = model.Bounds().max.Y * s;
            }
            var modelFence = stats[level].CastleFence ?? fence;
            // The fence is widened by 15% in x and z but keeps its height, and unlike the body it
            // doesn't grow with the level.
            if (level >= 3 && modelFence is not null) modelFence.Instantiate(look.transform).transform.localScale = new Vector3(1.15f, 1f, 1.15f);
            if (level >= 1) Part(look.transform, Flag, new Vector3(2.4f, 0f, -2.1f), 1.4f);
            if (level >= 2)
            {
                // Shields hung on the front, one more every second level.
                int shields = Math.Min(3, level / 2);
                // Integer division gives one shield at levels 2 and 3, two at 4 and 5, and three
                // from 6 on, filling x -0.9, 0 and 0.9 in that order. Height and depth are
                // multiplied by s to follow the growing model's front; at level 6, s is 1.04 and z
                // about -1.68.
                for (int i = 0; i < shields; i++) Part(look.transform, Shield, new Vector3(-0.9f + 0.9f * i, 1.3f * s, -1.62f * s), s);
            }
            if (level >= 4)
            {
                Part(look.transform, Wall, new Vector3(-2.3f, 0f, -1.4f), 1f);
                Part(look.transform, Wall, new Vector3(2.3f, 0f, -1.4f), 1f);
            }
            if (level >= 5)
            {
                Part(look.transform, Tower, new Vector3(-2.6f, 0f, 0.6f), 0.85f);
                Part(look.transform, Tower, new Vector3(2.6f, 0f, 0.6f), 0.85f);
            }
            if (level >= 7)
            {
                // This pair stands on the shields' side, at negative z, and is larger than the
                // level 5 pair: 1.15 against 0.85.
                Part(look.transform, Tower, new Vector3(-1.9f, 0f, -2.2f), 1.15f);
                Part(look.transform, Tower, new Vector3(1.9f, 0f, -2.2f), 1.15f);
            }
            if (level >= 9)
            {
                // Repeats the positions and scales of the four towers placed above, so a change
                // there has to be made here too. The height follows the tower's scale: 4.0 * 0.85
                // = 3.4 and 4.0 * 1.15 = 4.6.
                foreach (var (x, z, h) in new[] { (-2.6f, 0.6f, 0.85f), (2.6f, 0.6f, 0.85f), (-1.9f, -2.2f, 1.15f), (1.9f, -2.2f, 1.15f) })
                    Part(look.transform, Tip, new Vector3(x, 4.0f * h, z), 1f);
            }
            if (level >= 10) Part(look.transform, Crown, new Vector3(0f, top + 0.1f, 0.9f), 1f);
            // Looks start hidden because the levels occupy the same place and would overlap before
            // SetUpgradeStatus picks one.
            look.SetActive(false);
            looks.Add(look);
        }
        return looks;
    }

    private static void Part(Transform parent, Mesh mesh, Vector3 at, float scale)
    {
        var r = LevelMeshes.Renderer(mesh.name, parent, mesh, Color.white);
        r.transform.localPosition = at;
        r.transform.localScale = new Vector3(scale, scale, scale);
    }
}
