using Hordekeep.Engine;

namespace Core.Managers;

public class LevelManager : MonoBehaviour
{
}
