/*
 * Measures a pooled list under constant scrolling: time, bytes and new views. ScrollingList builds
 * the canvas, the row template, the list and a Scroller, then warms them up. From then on each
 * host step lets the Scroller move the content, and the list asks ColouredRows to fill the views
 * for rows that come into range. The samplers share no list between rows, but each keeps scrolling
 * its own from where the last sample left it.
 */
using System.Diagnostics;
using System.Numerics;
using KelvorEngine;
using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Bench;

/// <summary>
/// The figures of a vertical pooled list of 1,000 rows in a 720-unit canvas, scrolled 37 units every frame from top
/// to bottom and round again, so rows leave and enter the kept range on most frames. Headless: nothing is drawn.
/// </summary>
internal static class ListBenchmarks
{
    /// <summary>
    /// A sample scrolls 600 × 37 = 22,200 units, or 555 rows, a little over half of the 1,062-frame
    /// round trip.
    /// </summary>
    private const int Rows = 1000, RowHeight = 40, Frames = 600;

    public static readonly Benchmark ScrollFrame = new(
        $"Pooled list of {Rows:N0} rows scrolling, per frame (headless)", "µs/frame", "0.0", () =>
        {
            var (host, _) = ScrollingList();
            return () =>
            {
                var watch = Stopwatch.StartNew();
                host.Step(Frames);
                return watch.Elapsed.TotalMicroseconds / Frames;
            };
        });

    public static readonly Benchmark ScrollFrameAllocations = new(
        $"Pooled list of {Rows:N0} rows scrolling, allocated per frame", "bytes", "0", () =>
        {
            var (host, _) = ScrollingList();
            return () =>
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(Frames);
                return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
            };
        });

    public static readonly Benchmark ScrollViewsMade = new(
        $"Pooled list of {Rows:N0} rows scrolling, views made per {Frames} frames", "views", "0", () =>
        {
            var (host, list) = ScrollingList();
            var content = list._contentTrans!.Transform;
            return () =>
            {
                // Adds the content's children to the pool's size, so a view that leaves one count
                // for the other does not change the sum. What the sum gains over the frames is
                // reported as views made.
                int before = content.ChildCount + list._listElementUIPool!._pPoolSize;
                host.Step(Frames);
                return content.ChildCount + list._listElementUIPool!._pPoolSize - before;
            };
        });

    private static (HeadlessHost Host, ScrollingPooledListBase List) ScrollingList()
    {
        var host = new HeadlessHost(1f / 60f);
        host.SetScreenSize(1280, 720);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        Canvas.UpdateLayouts(1280, 720);

        var row = SceneObject.CreateTemplate("Row");
        row.AddComponent<RectTransform>().SizeDelta = new Vector2(400f, RowHeight);
        row.AddComponent<Image>();

        var obj = new SceneObject("List");
        // Kept inactive while the fields below are assigned, so the list does not wake without its
        // owner, row prefab and pool settings.
        obj.SetActive(false);
        obj.Transform.SetParent(canvas.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        // Anchors at opposite corners with no extra size make the list fill the canvas, so 720 /
        // 40 = 18 whole rows fit in its height.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var list = obj.AddComponent<VerticalScrollingPooledList>();
        list._owner = obj.AddComponent<ColouredRows>();
        list._listElementUIPrefab = row;
        list._listElementUIPoolSize = 24;
        list._listElementAllocPadding = 2;
        obj.SetActive(true);
        // Added after activation because it takes the list's content transform, and before any
        // step because OnFrame uses Content without a null check.
        obj.AddComponent<Scroller>().Content = list._contentTrans;

        host.Step(120); // past the first frames and a few trips of every view through the pool
        return (host, list);
    }

    private sealed class ColouredRows : Component, ScrollingPooledListBase.IOwner
    {
        public int _pElementCount => Rows;

        /// <summary>
        /// Derives the colour from the index, so a reused view gets new values: row 10 gets red 3/7
        /// and green 10/11. The pair repeats only every 77 rows.
        /// </summary>
        public void InitialiseElementUI(SceneObject elementUI, int elementIdx) =>
            elementUI.GetComponent<Image>()!.Color = new Color(elementIdx % 7 / 7f, elementIdx % 11 / 11f, 0.5f);

        public void UninitialiseElementUI(SceneObject elementUI, int elementIdx) { }
    }

    private sealed class Scroller : Component
    {
        internal RectTransform? Content;

        protected internal override void OnFrame()
        {
            float y = Content!.AnchoredPosition.Y + 37f;
            // The lowest offset is 40,000 - 720 = 39,280. Step 1,061 reaches 39,257; the next
            // would be 39,294, so it returns to the top.
            if (y > Rows * RowHeight - 720f) y = 0f;
            Content.AnchoredPosition = new Vector2(0f, y);
        }
    }
}
