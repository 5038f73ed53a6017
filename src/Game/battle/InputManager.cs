using Hordekeep.Engine;

namespace Core.Managers;

public class InputManager : MonoBehaviour
{
}
