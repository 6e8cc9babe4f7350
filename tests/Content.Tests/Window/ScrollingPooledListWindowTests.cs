/*
 * Renders one frame of a scrolled list and checks it twice, by decoding row numbers from pixel
 * colours and by counting the list's live views. The engine is stepped by a test scope instead of
 * the window host, so the test itself opens the window, passes on its size, steps the layout and
 * draws. The picture is read into memory and the window closed before any row is checked, while
 * the scope keeps the list alive to the end of the method.
 */
using System.Numerics;
using KelvorEngine;
using Pravok.Engine;
using Pravok.Engine.Raylib;
using Pravok.Engine.Rendering;
using Pravok.Engine.UI;
using Pravok.TestSupport;
using RL = Raylib_cs.Raylib;

namespace Pravok.Content.Tests.Window;

/// <summary>
/// A pooled list of a thousand rows drawn in a real window: each row's colour spells its index (hundreds in red,
/// tens in green, units in blue), so the picture itself says which rows are on screen.
/// </summary>
[OneWindowAtATime]
public sealed class ScrollingPooledListWindowTests : WindowGameTest
{
    /// <summary>
    /// The list is 24,000 units tall and the view shows ten rows at a time. The pool of 14 leaves
    /// one view spare beyond the 13 rows expected to be active.
    /// </summary>
    private const int Width = 320, Height = 240, RowHeight = 24, Rows = 1000, PoolSize = 14;

    /// <summary>
    /// Supplies the rows. Colour and text are both overwritten whenever a view is given a row, so
    /// there is nothing to undo when it is taken back.
    /// </summary>
    private sealed class Rows1000 : Component, ScrollingPooledListBase.IOwner
    {
        public int _pElementCount => Rows;

        public void InitialiseElementUI(SceneObject elementUI, int elementIdx)
        {
            elementUI.GetComponent<Image>()!.Color = new Color(Level(elementIdx / 100), Level(elementIdx / 10 % 10), Level(elementIdx % 10));
            elementUI.GetComponentInChildren<Text>()!.Value = "Row " + elementIdx;
        }

        public void UninitialiseElementUI(SceneObject elementUI, int elementIdx) { }
    }

    /// <summary>
    /// Spreads digits 0 to 9 over levels 20 to 245 in steps of 25, so Digit still rounds correctly
    /// when a channel is up to 12 levels off. Row 495 becomes red 120, green 245, blue 145.
    /// </summary>
    private static float Level(int digit) => (20 + 25 * digit) / 255f;

    private static int Digit(float level) => (int)MathF.Round((level * 255f - 20f) / 25f);

    private static int IndexOf(Color c) => Digit(c.r) * 100 + Digit(c.g) * 10 + Digit(c.b);

    [WindowFact]
    public void AListScrolledHalfwayDrawsTheRowsInTheMiddleWithOnlyTheKeptViews()
    {
        using var scope = new TestScope();
        Assert.True(RaylibWindow.Open(Width, Height, "Pravok pooled list test", resizable: false),
            $"No window could be opened (DISPLAY='{Environment.GetEnvironmentVariable("DISPLAY")}').");
        CapturedFrame frame;
        VerticalScrollingPooledList list;
        string path = ShotPath("pooled-list.png");
        try
        {
            // Comes before BuildList, which lays out the canvas from the screen size.
            scope.Host.SetScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());
            list = BuildList();
            list._pScrollRect!.VerticalNormalizedPosition = 0.5f;
            // Lets the list act on the new scroll position before anything is drawn.
            scope.Step(3);

            using var renderer = new RaylibRenderer();
            RL.BeginDrawing();
            renderer.RenderFrame();
            // Read before EndDrawing, which swaps the buffers.
            frame = ScreenCapture.Read();
            ScreenCapture.Save(path);
            RL.EndDrawing();
        }
        finally
        {
            RaylibWindow.Close();
        }

        // Halfway down 24,000 units in a 240-unit view is 11,880 units: row 495 starts at the top.
        int top = (Rows * RowHeight - Height) / 2 / RowHeight;
        Assert.Equal(495, top);
        for (int i = 0; i < Height / RowHeight; i++)
        {
            // At x = 280 the sample is clear of the label, which ends at 192, and it falls on the
            // row's middle line: screen row 3 is read at y = 84 and should decode to 498.
            var pixel = frame.GetPixel(Width * 7 / 8, i * RowHeight + RowHeight / 2);
            Assert.True(top + i == IndexOf(pixel), $"screen row {i} should show row {top + i} but shows {pixel} ({IndexOf(pixel)}); see {path}");
        }

        // The rows in sight and one on each side have views; the pool made its views once and no more.
        var shown = list._activeElementUIs!.Select(e => e._idx).Order().ToArray();
        // Rows 494 to 506, 13 in all. Rows 495 to 504 fill the view, and 505 starts exactly on its
        // bottom edge, at 12,120.
        Assert.Equal(Enumerable.Range(top - 1, Height / RowHeight + 2 + 1), shown);
        var views = list._contentTrans!.Transform.Children.Select(t => t.SceneObject).ToList();
        Assert.Equal(PoolSize, views.Count);
        Assert.Equal(shown.Length, views.Count(v => v.ActiveSelf));
        Assert.All(list._activeElementUIs!, e => Assert.Equal("Row " + e._idx, e._go!.GetComponentInChildren<Text>()!.Value));
    }

    private static VerticalScrollingPooledList BuildList()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        Canvas.UpdateLayouts(Screen.Width, Screen.Height);

        var row = SceneObject.CreateTemplate("Row");
        row.AddComponent<RectTransform>().SizeDelta = new Vector2(Width, RowHeight);
        row.AddComponent<Image>();
        var label = new SceneObject("Label");
        label.Transform.SetParent(row.Transform, false);
        var labelRect = label.AddComponent<RectTransform>();
        labelRect.AnchorMin = new Vector2(0.05f, 0f);
        labelRect.AnchorMax = new Vector2(0.6f, 1f);
        // With the anchors apart and no extra size, the label's width comes from the anchors
        // alone: 16 to 192 of the row's 320 units.
        labelRect.SizeDelta = Vector2.Zero;
        var text = label.AddComponent<Text>();
        text.FontSize = 16;
        text.Color = Color.Black;
        text.Alignment = TextAnchor.MiddleLeft;

        var obj = new SceneObject("List");
        // Kept inactive until the owner, row template, pool size and padding are set, so the list
        // first becomes active fully configured.
        obj.SetActive(false);
        obj.Transform.SetParent(canvas.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var list = obj.AddComponent<VerticalScrollingPooledList>();
        list._owner = new SceneObject("Rows").AddComponent<Rows1000>();
        list._listElementUIPrefab = row;
        list._listElementUIPoolSize = PoolSize;
        list._listElementAllocPadding = 1;
        obj.SetActive(true);
        return list;
    }
}
