using Hordekeep.Engine;

namespace Core.Managers;

public class SoundManager : MonoBehaviour
{
}
