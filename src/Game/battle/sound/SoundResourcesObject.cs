/*
 * Gives gameplay code one shared set of named effect clips, all taken from GameSounds. The field
 * initialisers read those properties, so the first Load synthesises whatever has not been built
 * yet; later calls return the same object.
 */
using Hordekeep.Engine;

namespace Core.Managers;

/// <summary>The shared effect clips of pick-ups, gifts, ships, the island, bosses and projectiles.</summary>
public sealed class SoundResourcesObject
{
    public const string AssetName = "SoundResources";

    private static SoundResourcesObject? _loaded;

    public AudioClip buffSound = GameSounds.Buff;
    public AudioClip coinGrabSound = GameSounds.Coin;
    public AudioClip multipleSound = GameSounds.Multiply;
    public AudioClip upgradeCastleSound = GameSounds.Fanfare;
    public AudioClip giftSound = GameSounds.Gift;
    public AudioClip giftOpenSound = GameSounds.GiftOpen;
    /// <summary>
    /// The same clip object as upgradeCastleSound, so altering its samples would change both.
    /// </summary>
    public AudioClip giftOpenedSound = GameSounds.Fanfare;
    public AudioClip shipSailedSound = GameSounds.ShipHorn;
    public AudioClip shipSailedAwaySound = GameSounds.Whoosh;
    public AudioClip miniGameCoinsSound = GameSounds.CoinsCascade;
    public AudioClip bossSound = GameSounds.Boss;
    public AudioClip explosionSound = GameSounds.Explosion;

    /// <summary>The asset "SoundResources", made once and shared.</summary>
    public static SoundResourcesObject Load() => _loaded ??= new SoundResourcesObject();
}
