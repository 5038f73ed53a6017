using Core.Data;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>
/// The cannons of a battle's castles: the content's mounts (which castle models carry one, and where) and the
/// level's way of building a cannon, which owns the meshes. A model copied for a castle gets its cannon here; a
/// battle built without them (a hand-built test battle, the crowd benchmark) has castles without cannons.
/// </summary>
public sealed class CannonMounts
{
    private readonly IReadOnlyDictionary<string, CannonMount> _mounts;
    private readonly Func<CannonMount, Transform, Cannon> _factory;

    public CannonMounts(IReadOnlyDictionary<string, CannonMount> mounts, Func<CannonMount, Transform, Cannon> factory)
    {
        ArgumentNullException.ThrowIfNull(mounts);
        ArgumentNullException.ThrowIfNull(factory);
        _mounts = mounts;
        _factory = factory;
    }

    /// <summary>Puts the cannon of <paramref name="template"/> (if it carries one) on its copy <paramref name="piece"/>.</summary>
    public void Attach(ModelTemplate template, GameObject piece)
    {
        if (_mounts.TryGetValue(template.name, out var mount)) _factory(mount, piece.transform);
    }
}
