using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>
/// The menu's answer to Escape, a gamepad's Start and the window's close button: a popup asking whether to
/// quit the game, over whatever the menu shows. Everything is saved as it happens, so quitting loses nothing.
/// </summary>
public class QuitConfirm : MonoBehaviour
{
    public Popup? popup;
    public Button? quitButton;
    public Button? stayButton;

    public static QuitConfirm Create(Transform parent)
    {
        var size = new Vector2(820, 680);
        var popup = UIKit.Popup("QuitConfirm", parent, size);
        var panel = UIKit.Panel("Panel", popup.content!, size, "Quit the game?", PanelTone.Info);
        // The line and the two buttons stacked in the body, centred, with room between them.
        var column = panel.body.gameObject.AddComponent<VerticalLayoutGroup>();
        column.childAlignment = TextAlign.MiddleCenter;
        column.spacing = UITheme.PanelPadding;
        var text = UIKit.Label("Text", panel.body, "Your coins and progress are saved.", UITheme.BodySize, UITheme.TextMuted);
        text.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(700, 80));
        var confirm = popup.gameObject.AddComponent<QuitConfirm>();
        confirm.popup = popup;
        var stay = UIKit.Button("StayButton", panel.body, "Keep playing", ButtonStyle.Primary, new Vector2(520, 130), confirm.Stay);
        var quit = UIKit.Button("QuitButton", panel.body, "Quit", ButtonStyle.Secondary, new Vector2(520, 120), Application.Quit);
        column.Arrange();
        confirm.stayButton = stay.button;
        confirm.quitButton = quit.button;
        popup.gameObject.SetActive(false);
        // The keys are read by a holder that stays on while the popup is hidden.
        parent.gameObject.AddComponent<QuitKeys>().confirm = confirm;
        return confirm;
    }

    public bool IsOpen => popup is not null && popup.IsShown;

    public void Open()
    {
        if (popup is null || IsOpen) return;
        popup.transform.SetAsLastSibling();
        popup.Show();
        UIScreens.Report(nameof(QuitConfirm));
    }

    public void Stay() => popup?.Hide();

    /// <summary>Watches the keys and the close button for the popup while the menu is up.</summary>
    public class QuitKeys : MonoBehaviour
    {
        public QuitConfirm? confirm;

        protected override void OnEnable() => Application.closeGuards++;

        protected override void OnDisable() => Application.closeGuards = Math.Max(0, Application.closeGuards - 1);

        protected override void Update()
        {
            bool asked = Input.GetKeyDown(KeyCode.Escape) | Application.TakeCloseRequest();
            if (!asked || confirm is null) return;
            if (confirm.IsOpen) confirm.Stay();
            else confirm.Open();
        }
    }
}
