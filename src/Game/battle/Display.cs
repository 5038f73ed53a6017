using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Battle;

/// <summary>
/// The overhead label of a leader or a castle: a count, a coloured frame, a name and a flag. It
/// lives in the world; its screen element (when it has one) is moved over that place every frame.
/// </summary>
public class Display : MonoBehaviour
{
    public Text? display;
    public Image? frame;
    public Text? characterName;
    public Image? flagImage;
    /// <summary>The label's element on the level's overlay canvas, placed over the label's world position.</summary>
    public RectTransform? screenRoot;

    public string Value = "";
    public Color Color = Color.white;
    public string CharacterName = "";

    private Sprite? flagSprite;
    private Transform? camera;

    protected override void Start()
    {
        camera = Camera.main?.transform;
    }

    public void SetFlag(Sprite? flag)
    {
        flagSprite = flag;
        if (flagImage is not null) flagImage.sprite = flag;
    }

    public Sprite? GetFlag() => flagSprite;

    protected override void LateUpdate()
    {
        if (flagImage is not null) flagImage.gameObject.SetActive(flagSprite is not null);
        if (frame is not null) frame.color = Color;
        if (display is not null) display.text = Value;
        if (characterName is not null) characterName.text = CharacterName;

        if (camera is not null && !screenRoot) transform.rotation = camera.rotation;
        if (screenRoot is not null && Camera.main is { } cam)
        {
            var screen = cam.WorldToScreenPoint(transform.position);
            bool inFront = screen.Z > 0f;
            if (screenRoot.gameObject.activeSelf != inFront) screenRoot.gameObject.SetActive(inFront);
            if (inFront) screenRoot.anchoredPosition = CanvasSpace.FromScreen(new Vector2(screen.X, screen.Y));
        }
    }
}
