/*
 * Interpolates one value, held as a Vector4 whatever its real type, between a start and an end.
 * Startup must run before RenderAt: it reads the current value and settles where the tween ends.
 * RenderAt then turns the time within a loop into eased progress and writes the blended value.
 * Read and Write switch on the same TweenKind, so a new kind needs a case in both, with the same
 * component layout.
 */
using System.Numerics;
using Hordekeep.Engine.UI;

namespace Hordekeep.Engine.Tweening;

/// <summary>What a <see cref="Tweener"/> changes.</summary>
internal enum TweenKind
{
    /// <summary>
    /// These kinds go through getter and setter delegates and may have a null target. They must
    /// stay ahead of Position, because the constructor demands a target for every kind from
    /// Position onwards.
    /// </summary>
    Float, Vector2, Vector3, Color,
    Position, LocalPosition, LocalScale, Rotation, LocalRotation,
    GraphicColor, GraphicAlpha, GroupAlpha, MaterialColor, MaterialAlpha,
    AnchorPosition, SizeDelta, FillAmount,
    Jump, LocalJump,
}

/// <summary>One value tweened from where it is (when the tween starts) to an end value.</summary>
public sealed class Tweener : Tween
{
    private readonly TweenKind _kind;
    private readonly float _duration;
    private readonly Delegate? _getter, _setter;
    /// <summary>
    /// _end is the value as requested; _to is where the tween really ends, known only once Startup
    /// has read _from.
    /// </summary>
    private Vector4 _from, _to, _end;
    internal bool relative;
    private float _jumpPower;
    private int _jumpCount;

    internal Tweener(TweenKind kind, object? target, Vector4 end, float duration, Delegate? getter = null, Delegate? setter = null)
    {
        if (kind is >= TweenKind.Position && target is null) throw new ArgumentNullException(nameof(target), "A tween needs something to change");
        // NaN needs its own test because NaN < 0 is false; zero is allowed and means an instant
        // change.
        if (float.IsNaN(duration) || duration < 0f) throw new ArgumentOutOfRangeException(nameof(duration), "A tween's duration must be 0 or more seconds");
        _kind = kind;
        this.target = target;
        _end = end;
        _duration = duration;
        _getter = getter;
        _setter = setter;
    }

    internal Tweener WithJump(float power, int count)
    {
        _jumpPower = power;
        // At least one arc, since a count of 0 would make the lift in Write zero throughout.
        _jumpCount = Math.Max(1, count);
        return this;
    }

    public override float duration => _duration;

    /// <summary>The value taken at the start (valid once the tween has started).</summary>
    internal Vector4 StartValue => _from;

    internal override void Startup()
    {
        _from = Read();
        // With a start of 3 and an end of 2, a relative tween finishes at 5 and an absolute one at
        // 2.
        _to = relative ? _from + _end : _end;
    }

    internal override void RewindRender() => RenderAt(0f, 0, 0);

    internal override void RenderAt(float within, int loopIndex, int previousLoop)
    {
        if (TargetDestroyed) return;
        // A zero duration counts as finished, which also avoids dividing by zero.
        float p = _duration > 0f ? within / _duration : 1f;
        // Mirrored before easing, so a backwards loop retraces the same curve in reverse: 0.5 s
        // into a 2 s loop gives 0.25, which becomes 0.75.
        if (IsBackwards(loopIndex)) p = 1f - p;
        float e = Shape(p);
        // The eased progress is not clamped here, so an e of 1.1 lands a tenth of the distance
        // beyond _to. It is also passed on by itself because jumps derive their arc from it.
        Write(_from + (_to - _from) * e, e);
    }

    /// <summary>
    /// Packs the current value the way Write unpacks it; single numbers sit in X and the unused
    /// components are zero.
    /// </summary>
    private Vector4 Read()
    {
        switch (_kind)
        {
            case TweenKind.Float: return new Vector4(((Func<float>)_getter!)(), 0, 0, 0);
            case TweenKind.Vector2: { var v = ((Func<Vector2>)_getter!)(); return new Vector4(v, 0, 0); }
            case TweenKind.Vector3: return new Vector4(((Func<Vector3>)_getter!)(), 0);
            case TweenKind.Color: return C(((Func<Color>)_getter!)());
            case TweenKind.Position or TweenKind.Jump: return new Vector4(((Transform)target!).position, 0);
            case TweenKind.LocalPosition or TweenKind.LocalJump: return new Vector4(((Transform)target!).localPosition, 0);
            case TweenKind.LocalScale: return new Vector4(((Transform)target!).localScale, 0);
            case TweenKind.Rotation: return new Vector4(((Transform)target!).eulerAngles, 0);
            case TweenKind.LocalRotation: return new Vector4(((Transform)target!).localEulerAngles, 0);
            case TweenKind.GraphicColor: return C(((Graphic)target!).color);
            case TweenKind.GraphicAlpha: return new Vector4(((Graphic)target!).color.a, 0, 0, 0);
            case TweenKind.GroupAlpha: return new Vector4(((CanvasGroup)target!).alpha, 0, 0, 0);
            case TweenKind.MaterialColor: return C(((Material)target!).color);
            case TweenKind.MaterialAlpha: return new Vector4(((Material)target!).color.a, 0, 0, 0);
            case TweenKind.AnchorPosition: return new Vector4(((RectTransform)target!).anchoredPosition, 0, 0);
            case TweenKind.SizeDelta: return new Vector4(((RectTransform)target!).sizeDelta, 0, 0);
            case TweenKind.FillAmount: return new Vector4(((Image)target!).fillAmount, 0, 0, 0);
            default: return Vector4.Zero;
        }
    }

    private void Write(Vector4 v, float e)
    {
        switch (_kind)
        {
            case TweenKind.Float: ((Action<float>)_setter!)(v.X); break;
            case TweenKind.Vector2: ((Action<Vector2>)_setter!)(new Vector2(v.X, v.Y)); break;
            case TweenKind.Vector3: ((Action<Vector3>)_setter!)(V3(v)); break;
            case TweenKind.Color: ((Action<Color>)_setter!)(C(v)); break;
            case TweenKind.Position: ((Transform)target!).position = V3(v); break;
            case TweenKind.LocalPosition: ((Transform)target!).localPosition = V3(v); break;
            case TweenKind.LocalScale: ((Transform)target!).localScale = V3(v); break;
            case TweenKind.Rotation: ((Transform)target!).rotation = Mathf.Euler(V3(v)); break;
            case TweenKind.LocalRotation: ((Transform)target!).localRotation = Mathf.Euler(V3(v)); break;
            case TweenKind.GraphicColor: ((Graphic)target!).color = C(v); break;
            // Takes the colour afresh on each write and replaces only its alpha, so red, green and
            // blue changes made meanwhile survive.
            case TweenKind.GraphicAlpha: { var g = (Graphic)target!; g.color = g.color.WithAlpha(v.X); break; }
            case TweenKind.GroupAlpha: ((CanvasGroup)target!).alpha = v.X; break;
            case TweenKind.MaterialColor: ((Material)target!).color = C(v); break;
            case TweenKind.MaterialAlpha: { var m = (Material)target!; m.color = m.color.WithAlpha(v.X); break; }
            case TweenKind.AnchorPosition: ((RectTransform)target!).anchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenKind.SizeDelta: ((RectTransform)target!).sizeDelta = new Vector2(v.X, v.Y); break;
            case TweenKind.FillAmount: ((Image)target!).fillAmount = v.X; break;
            case TweenKind.Jump or TweenKind.LocalJump:
            {
                // One arc per jump: height power * 4f(1 - f) over each jump's share of the way.
                float f = e * _jumpCount;
                // Keeps the fraction within the current jump: with 2 jumps, e = 0.75 gives 1.5,
                // then 0.5, the top of the second arc, where the lift equals _jumpPower.
                f -= MathF.Floor(f);
                // Past the end there is no further arc: with 2 jumps, e = 1.1 would otherwise
                // leave f at 0.2 and lift the object by 0.64 of _jumpPower.
                if (e >= 1f) f = 0f;
                var p = V3(v);
                p.Y += _jumpPower * 4f * f * (1f - f);
                if (_kind == TweenKind.Jump) ((Transform)target!).position = p;
                else ((Transform)target!).localPosition = p;
                break;
            }
        }
    }

    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    private static Vector4 C(Color c) => new(c.r, c.g, c.b, c.a);
    private static Color C(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
