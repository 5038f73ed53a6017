using Hordekeep.Engine;

namespace Game.Level;

/// <summary>Base of every pick-up; the pick-ups themselves come with the level content.</summary>
public abstract class Collectable : MonoBehaviour
{
}
