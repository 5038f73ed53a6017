using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI.Menu;

/// <summary>
/// Escape (or a gamepad's Start) presses the button it sits on: the way back of a screen between levels
/// (the shop's and the island's close, the castle menu's back), as on a desktop.
/// </summary>
public class EscapePresses : MonoBehaviour
{
    private Button? _button;

    protected override void Start() => _button = GetComponent<Button>();

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || _button is null || !_button.IsInteractable()) return;
        _button.onClick.Invoke();
    }
}
