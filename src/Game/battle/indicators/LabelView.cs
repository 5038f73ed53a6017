using System.Numerics;
using Game.Battle;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Level;

/// <summary>
/// Gives each copy of a label template its own screen element (a coloured badge with the count, and
/// for leaders the name and flag) and keeps it shown only while the label's object is.
/// </summary>
public class LabelView : MonoBehaviour
{
    private static readonly Color Neutral = Color.Html("#6B7280");

    /// <summary>The template itself shows nothing; its copies do.</summary>
    public bool isTemplate = true;
    public bool withName = true;
    /// <summary>The level whose label layer this draws on; set by the scene's builder (copies share it).</summary>
    public BattleHost? battle;

    private Display? _display;
    private Castle? _castle;
    private RectTransform? _root;
    private Character? _leader;

    protected override void OnCloned(Component original) => isTemplate = false;

    protected override void Start()
    {
        if (isTemplate || battle?.labels is not { } layer) return;
        _display = GetComponent<Display>();
        _castle = GetComponentInParent<Castle>();
        if (_display is null) return;

        // A compact badge: the count in a pill with a light rim, and for leaders a dark name tag above
        // it, so labels stay readable over any ground and over each other.
        _root = UIFactory.CreateElement(name + " label", layer.Root, new Vector2(withName ? 210 : 120, withName ? 112 : 64));
        _root.anchorMin = _root.anchorMax = Vector2.Zero;
        _root.pivot = new Vector2(0.5f, 0f);

        var badge = withName ? new Vector2(104, 56) : new Vector2(96, 50);
        var rim = UIFactory.CreateImage("Rim", _root, new Color(1f, 1f, 1f, 0.9f), null, badge + new Vector2(8, 8));
        rim.cornerRadius = (badge.Y + 8) / 2f;
        rim.raycastTarget = false;
        rim.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 0), badge + new Vector2(8, 8));
        var frame = UIFactory.CreateImage("Frame", rim.transform, Color.white, null, badge);
        frame.cornerRadius = badge.Y / 2f;
        frame.raycastTarget = false;
        frame.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, badge);
        var count = UIFactory.CreateText("Count", frame.transform, "", withName ? 40f : 36f);
        count.bold = true;
        count.color = Color.white;
        count.rectTransform.Stretch();
        _display.frame = frame;
        _display.display = count;

        if (withName)
        {
            var tag = UIFactory.CreateImage("NameTag", _root, new Color(0.07f, 0.09f, 0.15f, 0.6f), null, new Vector2(200, 44));
            tag.cornerRadius = 22f;
            tag.raycastTarget = false;
            tag.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 68), new Vector2(200, 44));
            var flag = UIFactory.CreateImage("Flag", tag.transform, Color.white, null, new Vector2(36, 24));
            flag.raycastTarget = false;
            flag.preserveAspect = true;
            flag.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(36, 24));
            var nameText = UIFactory.CreateText("Name", tag.transform, "", 30f, TextAlign.MiddleCenter, new Vector2(140, 40));
            nameText.color = Color.white;
            nameText.bold = true;
            nameText.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(22, 0), new Vector2(140, 40));
            _display.characterName = nameText;
            _display.nameRoot = tag.rectTransform;
            _display.compactSize = badge + new Vector2(8, 8);
            _display.flagImage = flag;
            flag.sprite = _display.GetFlag();
        }
        _display.screenRoot = _root;
        _leader = _castle is null ? GetComponentInParent<Character>() : null;
        _display.labelPriority = Priority();
    }

    private int Priority()
    {
        if (_castle is not null || _leader is null) return LabelSlot.Castle;
        return BattleHost.IsPlayersLeader(_leader) ? LabelSlot.PlayerLeader : LabelSlot.RivalLeader;
    }

    protected override void LateUpdate()
    {
        if (_display is null) return;
        if (_leader is not null) _display.labelPriority = Priority();
        if (_castle is null) return;
        _display.Color = _castle.GetOwner() is { } owner ? owner.GetCharacterColor() : Neutral;
    }

    protected override void OnEnable()
    {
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
