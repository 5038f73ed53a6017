using System.Numerics;
using Hordekeep.Engine.Tweening;

namespace Hordekeep.Engine.UI;

/// <summary>
/// A vertical list of many equal rows that keeps only the rows in view (plus one) alive: as the list
/// scrolls, rows that leave the view are moved to the other end and bound to their new index.
/// Lives on a <see cref="ScrollRect"/>'s object (or is given one); rows are copies of <see cref="itemTemplate"/>.
/// </summary>
public class RecyclingScrollList : UIBehaviour
{
    private readonly List<GameObject> _rows = new();
    private readonly List<int> _bound = new();
    private int _count;
    private float _lastScroll = float.NaN;
    private bool _dirty = true;
    private ScrollRect? _listening;
    private Action<Vector2>? _onScrolled;
    private Tween? _scrollTween;

    public ScrollRect? scrollRect { get; set; }

    /// <summary>The row template; it is kept inactive and copied for each live row.</summary>
    public GameObject? itemTemplate { get; set; }

    /// <summary>Height of every row in content units.</summary>
    public float rowHeight { get; set; } = 100f;

    public float spacing { get; set; }
    public float paddingTop { get; set; }
    public float paddingBottom { get; set; }

    /// <summary>Fills a row's view with the data at an index; called whenever a row shows a new index.</summary>
    public Action<GameObject, int>? onBindRow { get; set; }

    /// <summary>The live row views (visible rows plus one), in no particular order.</summary>
    public IReadOnlyList<GameObject> rows => _rows;

    private float Stride => rowHeight + spacing;

    /// <summary>Sets the number of data rows and re-binds every live row (at once, or when the list becomes active).</summary>
    public void SetItemCount(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), "A list cannot hold fewer than 0 rows");
        _count = count;
        Reload();
    }

    /// <summary>Re-binds every live row (the data changed, the count did not).</summary>
    public void Reload()
    {
        for (int i = 0; i < _bound.Count; i++) _bound[i] = -1;
        _dirty = true;
        Refresh();
    }

    /// <summary>The row view currently showing <paramref name="index"/>, if it is live.</summary>
    public GameObject? GetRow(int index)
    {
        for (int i = 0; i < _rows.Count; i++)
            if (_bound[i] == index && _rows[i].activeSelf) return _rows[i];
        return null;
    }

    /// <summary>
    /// Scrolls so that row <paramref name="index"/> is at the top of the view (moved down by
    /// <paramref name="offset"/> content units), at once or linearly over <paramref name="duration"/> real seconds.
    /// </summary>
    public void ScrollTo(int index, float duration = 0f, float offset = 0f)
    {
        var sr = Scroll();
        if (sr?.content == null) return;
        if (_scrollTween is not null && _scrollTween.IsActive()) _scrollTween.Kill();
        index = Math.Clamp(index, 0, Math.Max(0, _count - 1));
        float max = MathF.Max(0, ContentHeight() - ViewHeight(sr));
        float y = Mathf.Clamp(paddingTop + index * Stride - offset, 0, max);
        sr.StopMovement();
        var content = sr.content!;
        var target = new Vector2(content.anchoredPosition.X, y);
        if (duration <= 0f)
        {
            sr.SetContent(target);
            Refresh();
            return;
        }
        _scrollTween = Tweens.To(() => content.anchoredPosition, v => sr.SetContent(v), target, duration)
            .SetEase(Ease.Linear).SetUpdate(unscaled: true).SetTarget(content);
    }

    protected internal override void OnEnable()
    {
        var sr = Scroll();
        if (sr is not null && !ReferenceEquals(_listening, sr))
        {
            _onScrolled ??= _ => Refresh();
            sr.onValueChanged.AddListener(_onScrolled);
            _listening = sr;
        }
        _dirty = true;
    }

    protected internal override void OnDisable()
    {
        if (_listening is not null && _onScrolled is not null) _listening.onValueChanged.RemoveListener(_onScrolled);
        _listening = null;
    }

    protected internal override void OnCloned(Component original)
    {
        // The copied rows came along (and were remapped); only the subscription must be made anew.
        _listening = null;
        _onScrolled = null;
        _scrollTween = null;
        _dirty = true;
    }

    protected internal override void LateUpdate() => Refresh();

    private ScrollRect? Scroll()
    {
        if (scrollRect == null) scrollRect = GetComponent<ScrollRect>();
        return scrollRect;
    }

    private float ContentHeight() => _count == 0 ? paddingTop + paddingBottom : paddingTop + paddingBottom + _count * rowHeight + (_count - 1) * spacing;

    private static float ViewHeight(ScrollRect sr)
    {
        var view = sr.ViewRect();
        var content = sr.content!;
        float scale = 1f;
        if (content.parent is RectTransform p)
        {
            p.ComputeFrameRecursive(out var f);
            scale = MathF.Abs(f.scale.Y);
        }
        return scale > 0 ? view.height / scale : 0;
    }

    private void Refresh()
    {
        // Rows are bound only while the list is live: inactive rows would hide their parts from the binder.
        if (!isActiveAndEnabled) { _dirty = true; return; }
        var sr = Scroll();
        if (sr?.content == null || itemTemplate == null || Stride <= 0) return;
        var content = sr!.content!;

        // The content hangs from the top of the view and grows downwards.
        float height = ContentHeight();
        if (content.anchorMin != new Vector2(0, 1) || content.anchorMax != new Vector2(1, 1)) { content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); }
        if (content.pivot != new Vector2(0.5f, 1)) content.pivot = new Vector2(0.5f, 1);
        if (content.sizeDelta != new Vector2(0, height)) content.sizeDelta = new Vector2(0, height);

        float scroll = content.anchoredPosition.Y;
        if (!_dirty && scroll == _lastScroll) return;
        _dirty = false;
        _lastScroll = scroll;

        float view = ViewHeight(sr);
        int pool = Math.Min(_count, (int)MathF.Ceiling(view / Stride) + 1);
        if (itemTemplate!.activeSelf && ReferenceEquals(itemTemplate.transform.parent, content)) itemTemplate.SetActive(false);
        while (_rows.Count < pool)
        {
            var row = Instantiate(itemTemplate, content);
            row.name = $"{itemTemplate.name} {_rows.Count}";
            row.SetActive(true);
            _rows.Add(row);
            _bound.Add(-1);
        }

        int first = (int)MathF.Floor((scroll - paddingTop) / Stride);
        first = Math.Clamp(first, 0, Math.Max(0, _count - Math.Max(pool, 1)));
        for (int slot = 0; slot < _rows.Count; slot++)
        {
            var row = _rows[slot];
            if (row == null) continue;
            if (slot >= pool) { if (row.activeSelf) row.SetActive(false); _bound[slot] = -1; continue; }
        }
        for (int k = 0; k < pool; k++)
        {
            int index = first + k;
            int slot = index % pool;
            var row = _rows[slot];
            if (row == null) continue;
            if (!row.activeSelf) row.SetActive(true);
            if (_bound[slot] == index) continue;
            _bound[slot] = index;
            if (row.transform is RectTransform rt)
            {
                rt.anchorMin = new Vector2(0, 1);
                rt.anchorMax = new Vector2(1, 1);
                rt.pivot = new Vector2(0.5f, 1);
                rt.sizeDelta = new Vector2(0, rowHeight);
                rt.anchoredPosition = new Vector2(0, -(paddingTop + index * Stride));
            }
            try { onBindRow?.Invoke(row, index); }
            catch (Exception e) { Log.Exception(e, $"Binding row {index} of \"{name}\""); }
        }
    }
}
