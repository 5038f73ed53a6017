using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Battle;

/// <summary>
/// One overhead label's place in the frame's layout (<see cref="LabelSpacing"/>): its element, how much it
/// matters, where its owner wants it and where it ended up. The label asks for its place every frame it shows.
/// </summary>
public sealed class LabelSlot
{
    /// <summary>Lower keeps its place first: the player's count, the rivals', castles, other texts, praise.</summary>
    public const int PlayerLeader = 0, RivalLeader = 1, Castle = 2, WorldText = 3, Praise = 4;

    public readonly RectTransform root;
    public readonly CanvasGroup group;
    public int priority;
    /// <summary>The part of the label (a leader's name plate) dropped first when the label has no room.</summary>
    public RectTransform? extra;
    /// <summary>The label's size without <see cref="extra"/>, kept at the bottom of the element.</summary>
    public Vector2 compactSize;

    internal Vector2 want;
    internal Vector2 size;
    internal Vector2 pivot;
    internal int frame = -1;
    internal Vector2 centre;
    internal Vector2 boxSize;
    internal bool shown = true;
    internal bool compact;
    internal float alpha = 1f;
    internal float scale = 1f;
    /// <summary>Whether the layout may draw the label smaller when it has no room (not for praise, which swells on its own).</summary>
    public bool canShrink = true;

    public LabelSlot(RectTransform root, int priority)
    {
        this.root = root;
        this.priority = priority;
        group = root.GetComponent<CanvasGroup>() ?? root.gameObject.AddComponent<CanvasGroup>();
    }

    /// <summary>Whether the last layout kept the label (false: it is fading out, with no room near its owner).</summary>
    public bool Shown => shown;
    /// <summary>Whether the last layout dropped <see cref="extra"/> to make room.</summary>
    public bool Compact => compact;
    public float Alpha => alpha;
    public float Scale => scale;
}
