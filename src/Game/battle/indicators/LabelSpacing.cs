using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Battle;

/// <summary>
/// Lays out the overhead labels of a frame together (name plates and counts, castle counts, the boss's bar,
/// fence and pick-up texts, praise). Each label asks for its place as it follows its owner
/// (<see cref="Want"/>); once every label has asked, the level's label layer runs <see cref="Layout"/>: in order
/// of priority (then nearest the camera first) each label takes the first free spot among small steps around
/// its owner; a leader's label with no room drops its name plate and tries again; one that still finds none
/// is hidden (and fades back in once it has room) rather than covering another or being pushed far away. Nothing is allocated.
/// </summary>
public static class LabelSpacing
{
    /// <summary>Canvas units kept between two labels.</summary>
    public const float Gap = 6f;
    private const int Capacity = 256;
    private const float FadePerSecond = 8f;
    /// <summary>The size a label without a name plate shrinks to when it has no room at full size.</summary>
    public const float Shrunk = 0.7f;
    /// <summary>A label drawn at least this opaque counts as seen when overlaps are counted.</summary>
    private const float SeenAlpha = 0.05f;

    // Steps tried around the owner, in label widths (x) and heights (y): never more than one label away.
    private static readonly Vector2[] Steps =
    {
        new(0f, 0f), new(0f, 0.55f), new(0f, -0.55f), new(0.55f, 0f), new(-0.55f, 0f),
        new(0f, 1.1f), new(0f, -1.1f), new(1.05f, 0f), new(-1.05f, 0f), new(0.55f, 0.55f), new(-0.55f, 0.55f),
    };

    private static readonly LabelSlot?[] Slots = new LabelSlot?[Capacity];
    private static readonly Vector4[] Placed = new Vector4[Capacity];
    private static int _count;
    private static int _frame = -1;

    /// <summary>Overlapping pairs of seen labels after the last layout.</summary>
    public static int LastOverlaps { get; private set; }
    /// <summary>Frames laid out with at least one label, since the start or <see cref="ResetCounts"/>.</summary>
    public static long FramesLaidOut { get; private set; }
    public static long OverlappingPairs { get; private set; }
    public static int MostOverlaps { get; private set; }
    public static long FramesWithOverlap { get; private set; }
    /// <summary>Labels hidden for want of room, added up over the laid-out frames.</summary>
    public static long HiddenLabels { get; private set; }
    /// <summary>Labels laid out, added up over the frames.</summary>
    public static long LaidOutLabels { get; private set; }

    /// <summary>
    /// Asks for <paramref name="slot"/>'s place this frame: its element wants to sit at <paramref name="at"/>
    /// (an anchored position with the element's pivot). Until the layout runs the element stands there, kept
    /// inside the readable part of the canvas.
    /// </summary>
    public static void Want(LabelSlot slot, Vector2 at, Vector2 size)
    {
        if (_frame != Time.frameCount)
        {
            _frame = Time.frameCount;
            _count = 0;
        }
        slot.want = at;
        slot.size = size;
        slot.pivot = slot.root.pivot;
        if (slot.frame != Time.frameCount && _count < Capacity) Slots[_count++] = slot;
        slot.frame = Time.frameCount;
        var centre = Readable(at + (new Vector2(0.5f, 0.5f) - slot.pivot) * size, size);
        slot.root.anchoredPosition = centre - (new Vector2(0.5f, 0.5f) - slot.pivot) * size;
    }

    /// <summary>Places every label that asked this frame, fades those with no room, and counts what still overlaps.</summary>
    public static void Layout()
    {
        if (_frame != Time.frameCount) _count = 0;
        int n = _count;
        SortByPriority(n);
        int placed = 0;
        float fade = FadePerSecond * Time.unscaledDeltaTime;
        for (int i = 0; i < n; i++)
        {
            var slot = Slots[i]!;
            if (!slot.root) continue;
            bool found = TryPlace(slot, slot.size, compact: false, placed, 1f);
            if (!found && slot.extra is not null && slot.compactSize.X > 0f)
                found = TryPlace(slot, slot.compactSize, compact: true, placed, 1f);
            else if (!found && slot.extra is null && slot.canShrink)
                found = TryPlace(slot, slot.size * Shrunk, compact: false, placed, Shrunk);
            slot.shown = found;
            if (found)
            {
                Placed[placed++] = new Vector4(slot.centre, slot.boxSize.X, slot.boxSize.Y);
                slot.alpha = MathF.Min(1f, slot.alpha + fade);
                var offset = (new Vector2(0.5f, 0.5f) - slot.pivot) * slot.size * slot.scale;
                // A compact label keeps its pill where a whole one would have it: only the plate above goes.
                var full = slot.compact ? slot.centre + new Vector2(0f, (slot.size.Y - slot.boxSize.Y) / 2f) : slot.centre;
                slot.root.anchoredPosition = full - offset;
            }
            else
            {
                slot.compact = slot.extra is not null;
                slot.scale = 1f;
                slot.boxSize = slot.size;
                slot.centre = slot.root.anchoredPosition + (new Vector2(0.5f, 0.5f) - slot.pivot) * slot.size;
                // Out at once, so nothing is ever drawn over another; back in gently, so a label at the edge of
                // room does not blink.
                slot.alpha = 0f;
            }
            if (slot.extra is not null && slot.extra.gameObject.activeSelf == slot.compact) slot.extra.gameObject.SetActive(!slot.compact);
            if (slot.group.alpha != slot.alpha) slot.group.alpha = slot.alpha;
            if (slot.canShrink && slot.root.localScale.X != slot.scale) slot.root.localScale = new Vector3(slot.scale, slot.scale, 1f);
        }
        Count(n);
        _count = 0;
    }

    private static bool TryPlace(LabelSlot slot, Vector2 box, bool compact, int placed, float scale)
    {
        // A shrunk label keeps its pivot on the owner's point.
        var wantCentre = slot.want + (new Vector2(0.5f, 0.5f) - slot.pivot) * slot.size * scale;
        // The compact box is the bottom of the whole label.
        if (compact) wantCentre.Y -= (slot.size.Y - box.Y) / 2f;
        for (int s = 0; s < Steps.Length; s++)
        {
            var step = Steps[s];
            var c = Readable(wantCentre + new Vector2(step.X * box.X, step.Y * box.Y), box);
            if (Free(c, box, placed))
            {
                slot.centre = c;
                slot.boxSize = box;
                slot.compact = compact;
                slot.scale = scale;
                return true;
            }
        }
        return false;
    }

    private static bool Free(Vector2 c, Vector2 box, int placed)
    {
        for (int i = 0; i < placed; i++)
            if (Overlaps(c, box, Placed[i])) return false;
        return true;
    }

    private static bool Overlaps(Vector2 c, Vector2 box, Vector4 r) =>
        MathF.Abs(c.X - r.X) < (box.X + r.Z) / 2f + Gap && MathF.Abs(c.Y - r.Y) < (box.Y + r.W) / 2f + Gap;

    private static bool Covers(LabelSlot a, LabelSlot b) =>
        MathF.Abs(a.centre.X - b.centre.X) < (a.boxSize.X + b.boxSize.X) / 2f && MathF.Abs(a.centre.Y - b.centre.Y) < (a.boxSize.Y + b.boxSize.Y) / 2f;

    /// <summary>A centre moved inside the canvas margins and below the top bar, so the label is never clipped or covered.</summary>
    private static Vector2 Readable(Vector2 c, Vector2 size)
    {
        float hx = size.X / 2f, hy = size.Y / 2f;
        float x = Math.Clamp(c.X, Display.EdgeMargin + hx, MathF.Max(Display.EdgeMargin + hx, CanvasSpace.ReferenceWidth - Display.EdgeMargin - hx));
        float y = Math.Clamp(c.Y, Display.EdgeMargin + hy, MathF.Max(Display.EdgeMargin + hy, CanvasSpace.ReferenceHeight - Display.TopReserved - hy));
        return new Vector2(x, y);
    }

    // Insertion sort (a few dozen labels, no allocation): priority first, then lower on the screen (nearer) first.
    private static void SortByPriority(int n)
    {
        for (int i = 1; i < n; i++)
        {
            var s = Slots[i]!;
            int j = i - 1;
            while (j >= 0 && Before(s, Slots[j]!))
            {
                Slots[j + 1] = Slots[j];
                j--;
            }
            Slots[j + 1] = s;
        }
    }

    private static bool Before(LabelSlot a, LabelSlot b) =>
        a.priority != b.priority ? a.priority < b.priority : a.want.Y < b.want.Y;

    private static void Count(int n)
    {
        int pairs = 0;
        for (int i = 0; i < n; i++)
        {
            var a = Slots[i]!;
            if (a.root && !a.shown) HiddenLabels++;
            if (!a.root || a.alpha < SeenAlpha) continue;
            for (int j = i + 1; j < n; j++)
            {
                var b = Slots[j]!;
                if (!b.root || b.alpha < SeenAlpha) continue;
                if (Covers(a, b)) pairs++;
            }
        }
        LastOverlaps = pairs;
        if (n == 0) return;
        FramesLaidOut++;
        LaidOutLabels += n;
        OverlappingPairs += pairs;
        if (pairs > 0) FramesWithOverlap++;
        if (pairs > MostOverlaps) MostOverlaps = pairs;
    }

    /// <summary>Forgets this frame's labels (a new scene, a test).</summary>
    public static void Reset()
    {
        Array.Clear(Slots);
        _count = 0;
        _frame = -1;
        LastOverlaps = 0;
    }

    public static void ResetCounts()
    {
        FramesLaidOut = OverlappingPairs = FramesWithOverlap = HiddenLabels = LaidOutLabels = 0;
        MostOverlaps = 0;
    }
}
