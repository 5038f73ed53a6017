using System.Numerics;
using Game.Battle;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>
/// The low-poly meshes of a level's pieces, each readable at a glance from the level camera. The pick-ups', gates',
/// cannons' and princess's models are content (<see cref="PieceCatalog"/>); the traps' are still drawn here.
/// </summary>
public static class PieceMeshes
{
    private static readonly Color Wood = Color.Html("#92400E");
    private static readonly Color Iron = Color.Html("#374151");
    private static readonly Color Steel = Color.Html("#9CA3AF");
    private static readonly Color Red = Color.Html("#DC2626");
    private static readonly Color DarkRed = Color.Html("#991B1B");
    private static readonly Color Blade = Color.Html("#E5E7EB");
    private static readonly Color Hazard = Color.Html("#FACC15");
    private static readonly Color Dark = Color.Html("#1F2937");

    /// <summary>A coin on its edge, facing along x so that a spin about y shows both faces.</summary>
    public static Mesh Coin => PieceCatalog.Default.Mesh("coin");

    public static Mesh Chest => PieceCatalog.Default.Mesh("chest");

    public static Mesh Gift => PieceCatalog.Default.Mesh("gift");

    /// <summary>A speed boost: a blue arrow pointing up the field.</summary>
    public static Mesh SpeedBoost => PieceCatalog.Default.Mesh("speed boost");

    /// <summary>An immortality boost: a purple shield.</summary>
    public static Mesh ShieldBoost => PieceCatalog.Default.Mesh("shield boost");

    /// <summary>A crowd orb, tinted good or bad by its material.</summary>
    public static Mesh Orb => PieceCatalog.Default.Mesh("orb");

    public static Mesh FencePost => PieceCatalog.Default.Mesh("fence post");

    /// <summary>The top bar and the ground strip of a gate one unit wide, in the gate's colour.</summary>
    public static Mesh FenceBar => PieceCatalog.Default.Mesh("fence bar");

    /// <summary>The plate of a spikes trap, one unit square.</summary>
    public static readonly Mesh SpikesPlate = new Mesh("spikes plate").Add(PrimitiveType.Cube, new Vector3(0f, 0.04f, 0f), new Vector3(1f, 0.08f, 1f));

    public static readonly Mesh Spike = new Mesh("spike").Add(PrimitiveType.Cone, new Vector3(0f, 0.45f, 0f), new Vector3(0.35f, 0.45f, 0.35f), null, Steel);

    /// <summary>A burner: a dark base with a yellow warning ring, a steel nozzle and its glowing mouth.</summary>
    public static readonly Mesh Flamethrower = new Mesh("flamethrower")
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 0.12f, 0f), new Vector3(1.15f, 0.12f, 1.15f), null, Dark)
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 0.25f, 0f), new Vector3(0.95f, 0.02f, 0.95f), null, Hazard)
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.26f, 0.5f), null, Steel)
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 0.78f, 0f), new Vector3(0.56f, 0.04f, 0.56f), null, Iron)
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.34f, 0.03f, 0.34f), null, Color.Html("#F97316"));

    /// <summary>A grinder rolling along x: a drum with teeth about its z axle.</summary>
    public static readonly Mesh Grinder = BuildGrinder();

    /// <summary>Two iron posts holding the drum's axle, with yellow warning caps and feet.</summary>
    public static readonly Mesh GrinderFrame = new Mesh("grinder frame")
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.12f, 1.4f), new Vector3(1.1f, 0.24f, 0.5f), null, Dark)
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.12f, -1.4f), new Vector3(1.1f, 0.24f, 0.5f), null, Dark)
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.8f, 1.4f), new Vector3(0.34f, 1.3f, 0.24f), null, Iron)
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.8f, -1.4f), new Vector3(0.34f, 1.3f, 0.24f), null, Iron)
        .Add(PrimitiveType.Cube, new Vector3(0f, 1.55f, 1.4f), new Vector3(0.42f, 0.22f, 0.3f), null, Hazard)
        .Add(PrimitiveType.Cube, new Vector3(0f, 1.55f, -1.4f), new Vector3(0.42f, 0.22f, 0.3f), null, Hazard);

    /// <summary>The road a grinder rolls, one unit square: dark stone with yellow warning edges.</summary>
    public static readonly Mesh GrinderRoad = new Mesh("grinder road")
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.04f, 0f), new Vector3(1f, 0.08f, 1f), null, Color.Html("#57534E"))
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.085f, 0.44f), new Vector3(1f, 0.02f, 0.08f), null, Hazard)
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.085f, -0.44f), new Vector3(1f, 0.02f, 0.08f), null, Hazard);

    /// <summary>A spiked log that creeps up the field.</summary>
    public static readonly Mesh Log = new Mesh("log")
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(1.2f, 1.5f, 1.2f), Mathf.Euler(0f, 0f, 90f), Wood)
        // Pale cut ends and two iron bands: a log, not a pipe.
        .Add(PrimitiveType.Cylinder, new Vector3(1.51f, 0.6f, 0f), new Vector3(1.05f, 0.02f, 1.05f), Mathf.Euler(0f, 0f, 90f), Color.Html("#D6A866"))
        .Add(PrimitiveType.Cylinder, new Vector3(-1.51f, 0.6f, 0f), new Vector3(1.05f, 0.02f, 1.05f), Mathf.Euler(0f, 0f, 90f), Color.Html("#D6A866"))
        .Add(PrimitiveType.Cylinder, new Vector3(0.45f, 0.6f, 0f), new Vector3(1.24f, 0.06f, 1.24f), Mathf.Euler(0f, 0f, 90f), Iron)
        .Add(PrimitiveType.Cylinder, new Vector3(-0.45f, 0.6f, 0f), new Vector3(1.24f, 0.06f, 1.24f), Mathf.Euler(0f, 0f, 90f), Iron)
        .Add(PrimitiveType.Cone, new Vector3(-0.9f, 1.35f, 0f), new Vector3(0.35f, 0.4f, 0.35f), null, Steel)
        .Add(PrimitiveType.Cone, new Vector3(0f, 1.35f, 0f), new Vector3(0.35f, 0.4f, 0.35f), null, Steel)
        .Add(PrimitiveType.Cone, new Vector3(0.9f, 1.35f, 0f), new Vector3(0.35f, 0.4f, 0.35f), null, Steel);

    /// <summary>
    /// The pad that sets a trap off, one unit across: a yellow warning ring round a disc in the pad's material
    /// (which flashes before the trap fires) with a dark "!" on it.
    /// </summary>
    public static readonly Mesh TriggerPad = new Mesh("trigger pad")
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 0.015f, 0f), new Vector3(1f, 0.015f, 1f), null, Hazard)
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.82f, 0.02f, 0.82f))
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.055f, 0.07f), new Vector3(0.09f, 0.02f, 0.34f), null, Dark)
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.055f, -0.2f), new Vector3(0.09f, 0.02f, 0.09f), null, Dark);

    public static Mesh CannonBase => PieceCatalog.Default.Mesh("cannon base");

    /// <summary>The barrel points along −z: the model's front faces backwards.</summary>
    public static Mesh CannonBarrel => PieceCatalog.Default.Mesh("cannon barrel");

    public static Mesh Ball => PieceCatalog.Default.Mesh("cannon ball");

    public static Mesh Princess => PieceCatalog.Default.Mesh("princess");

    public static Mesh Tower => PieceCatalog.Default.Mesh("princess tower");

    public static readonly Mesh Flame = new Mesh("flame").Add(PrimitiveType.Cone, new Vector3(0f, 1.2f, 0f), new Vector3(0.8f, 1.2f, 0.8f), null, Color.Html("#FB923C"));

    private static Mesh BuildGrinder()
    {
        // A dark drum with red end plates and ten pale blades round it, so its turn reads from above.
        var m = new Mesh("grinder")
            .Add(PrimitiveType.Cylinder, Vector3.Zero, new Vector3(1.5f, 1.2f, 1.5f), Mathf.Euler(90f, 0f, 0f), Iron)
            .Add(PrimitiveType.Cylinder, new Vector3(0f, 0f, 1.22f), new Vector3(1.9f, 0.05f, 1.9f), Mathf.Euler(90f, 0f, 0f), Red)
            .Add(PrimitiveType.Cylinder, new Vector3(0f, 0f, -1.22f), new Vector3(1.9f, 0.05f, 1.9f), Mathf.Euler(90f, 0f, 0f), Red)
            .Add(PrimitiveType.Cylinder, new Vector3(0f, 0f, 1.3f), new Vector3(0.5f, 0.06f, 0.5f), Mathf.Euler(90f, 0f, 0f), DarkRed)
            .Add(PrimitiveType.Cylinder, new Vector3(0f, 0f, -1.3f), new Vector3(0.5f, 0.06f, 0.5f), Mathf.Euler(90f, 0f, 0f), DarkRed);
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI / 5f;
            var at = new Vector3(MathF.Cos(a) * 0.9f, MathF.Sin(a) * 0.9f, 0f);
            m.Add(PrimitiveType.Cube, at, new Vector3(0.42f, 0.1f, 2.3f), Mathf.Euler(0f, 0f, i * 36f), Blade);
        }
        return m;
    }

    /// <summary>The colour a fence or a crowd orb shows: greens and blues gain, reds lose.</summary>
    public static Color Of(MultiplierType type) => type switch
    {
        MultiplierType.Multiplie => Color.Html("#2563EB"),
        MultiplierType.Add => Color.Html("#16A34A"),
        MultiplierType.Divine => Color.Html("#B91C1C"),
        _ => Color.Html("#EA580C"),
    };
}
