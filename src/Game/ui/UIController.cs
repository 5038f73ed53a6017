/*
 * An empty component that adds no members of its own to MonoBehaviour.
 */
using Hordekeep.Engine;

namespace Game.UI;

public class UIController : MonoBehaviour
{
}
