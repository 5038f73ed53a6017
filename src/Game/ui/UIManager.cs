/*
 * An empty component that adds nothing to what MonoBehaviour provides.
 */
using Hordekeep.Engine;

namespace Game.UI;

public class UIManager : MonoBehaviour
{
}
