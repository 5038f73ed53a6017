using System.Numerics;
using Core.Managers;
using Game.Battle;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>
/// A settings row for one volume (sound or music): its name, a minus and a plus button and the level in
/// per cent between them. Each press stores the setting and is heard at once.
/// </summary>
public class VolumeRow : MonoBehaviour
{
    public const float Step = 0.1f;

    public string key = "";
    public Text? value;

    public float Volume => AudioManager.Volume(key);

    public static VolumeRow Create(Transform parent, string name, string key, Vector2 size)
    {
        var row = UIKit.Well(name + "Row", parent, size);
        var label = UIKit.Label("Label", row.transform, name, UITheme.ButtonSize, bold: true, align: TextAlign.MiddleLeft);
        label.rectTransform.Stretch(40, 330);
        var view = row.gameObject.AddComponent<VolumeRow>();
        view.key = key;
        var minus = UIKit.Button("Quieter", row.transform, "-", ButtonStyle.Secondary, new Vector2(96, 96), () => view.Change(-Step));
        ((RectTransform)minus.transform).Place(new Vector2(1f, 0.5f), new Vector2(-250, 0), new Vector2(96, 96));
        var plus = UIKit.Button("Louder", row.transform, "+", ButtonStyle.Secondary, new Vector2(96, 96), () => view.Change(Step));
        ((RectTransform)plus.transform).Place(new Vector2(1f, 0.5f), new Vector2(-24, 0), new Vector2(96, 96));
        view.value = UIKit.Label("Value", row.transform, "", UITheme.BodySize, bold: true);
        view.value.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-137, 0), new Vector2(130, 80));
        view.Show();
        return view;
    }

    public void Change(float by)
    {
        // Whole steps, so ten presses always reach the ends.
        float next = MathF.Round((Volume + by) / Step) * Step;
        AudioManager.SetVolume(key, next);
        Show();
    }

    private void Show()
    {
        if (value is not null) value.text = NumberText.Get((int)MathF.Round(Volume * 100f)) + "%";
    }
}
