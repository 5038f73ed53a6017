using Game.Battle;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>
/// The low-poly meshes of a level's pieces, each readable at a glance from the level camera. The pick-ups', gates',
/// cannons', traps' and princess's models are content (<see cref="PieceCatalog"/>).
/// </summary>
public static class PieceMeshes
{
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

    /// <summary>The plate of a spikes trap, one unit square, in the trap's material.</summary>
    public static Mesh SpikesPlate => PieceCatalog.Default.Mesh("spikes plate");

    public static Mesh Spike => PieceCatalog.Default.Mesh("spike");

    /// <summary>A burner: a dark base with a yellow warning ring, a steel nozzle and its glowing mouth.</summary>
    public static Mesh Flamethrower => PieceCatalog.Default.Mesh("flamethrower");

    /// <summary>A grinder rolling along x: a dark drum with red end plates and pale blades about its z axle.</summary>
    public static Mesh Grinder => PieceCatalog.Default.Mesh("grinder");

    /// <summary>Two iron posts holding the drum's axle, with yellow warning caps and feet.</summary>
    public static Mesh GrinderFrame => PieceCatalog.Default.Mesh("grinder frame");

    /// <summary>The road a grinder rolls, one unit square: dark stone with yellow warning edges.</summary>
    public static Mesh GrinderRoad => PieceCatalog.Default.Mesh("grinder road");

    /// <summary>A spiked log with pale cut ends and iron bands that creeps up the field.</summary>
    public static Mesh Log => PieceCatalog.Default.Mesh("log");

    /// <summary>
    /// The pad that sets a trap off, one unit across: a yellow warning ring round a disc in the pad's material
    /// (which flashes before the trap fires) with a dark "!" on it.
    /// </summary>
    public static Mesh TriggerPad => PieceCatalog.Default.Mesh("trigger pad");

    public static Mesh CannonBase => PieceCatalog.Default.Mesh("cannon base");

    /// <summary>The barrel points along −z: the model's front faces backwards.</summary>
    public static Mesh CannonBarrel => PieceCatalog.Default.Mesh("cannon barrel");

    public static Mesh Ball => PieceCatalog.Default.Mesh("cannon ball");

    public static Mesh Princess => PieceCatalog.Default.Mesh("princess");

    public static Mesh Tower => PieceCatalog.Default.Mesh("princess tower");

    public static Mesh Flame => PieceCatalog.Default.Mesh("flame");

    /// <summary>The colour a fence or a crowd orb shows: greens and blues gain, reds lose.</summary>
    public static Color Of(MultiplierType type) => type switch
    {
        MultiplierType.Multiplie => Color.Html("#2563EB"),
        MultiplierType.Add => Color.Html("#16A34A"),
        MultiplierType.Divine => Color.Html("#B91C1C"),
        _ => Color.Html("#EA580C"),
    };
}
