using Game.Battle;
using Game.Level;
using Hordekeep.Engine;
using Random = Hordekeep.Engine.Random;

namespace Core.Handlers;

/// <summary>
/// The level's registry of castles, leaders, treasure chests and idle points; answers who owns
/// what and what is nearest.
/// </summary>
public class EntitiesHandler : MonoBehaviour
{
    private const string IdlePointTag = "IdlePoint";

    public List<Castle> castles = new();
    public List<Transform> idlePoints = new();
    public List<Character> characters = new();
    public List<IPickup> treasureChests = new();
    public bool searchForCastles = true;

    private readonly List<Character> _candidates = new();
    private readonly List<Castle> _freeCastles = new();

    /// <summary>The level the registry serves (whose player's leader gets a free castle); set by the scene's builder.</summary>
    public ILevelContext? level;

    /// <summary>Fills the lists from the scene. Treasure chests are the components of type <typeparamref name="TChest"/>.</summary>
    public void FindAllEntities<TChest>() where TChest : class, IPickup
    {
        FindAllEntities();
        treasureChests.AddRange(FindObjectsOfType<TChest>(true));
    }

    public void FindAllEntities()
    {
        castles.Clear();
        idlePoints.Clear();
        characters.Clear();
        treasureChests.Clear();

        var all = FindObjectsOfType<Transform>(true);
        for (int i = 0; i < all.Length; i++)
            if (all[i].CompareTag(IdlePointTag)) idlePoints.Add(all[i]);
        if (searchForCastles) castles.AddRange(FindObjectsOfType<Castle>(true));
        characters.AddRange(FindObjectsOfType<Character>(true));
    }

    /// <summary>Castles owned by <paramref name="character"/>; with null, the neutral castles.</summary>
    public int GetCharacterCastlesCount(Character? character)
    {
        int n = 0;
        for (int i = 0; i < castles.Count; i++)
            if (ReferenceEquals(castles[i].GetOwner(), character)) n++;
        return n;
    }

    /// <summary>Castles owned by <paramref name="character"/>; 0 for null.</summary>
    public int GetCastlesCount(Character? character) => character is null ? 0 : GetCharacterCastlesCount(character);

    public int GetCastlesCount() => castles.Count;

    /// <summary>The last castle owned by <paramref name="character"/> (null: the last neutral one).</summary>
    public Castle? GetCastleOfCharacter(Character? character)
    {
        for (int i = castles.Count - 1; i >= 0; i--)
            if (ReferenceEquals(castles[i].GetOwner(), character)) return castles[i];
        return null;
    }

    public Castle? GetEmptyCastle() => GetCastleOfCharacter(null);

    /// <summary>A leader drawn at random among those not respawning, leaving out the two given.</summary>
    public Character? GetRandomCharacter(Character? except1, Character? except2)
    {
        _candidates.Clear();
        for (int i = 0; i < characters.Count; i++)
        {
            var c = characters[i];
            if (c is null || !c || c.IsRespawning() || ReferenceEquals(c, except1) || ReferenceEquals(c, except2)) continue;
            _candidates.Add(c);
        }
        if (_candidates.Count == 0) return null;
        var chosen = _candidates[Random.Range(0, _candidates.Count)];
        _candidates.Clear();
        return chosen;
    }

    /// <summary>The nearest castle owned by <paramref name="character"/>, or null.</summary>
    public Castle? GetNearCastle(Character character) => Nearest(character, owned: true);

    /// <summary>The nearest castle not owned by <paramref name="character"/> (neutral ones included), or null.</summary>
    public Castle? GetNearExceptCastle(Character character) => Nearest(character, owned: false);

    // Starts from the last qualifying castle; only a strictly nearer one replaces the choice.
    private Castle? Nearest(Character character, bool owned)
    {
        Castle? best = null;
        for (int i = castles.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(castles[i].GetOwner(), character) == owned)
            {
                best = castles[i];
                break;
            }
        }
        if (best is null) return null;

        var from = character.transform.position;
        float bestDistance = System.Numerics.Vector3.Distance(best.transform.position, from);
        for (int i = 0; i < castles.Count; i++)
        {
            var c = castles[i];
            if (ReferenceEquals(c.GetOwner(), character) != owned) continue;
            float d = System.Numerics.Vector3.Distance(c.transform.position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return best;
    }

    /// <summary>The nearest active treasure chest, or null.</summary>
    public IPickup? GetNearTreasureChest(Character character)
    {
        IPickup? best = null;
        float bestDistance = float.MaxValue;
        var from = character.transform.position;
        for (int i = 0; i < treasureChests.Count; i++)
        {
            var chest = treasureChests[i];
            if (!IsActive(chest)) continue;
            float d = System.Numerics.Vector3.Distance(chest!.Transform().position, from);
            if (best is null || d < bestDistance)
            {
                best = chest;
                bestDistance = d;
            }
        }
        return best;
    }

    // A pick-up is up for grabs while its collider is on.
    private static bool IsActive(IPickup? chest) =>
        chest is Component c && c && c.gameObject.activeInHierarchy && c.GetComponent<Collider>() is not { enabled: false };

    /// <summary>Gives the player's leader one neutral castle drawn at random; nothing when none is neutral.</summary>
    public void CaptureFreeCastle()
    {
        if (level?.GetPlayer() is not { } player) return;
        _freeCastles.Clear();
        for (int i = 0; i < castles.Count; i++)
            if (castles[i].GetOwner() is null) _freeCastles.Add(castles[i]);
        if (_freeCastles.Count == 0) return;
        _freeCastles[Random.Range(0, _freeCastles.Count)].Initialize(player);
        _freeCastles.Clear();
    }
}
