using Hordekeep.Engine;

namespace Core.Handlers;

public class EntitiesHandler : MonoBehaviour
{
}
