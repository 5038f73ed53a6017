/*
 * Holds the level pieces' shapes as static meshes, built once when the class is first used and
 * then shared. Each mesh is a chain of Add calls that take a primitive, a centre, a scale, an
 * optional rotation and an optional colour; parts given no colour leave the tint to the material.
 * A cylinder is two units tall at scale one, so its y scale is half its height, while a cube's
 * scale is its full size. Grinder comes from BuildGrinder because its teeth are placed in a loop,
 * and Of picks the tint for a multiplier.
 */
using System.Numerics;
using Game.Battle;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>The low-poly meshes of a level's pieces, each readable at a glance from the level camera.</summary>
public static class PieceMeshes
{
    /// <summary>
    /// Static fields are initialised in the order they are written, so these colours must stay
    /// above the meshes. A mesh moved above its colour would be built with that colour's default
    /// value.
    /// </summary>
    private static readonly Color Gold = Color.Html("#FACC15");
    private static readonly Color GoldDark = Color.Html("#CA8A04");
    private static readonly Color Wood = Color.Html("#92400E");
    private static readonly Color WoodDark = Color.Html("#78350F");
    private static readonly Color Iron = Color.Html("#374151");
    private static readonly Color Steel = Color.Html("#9CA3AF");
    private static readonly Color Red = Color.Html("#DC2626");
    private static readonly Color White = Color.Html("#F9FAFB");

    /// <summary>A coin on its edge, facing along x so that a spin about y shows both faces.</summary>
    public static readonly Mesh Coin = new Mesh("coin")
        .Add(PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.9f, 0.06f, 0.9f), Mathf.Euler(0f, 0f, 90f), Gold)
        .Add(PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.55f, 0.08f, 0.55f), Mathf.Euler(0f, 0f, 90f), GoldDark);

    /// <summary>
    /// The lid is a cylinder laid along x: its y scale of 0.7 gives a length of 1.4, the width of
    /// the body. The gold band is 0.05 larger than the body in x and z, so it stands 0.025 proud on
    /// each side, and the lock at z 0.47 puts the chest's front at +z.
    /// </summary>
    public static readonly Mesh Chest = new Mesh("chest")
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.4f, 0f), new Vector3(1.4f, 0.8f, 0.9f), null, Wood)
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 0.85f, 0f), new Vector3(0.9f, 0.7f, 0.9f), Mathf.Euler(0f, 0f, 90f), WoodDark)
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.5f, 0f), new Vector3(1.45f, 0.14f, 0.95f), null, Gold)
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.62f, 0.47f), new Vector3(0.22f, 0.3f, 0.06f), null, Gold)
        .Add(PrimitiveType.Sphere, new Vector3(0f, 1.2f, 0f), new Vector3(0.5f, 0.25f, 0.5f), null, Gold);

    /// <summary>
    /// Both ribbons measure 1.04 around a box of 1, so they stand 0.02 out of its faces; at equal
    /// size the surfaces would coincide and flicker. The ribbons do coincide where they cross,
    /// which does not show because they share a colour.
    /// </summary>
    public static readonly Mesh Gift = new Mesh("gift")
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), null, Color.Html("#EC4899"))
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.5f, 0f), new Vector3(1.04f, 1.04f, 0.22f), null, Gold)
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.5f, 0f), new Vector3(0.22f, 1.04f, 1.04f), null, Gold)
        .Add(PrimitiveType.Sphere, new Vector3(-0.2f, 1.12f, 0f), new Vector3(0.4f, 0.3f, 0.25f), null, Gold)
        .Add(PrimitiveType.Sphere, new Vector3(0.2f, 1.12f, 0f), new Vector3(0.4f, 0.3f, 0.25f), null, Gold);

    /// <summary>A speed boost: a blue arrow pointing up the field.</summary>
    public static readonly Mesh SpeedBoost = new Mesh("speed boost")
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(1.6f, 0.05f, 1.6f), null, Color.Html("#1D4ED8"))
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.8f, -0.2f), new Vector3(0.35f, 0.35f, 0.8f), null, Color.Html("#38BDF8"))
        .Add(PrimitiveType.Cone, new Vector3(0f, 0.8f, 0.45f), new Vector3(0.8f, 0.5f, 0.8f), Mathf.Euler(90f, 0f, 0f), Color.Html("#38BDF8"));

    /// <summary>An immortality boost: a purple shield.</summary>
    public static readonly Mesh ShieldBoost = new Mesh("shield boost")
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(1.6f, 0.05f, 1.6f), null, Color.Html("#6D28D9"))
        .Add(PrimitiveType.Sphere, new Vector3(0f, 0.9f, 0f), new Vector3(1f, 1.2f, 0.3f), null, Color.Html("#A78BFA"))
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.95f, 0.12f), new Vector3(0.14f, 0.8f, 0.1f), null, White)
        .Add(PrimitiveType.Cube, new Vector3(0f, 1.1f, 0.12f), new Vector3(0.6f, 0.14f, 0.1f), null, White);

    /// <summary>A crowd orb, tinted good or bad by its material.</summary>
    public static readonly Mesh Orb = new Mesh("orb")
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(1.5f, 0.05f, 1.5f))
        .Add(PrimitiveType.Sphere, new Vector3(0f, 0.9f, 0f), 0.9f);

    /// <summary>
    /// Centre and y scale are both 1.1, so the post runs from the ground to 2.2. That is also the
    /// top of the bar in FenceBar (2.05 plus half of 0.3); change the two heights together.
    /// </summary>
    public static readonly Mesh FencePost = new Mesh("fence post")
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 1.1f, 0f), new Vector3(0.25f, 1.1f, 0.25f), null, White)
        .Add(PrimitiveType.Sphere, new Vector3(0f, 2.25f, 0f), 0.35f, White);

    /// <summary>The top bar and the ground strip of a gate one unit wide, in the gate's colour.</summary>
    public static readonly Mesh FenceBar = new Mesh("fence bar")
        .Add(PrimitiveType.Cube, new Vector3(0f, 2.05f, 0f), new Vector3(1f, 0.3f, 0.18f))
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.03f, 0f), new Vector3(1f, 0.04f, 0.9f));

    /// <summary>The plate of a spikes trap, one unit square.</summary>
    public static readonly Mesh SpikesPlate = new Mesh("spikes plate").Add(PrimitiveType.Cube, new Vector3(0f, 0.04f, 0f), new Vector3(1f, 0.08f, 1f));

    /// <summary>
    /// The centre height and y scale are both 0.45, and twice that is the 0.9 by which SpikesView
    /// lowers its spikes when they hide. A taller spike needs a deeper drop there.
    /// </summary>
    public static readonly Mesh Spike = new Mesh("spike").Add(PrimitiveType.Cone, new Vector3(0f, 0.45f, 0f), new Vector3(0.35f, 0.45f, 0.35f), null, Steel);

    /// <summary>
    /// The base reaches from 0 to 0.3 and the nozzle from 0.2 to 0.8; the overlap of 0.1 keeps a
    /// gap from opening between them.
    /// </summary>
    public static readonly Mesh Flamethrower = new Mesh("flamethrower")
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(1.1f, 0.15f, 1.1f), null, Iron)
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.45f, 0.3f, 0.45f), null, Color.Html("#F97316"));

    /// <summary>A grinder rolling along x: a drum with teeth about its z axle.</summary>
    public static readonly Mesh Grinder = BuildGrinder();

    /// <summary>
    /// The inner faces of the posts lie at z ±1.25 (1.35 less half of 0.2), just where the drum of
    /// Grinder ends. The frame is a mesh of its own so that the drum can spin while the posts stand
    /// still.
    /// </summary>
    public static readonly Mesh GrinderFrame = new Mesh("grinder frame")
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.9f, 1.35f), new Vector3(0.3f, 1.8f, 0.2f), null, Iron)
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.9f, -1.35f), new Vector3(0.3f, 1.8f, 0.2f), null, Iron);

    /// <summary>A spiked log that creeps up the field.</summary>
    public static readonly Mesh Log = new Mesh("log")
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(1.2f, 1.5f, 1.2f), Mathf.Euler(0f, 0f, 90f), Wood)
        .Add(PrimitiveType.Cone, new Vector3(-0.9f, 1.35f, 0f), new Vector3(0.35f, 0.4f, 0.35f), null, Steel)
        .Add(PrimitiveType.Cone, new Vector3(0f, 1.35f, 0f), new Vector3(0.35f, 0.4f, 0.35f), null, Steel)
        .Add(PrimitiveType.Cone, new Vector3(0.9f, 1.35f, 0f), new Vector3(0.35f, 0.4f, 0.35f), null, Steel);

    /// <summary>
    /// One unit across, so the x and z scale of its object is the pad's diameter. It has no colour
    /// of its own, which lets a change of material colour, such as TrapTrigger's flashing, show on
    /// it.
    /// </summary>
    public static readonly Mesh TriggerPad = new Mesh("trigger pad").Add(PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(1f, 0.02f, 1f));

    /// <summary>
    /// The block starts at 0.25, sunk 0.05 into the base, whose top is at 0.3. The barrel is a
    /// separate mesh and can be turned without the base.
    /// </summary>
    public static readonly Mesh CannonBase = new Mesh("cannon base")
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(1.1f, 0.15f, 1.1f), null, Iron)
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.45f, 0f), new Vector3(0.8f, 0.4f, 0.9f), null, WoodDark);

    /// <summary>The barrel points along −z: the model's front faces backwards.</summary>
    public static readonly Mesh CannonBarrel = new Mesh("cannon barrel")
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 0.75f, -0.45f), new Vector3(0.42f, 0.65f, 0.42f), Mathf.Euler(80f, 0f, 0f), Color.Html("#111827"))
        .Add(PrimitiveType.Sphere, new Vector3(0f, 0.7f, 0.15f), 0.5f, Color.Html("#1F2937"));

    /// <summary>
    /// Centred on the origin, unlike the pieces that stand on the ground, so the object's position
    /// is the middle of the ball.
    /// </summary>
    public static readonly Mesh Ball = new Mesh("cannon ball").Add(PrimitiveType.Sphere, Vector3.Zero, 0.5f, Color.Html("#111827"));

    /// <summary>
    /// The gold sphere for the hair sits 0.12 behind the head, leaving the face clear on the +z
    /// side; the model therefore looks along +z.
    /// </summary>
    public static readonly Mesh Princess = new Mesh("princess")
        .Add(PrimitiveType.Cone, new Vector3(0f, 0.6f, 0f), new Vector3(1f, 1.2f, 1f), null, Color.Html("#F472B6"))
        .Add(PrimitiveType.Sphere, new Vector3(0f, 1.45f, 0f), 0.55f, Color.Html("#F4C9A3"))
        .Add(PrimitiveType.Sphere, new Vector3(0f, 1.55f, -0.12f), new Vector3(0.62f, 0.5f, 0.5f), null, Gold)
        .Add(PrimitiveType.Cone, new Vector3(0f, 1.95f, 0f), new Vector3(0.4f, 0.3f, 0.4f), null, Gold);

    /// <summary>
    /// The wall ends at 2.4 and the slab spans 2.37 to 2.53, so whatever stands on the tower
    /// belongs at y 2.53. The door is centred on the wall's radius of 1.1 and sticks out by half
    /// its thickness.
    /// </summary>
    public static readonly Mesh Tower = new Mesh("princess tower")
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 1.2f, 0f), new Vector3(2.2f, 1.2f, 2.2f), null, Color.Html("#D6D3D1"))
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 2.45f, 0f), new Vector3(2.5f, 0.08f, 2.5f), null, Color.Html("#A8A29E"))
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.6f, 1.1f), new Vector3(0.7f, 1.2f, 0.1f), null, WoodDark);

    /// <summary>
    /// The cone points along +y, so a turn about x on its own object tips it over. FlamethrowerTrap
    /// turns each flame object by 270 degrees about x.
    /// </summary>
    public static readonly Mesh Flame = new Mesh("flame").Add(PrimitiveType.Cone, new Vector3(0f, 1.2f, 0f), new Vector3(0.8f, 1.2f, 0.8f), null, Color.Html("#FB923C"));

    /// <summary>
    /// Runs from the initialiser of Grinder, so it may use only static fields written above that
    /// one, here Steel and Red.
    /// </summary>
    private static Mesh BuildGrinder()
    {
        // A quarter turn about x lays the cylinder along z, giving a drum 2.5 long with a radius
        // of 0.8.
        var m = new Mesh("grinder")
            .Add(PrimitiveType.Cylinder, Vector3.Zero, new Vector3(1.6f, 1.25f, 1.6f), Mathf.Euler(90f, 0f, 0f), Steel);
        for (int i = 0; i < 8; i++)
        {
            // The same angle is needed twice: in radians for the position and in degrees for the
            // rotation. For i = 2 it is π/2 and 90 degrees, which puts the tooth at (0, 0.85).
            // Changing the number of teeth means changing both steps.
            float a = i * MathF.PI / 4f;
            var at = new Vector3(MathF.Cos(a) * 0.85f, MathF.Sin(a) * 0.85f, 0f);
            // Each tooth reaches from 0.675 to 1.025 from the axle, so it is rooted in the drum
            // and stands 0.225 out of it. Add extends m itself, which is why its result can be
            // dropped.
            m.Add(PrimitiveType.Cube, at, new Vector3(0.35f, 0.35f, 2.4f), Mathf.Euler(0f, 0f, i * 45f), Red);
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
