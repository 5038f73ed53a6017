/*
 * Checks a scroll view together with a list that reuses a few row objects for many items. Each
 * test first calls the builder, which sets the scroll view, list and row template and records
 * every bind; the test then drags, jumps or changes the count and runs frames so that the list can
 * catch up. Rows are checked by comparing the index implied by their place on the canvas with the
 * text they were bound to.
 */
using System.Numerics;
using Hordekeep.Engine.UI;

namespace Hordekeep.Engine.Tests.UI;

public class ScrollTests : UITest
{
    private ScrollRect _scroll = null!;
    private RecyclingScrollList _list = null!;
    /// <summary>
    /// Holds the index of each bind in order, repeats included; clear it before counting the binds
    /// of a single step.
    /// </summary>
    private readonly List<int> _binds = new();

    /// <summary>A 600 × 450 list view at (100, 100) with rows of 100 (pool of ceil(4.5) + 1 = 6).</summary>
    private void BuildList(int count)
    {
        var canvas = NewCanvas();
        var view = ImageBox(canvas, "scroll", 100, 100, 600, 450);
        _scroll = view.gameObject.AddComponent<ScrollRect>();
        // Clamped movement without inertia makes the offset after a drag exact; the test for
        // gliding and springing back switches both settings.
        _scroll.horizontal = false;
        _scroll.movementType = ScrollMovement.Clamped;
        _scroll.inertia = false;
        _scroll.content = Box(view, "content", 0, 0, 600, 0);
        var template = Box(_scroll.content, "row", 0, 0, 600, 100);
        template.gameObject.AddComponent<Image>();
        Box(template, "label", 0, 0, 600, 100).gameObject.AddComponent<Text>();

        _list = view.gameObject.AddComponent<RecyclingScrollList>();
        _list.itemTemplate = template.gameObject;
        _list.rowHeight = 100;
        // Set before the item count, so that no row can be bound without being recorded and
        // labelled.
        _list.onBindRow = (row, index) =>
        {
            _binds.Add(index);
            row.GetComponentInChildren<Text>()!.text = $"Row {index}";
        };
        _list.SetItemCount(count);
    }

    /// <summary>Every live row shows the index its place says, and the visible indexes are the ones shown.</summary>
    private void AssertRowsMatch(int firstVisible)
    {
        var view = _scroll.rectTransform.GetCanvasRect();
        var shown = new List<int>();
        foreach (var row in _list.rows.Where(r => r.activeSelf))
        {
            var rect = ((RectTransform)row.transform).GetCanvasRect();
            // Recovers the index from the row's place. The view's top is at 550; at an offset of
            // 250, row 3 has its top at 500, which gives (550 - 500 + 250) / 100 = 3.
            int index = (int)MathF.Round((view.yMax - rect.yMax + _scroll.content!.anchoredPosition.Y) / 100f);
            Assert.Equal($"Row {index}", row.GetComponentInChildren<Text>()!.text);
            shown.Add(index);
        }
        // Expects a full pool of six active rows, so use it only where at least six items follow
        // from the first visible one. Sorting is needed because reused rows are not kept in index
        // order.
        Assert.Equal(Enumerable.Range(firstVisible, 6), shown.Order());
    }

    [Fact]
    public void Only_the_visible_rows_plus_one_exist_and_are_rebound_as_the_list_scrolls()
    {
        BuildList(100);
        Frames(1);
        Assert.Equal(6, _list.rows.Count);
        AssertRowsMatch(0);
        Assert.Equal(10000f, _scroll.content!.sizeDelta.Y);

        DragCanvas(new Vector2(300, 200), new Vector2(300, 450), frames: 5); // pull the content up by 250
        Assert.Equal(250f, _scroll.content.anchoredPosition.Y, 1);
        // At an offset of 250, row 2 (200 to 300) is the first one still partly visible, so the
        // pool holds rows 2 to 7.
        AssertRowsMatch(2);

        // Drops the earlier binds so that the count below covers the jump alone. Rows 2 to 7 and
        // 50 to 55 share no index, so all six must be bound again.
        _binds.Clear();
        _list.ScrollTo(50);
        Frames(1);
        AssertRowsMatch(50);
        Assert.Equal(6, _binds.Count); // a jump re-binds each row once
        Assert.Equal(6, _list.rows.Count);

        _list.ScrollTo(1000); // past the end: the last rows fill the view
        Frames(1);
        Assert.Equal(10000f - 450f, _scroll.content.anchoredPosition.Y, 1);
        Assert.NotNull(_list.GetRow(99));
        Assert.Null(_list.GetRow(50));
    }

    [Fact]
    public void Short_lists_make_one_row_per_item_and_reload_on_a_new_count()
    {
        BuildList(3);
        Frames(1);
        Assert.Equal(3, _list.rows.Count(r => r.activeSelf));

        // An empty list hides its rows, and the template must stay hidden too, or it would show up
        // as an extra row.
        _list.SetItemCount(0);
        Frames(1);
        Assert.DoesNotContain(_list.rows, r => r.activeSelf);
        Assert.False(_list.itemTemplate!.activeSelf);

        _list.SetItemCount(40);
        Frames(1);
        AssertRowsMatch(0);
        Assert.Throws<ArgumentOutOfRangeException>(() => _list.SetItemCount(-1));
    }

    [Fact]
    public void A_list_filled_while_inactive_binds_its_rows_once_it_is_shown()
    {
        BuildList(0);
        _scroll.gameObject.SetActive(false);
        // Setting the count on an inactive list must not bind anything yet; the rows are filled in
        // the first frame after it is shown.
        _list.SetItemCount(30);
        Assert.Empty(_binds);
        _scroll.gameObject.SetActive(true);
        Frames(1);
        AssertRowsMatch(0);
    }

    [Fact]
    public void A_timed_scroll_glides_there_on_real_time()
    {
        BuildList(100);
        Frames(1);
        // A stopped game clock must not stop the scroll, as in a paused game. Row 20 lies at 20 ×
        // 100 = 2000, and partway through the offset has to be near the middle, which rules out an
        // instant jump.
        Time.timeScale = 0;
        _list.ScrollTo(20, duration: 0.5f);
        Frames(15);
        float mid = _scroll.content!.anchoredPosition.Y;
        Assert.InRange(mid, 500f, 1500f);
        Frames(20);
        Assert.Equal(2000f, _scroll.content.anchoredPosition.Y, 1);
        AssertRowsMatch(20);
    }

    [Fact]
    public void Released_content_glides_on_and_elastic_content_springs_back()
    {
        BuildList(100);
        _scroll.inertia = true;
        _scroll.movementType = ScrollMovement.Elastic;
        Frames(1);
        DragCanvas(new Vector2(300, 200), new Vector2(300, 500), frames: 5);
        float released = _scroll.content!.anchoredPosition.Y;
        Frames(30);
        Assert.True(_scroll.content.anchoredPosition.Y > released + 50, "inertia carries the content on");
        Frames(300);
        // The speed has to reach exactly zero, not just become small.
        Assert.Equal(Vector2.Zero, _scroll.velocity);

        // Pulled down past the top, it returns to the top.
        _scroll.verticalNormalizedPosition = 1;
        Frames(1);
        Assert.Equal(0f, _scroll.content.anchoredPosition.Y, 1);
        DragCanvas(new Vector2(300, 500), new Vector2(300, 200), frames: 5, hold: 5);
        Frames(2);
        Frames(60);
        Assert.Equal(0f, _scroll.content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void A_button_in_a_list_loses_its_click_when_the_list_is_dragged()
    {
        BuildList(10);
        Frames(1);
        var row = _list.GetRow(2)!;
        // The button is put on the pooled row object itself, so the row must still be in use for
        // the same item after the drag. An offset of about 120 keeps row 2 in view.
        var button = row.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        var rowCentre = ((RectTransform)row.transform).GetCanvasRect().center;
        DragCanvas(rowCentre, rowCentre + new Vector2(0, 120), frames: 4);
        Assert.Equal(0, clicks);
        Assert.True(_scroll.content!.anchoredPosition.Y > 100);

        // The row moved with the content, so its centre has to be read again before the tap.
        var again = ((RectTransform)row.transform).GetCanvasRect().center;
        Tap(again);
        Assert.Equal(1, clicks);
    }
}
