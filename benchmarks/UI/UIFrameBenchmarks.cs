/*
 * Times the CPU side of a UI frame and of a tween step, with no graphics back-end behind the
 * drawing. Setup runs once before the measured calls of a benchmark and builds one scene through
 * global engine state, so the engine is reset before anything is created. One benchmark then
 * passes pointer handling and rendering over that scene into a draw list that only counts; the
 * other advances the spinners' tweens. Neither rebuilds the scene, so every call works on what the
 * earlier calls left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hordekeep.Engine;
using Hordekeep.Engine.Headless;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;
using System.Globalization;

namespace Hordekeep.Benchmarks.UI;

/// <summary>One frame of an idle menu-sized UI (pointer handling and drawing), and a frame of running tweens.</summary>
[SimpleJob(warmupCount: 2, iterationCount: 5)]
[MemoryDiagnoser]
public class UIFrameBenchmarks
{
    private sealed class NullDrawList : IUIDrawList
    {
        /// <summary>
        /// Counts clip pushes and pops as well as shapes and text, so it is a number of list
        /// operations, not of visible items.
        /// </summary>
        public int Calls;
        public void DrawRect(CanvasRect rect, Color color, float cornerRadius = 0f) => Calls++;
        public void DrawSprite(CanvasRect rect, Sprite? sprite, Color tint, FillMethod fill = FillMethod.None, float fillAmount = 1f, bool fillFromEnd = false) => Calls++;
        public void DrawText(CanvasRect rect, string text, float fontSize, Color color, TextAlign align, bool bold = false) => Calls++;
        public void PushClip(CanvasRect rect) => Calls++;
        public void PopClip() => Calls++;
    }

    private readonly NullDrawList _list = new();
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameLoop.ResetEngine();
        Log.Console = false;
        _host = new HeadlessHost();
        var canvas = new GameObject("Canvas", ui: true).AddComponent<Canvas>();
        // Panels step by (100, 150) but measure 500 by 300, so neighbours overlap. The last button
        // starts at 7 * 60 = 420 and ends at 475, inside its panel.
        for (int p = 0; p < 10; p++)
        {
            var panel = Element(canvas.transform, $"panel {p}", new Vector2(p * 100, p * 150), new Vector2(500, 300));
            panel.gameObject.AddComponent<Image>().cornerRadius = 12;
            panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.9f;
            for (int b = 0; b < 8; b++)
            {
                var button = Element(panel, $"button {b}", new Vector2(b * 60, 20), new Vector2(55, 55));
                button.gameObject.AddComponent<Image>();
                button.gameObject.AddComponent<Button>();
                var label = Element(button, "label", Vector2.Zero, new Vector2(55, 55)).gameObject.AddComponent<Text>();
                label.text = $"<b>{b}</b> <color=#FFCC00>x2</color>";
            }
            var fill = Element(panel, "bar", new Vector2(0, 250), new Vector2(500, 20)).gameObject.AddComponent<Image>();
            fill.type = ImageType.Filled;
            fill.fillAmount = 0.4f;
        }

        var view = Element(canvas.transform, "scroll", new Vector2(100, 1200), new Vector2(800, 600));
        view.gameObject.AddComponent<Image>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = Element(view, "content", Vector2.Zero, new Vector2(800, 0));
        var row = Element(scroll.content, "row", Vector2.Zero, new Vector2(800, 170));
        row.gameObject.AddComponent<Image>();
        Element(row, "name", Vector2.Zero, new Vector2(400, 170)).gameObject.AddComponent<Text>();
        var list = view.gameObject.AddComponent<RecyclingScrollList>();
        list.itemTemplate = row.gameObject;
        list.rowHeight = 170;
        // Set before the item count, so the callback is in place once there are rows to bind. It
        // relies on the template having a Text below it. 21 rows of 170 make 3570 units against a
        // view of 600.
        list.onBindRow = (r, i) => r.GetComponentInChildren<Text>()!.text = i.ToString(CultureInfo.InvariantCulture);
        list.SetItemCount(21);

        // Endless loops keep all hundred tweens alive however many ticks the benchmark makes; a
        // finite tween would run out and leave less to measure.
        for (int i = 0; i < 100; i++)
            new GameObject($"spinner {i}").transform.TweenLocalRotate(new Vector3(0, 360, 0), 1f).SetLoops(-1);
        _host.Run(10);
    }

    /// <summary>
    /// With anchors and pivot at zero, size is the element's real size and pos the offset of its
    /// lower left corner from the parent's.
    /// </summary>
    private static RectTransform Element(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, ui: true);
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    [Benchmark]
    public int IdleUIPointerAndDraw()
    {
        EventSystem.Process();
        // Reset per call so the returned count covers one frame; returning it also keeps the work
        // observable to the benchmark.
        _list.Calls = 0;
        UIRenderer.Render(_list);
        return _list.Calls;
    }

    [Benchmark]
    public void HundredRunningTweens() => TweenRunner.Tick(1f / 60f, 1f / 60f);
}
