/*
 * Draws a boss's hit points and crowd count as a screen bar that tracks a point above the boss.
 * The boss copies the template once and calls Initialize, which builds the elements under the
 * level's label layer. From then on the boss's behaviour step pushes numbers in through SetValue
 * and SetSlaves, while LateUpdate moves this object and requests a screen place for the bar. The
 * elements hang under the label layer, not under this object, so enabling, disabling and
 * destroying are passed on to them by hand.
 */
using System.Numerics;
using Game.Level;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Battle;

/// <summary>The boss's hit-point bar: a fill for the hit points and its crowd in formation, floating over it.</summary>
public class HPDisplay : MonoBehaviour
{
    public Image? _slider;
    public Text? _slavesCounter;
    public int _maxHP;
    public Transform? _mainCameraTransform;
    public Transform? _followTransform;
    public float _followYOffset;
    /// <summary>The level whose label layer this draws on; set by the scene's builder (copies share it).</summary>
    public BattleHost? battle;

    private RectTransform? _root;
    private RectTransform? _crowdPill;
    private LabelSlot? _slot;
    private bool _copy;

    internal bool IsCopy => _copy;

    /// <summary>
    /// Boss.Initialize reads this mark through IsCopy, so a repeated initialization reuses the copy
    /// instead of cloning it again.
    /// </summary>
    protected override void OnCloned(Component original) => _copy = true;

    public void Initialize(int maxHP, Transform followTransform, float followYOffset)
    {
        _maxHP = maxHP;
        _followTransform = followTransform;
        _followYOffset = MathF.Max(0f, followYOffset);
        _mainCameraTransform = Camera.main?.transform;
        // Built at most once; without a label layer _root stays null, and a later Initialize tries
        // again.
        if (_root is null) Build();
    }

    public void SetValue(int value)
    {
        if (_slider is null) return;
        // The cast keeps the division from being a whole-number one: 3 of 4 gives 0.75. Values are
        // clamped first, so -1 gives 0, and a maximum of zero or less gives an empty bar.
        _slider.fillAmount = _maxHP > 0 ? Mathf.Clamp(value, 0, _maxHP) / (float)_maxHP : 0f;
    }

    /// <summary>The boss's crowd over its bar; the pill shows only while the boss has a crowd.</summary>
    public void SetSlaves(int slaves)
    {
        if (_slavesCounter is not null) _slavesCounter.text = NumberText.Get(slaves);
        if (_crowdPill is not null && _crowdPill.gameObject.activeSelf != slaves > 0) _crowdPill.gameObject.SetActive(slaves > 0);
    }

    public float Fill => _slider?.fillAmount ?? 0f;

    private void Build()
    {
        if (battle?.labels is not { } layer) return;
        _root = UIFactory.CreateElement(name + " bar", layer.Root, new Vector2(300, 92));
        // Both anchors sit at the parent's lower left corner and the pivot at the bar's bottom
        // centre, so the bar extends upward from its position.
        _root.anchorMin = _root.anchorMax = Vector2.Zero;
        _root.pivot = new Vector2(0.5f, 0f);
        var back = UIFactory.CreateImage("Back", _root, new Color(0.07f, 0.09f, 0.15f, 0.85f), null, new Vector2(300, 40));
        back.cornerRadius = 20f;
        back.raycastTarget = false;
        back.rectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(300, 40));
        _slider = UIFactory.CreateImage("Fill", back.transform, Color.Html("#EF4444"), null, new Vector2(288, 28));
        _slider.type = ImageType.Filled;
        _slider.fillMethod = FillMethod.Horizontal;
        _slider.cornerRadius = 14f;
        _slider.raycastTarget = false;
        _slider.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(288, 28));
        // The crowd in a dark pill over the bar, readable over any ground.
        var pill = UIFactory.CreateImage("CrowdPill", _root, new Color(0.07f, 0.09f, 0.15f, 0.85f), null, new Vector2(110, 44));
        pill.cornerRadius = 22f;
        pill.raycastTarget = false;
        pill.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 46), new Vector2(110, 44));
        _slavesCounter = UIFactory.CreateText("Crowd", pill.transform, "0", 36f);
        _slavesCounter.bold = true;
        _slavesCounter.color = Color.white;
        _slavesCounter.raycastTarget = false;
        _slavesCounter.rectTransform.Stretch();
        _crowdPill = pill.rectTransform;
        pill.gameObject.SetActive(false);
        _slider.fillAmount = 1f;
        _slot = new LabelSlot(_root, LabelSlot.RivalLeader);
    }

    protected override void LateUpdate()
    {
        if (_followTransform is null) return;
        transform.position = _followTransform.position + new Vector3(0f, _followYOffset, 0f);
        if (_mainCameraTransform is not null)
        {
            transform.LookAt(_mainCameraTransform.position);
            // LookAt turns the forward axis to the camera; the half turn leaves it pointing away.
            transform.Rotate(new Vector3(0f, 180f, 0f));
        }
        if (_root is null || Camera.main is not { } cam) return;
        var screen = cam.WorldToScreenPoint(transform.position);
        // Only a positive depth lies ahead of the camera; otherwise the bar is hidden and asks for
        // no place.
        bool inFront = screen.Z > 0f;
        if (_root.gameObject.activeSelf != inFront) _root.gameObject.SetActive(inFront);
        if (inFront && _slot is not null) LabelSpacing.Want(_slot, CanvasSpace.FromScreen(new Vector2(screen.X, screen.Y)), _root.sizeDelta);
    }

    protected override void OnEnable()
    {
        // Shown at once; the next LateUpdate hides it again if the point is behind the camera.
        if (_root is not null) _root.gameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (_root is not null && _root) _root.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_root is not null && _root) Destroy(_root.gameObject);
    }
}
