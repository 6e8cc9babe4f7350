/*
 * Checks the commands UiDrawList produces: colour, clipping, fill shapes, sliced borders, glyph
 * placement and camera projection. Build makes a new list from the active root canvases, and the
 * tests read its commands by index, in drawing order. Building also lays the canvases out, so
 * there is no separate layout call before it. Area and InTriangle turn fill geometry into numbers,
 * which lets the fill tests judge what is covered without fixing how many pieces it is cut into.
 * The last test reuses one list over many frames to show that nothing is allocated.
 */
using Pravok.Engine.Rendering;
using System.Numerics;
using Pravok.Engine.UI;

namespace Pravok.Engine.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Each call returns a new list, so one taken earlier keeps its commands for comparison.
    /// worldCamera is what world-space canvases without a camera of their own are drawn through;
    /// with null they are left out.
    /// </summary>
    private static UiDrawList Build(ICanvasCamera? worldCamera = null)
    {
        var list = new UiDrawList();
        list.Build(Canvas.ActiveRootCanvases, Screen.Width, Screen.Height, worldCamera);
        return list;
    }

    /// <summary>
    /// Taking the absolute value makes the winding irrelevant. A 100 x 100 quad sums to 20000
    /// either way round and halves to 10000; a repeated corner adds a zero term.
    /// </summary>
    private static float Area(in UiDrawCommand c)
    {
        // Shoelace over the four corners; a triangle repeats its last corner.
        ReadOnlySpan<Vector2> p = stackalloc Vector2[] { c.P0, c.P1, c.P2, c.P3 };
        float sum = 0f;
        for (int i = 0; i < 4; i++) sum += p[i].X * p[(i + 1) % 4].Y - p[(i + 1) % 4].X * p[i].Y;
        return MathF.Abs(sum) * 0.5f;
    }

    [Fact]
    public void GroupsFadeAndTintsColorWhatIsDrawn()
    {
        using var kit = new UiKit();
        var canvas = UiKit.NewCanvas("hud");
        var panel = UiKit.Box("panel", canvas.Transform, 0, 0, 500, 500);
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = UiKit.ImageBox("icon", panel.Transform, 10, 20, 30, 40);
        image.Color = new Color(1f, 0.5f, 0.25f, 0.8f);
        image.Tint = new Color(0.5f, 1f, 1f, 1f);

        var list = Build();
        Assert.Equal(1, list.Count);
        var quad = list[0];
        Assert.Equal(UiDrawKind.Quad, quad.Kind);
        // Colour, tint and group alpha multiply per channel: red 1 * 0.5, green 0.5 * 1, blue 0.25
        // * 1, alpha 0.8 * 1 * 0.5 = 0.4.
        Assert.Equal(new Color(0.5f, 0.5f, 0.25f, 0.4f), quad.Color);
        // Corners run bottom left, top left, top right: the 30 x 40 box at (10, 20) ends at (40,
        // 60).
        Assert.Equal(new Vector2(10, 20), quad.P0);
        Assert.Equal(new Vector2(10, 60), quad.P1);
        Assert.Equal(new Vector2(40, 60), quad.P2);
        Assert.Null(quad.Texture);

        panel.SceneObject.GetComponent<CanvasGroup>()!.Alpha = 0f;
        // A fully faded group must yield no commands at all, not transparent ones.
        Assert.Equal(0, Build().Count);
    }

    [Fact]
    public void HiddenThingsDrawNothing()
    {
        using var kit = new UiKit();
        var canvas = UiKit.NewCanvas("hud");
        var off = UiKit.ImageBox("off", canvas.Transform, 0, 0, 10, 10);
        var nested = UiKit.Box("nested", canvas.Transform, 0, 0, 10, 10).SceneObject.AddComponent<Canvas>();
        UiKit.ImageBox("inNested", nested.Transform, 0, 0, 10, 10);
        var visible = UiKit.ImageBox("visible", canvas.Transform, 0, 0, 10, 10);
        Assert.Equal(3, Build().Count);

        off.SceneObject.SetActive(false);
        // Disabling only the nested Canvas component removes the image below it, although its
        // scene object stays active. With "off" inactive too, the count drops from 3 to 1.
        nested.Enabled = false;
        Assert.Equal(1, Build().Count);
        visible.Enabled = false;
        Assert.Equal(0, Build().Count);
        canvas.Enabled = false;
        // Switched back on so that the zero below can only come from the disabled root canvas.
        visible.Enabled = true;
        Assert.Equal(0, Build().Count);
    }

    [Fact]
    public void MasksClipWhatIsDrawnBelowThem()
    {
        using var kit = new UiKit();
        var canvas = UiKit.NewCanvas("hud");
        var outer = UiKit.Box("outer", canvas.Transform, 100, 100, 200, 200);
        outer.SceneObject.AddComponent<RectMask>();
        // Positions are relative to the parent, so this mask covers 250..450 by 100..200 on the
        // canvas. The outer one covers 100..300 both ways, which leaves 250..300 by 100..200.
        var inner = UiKit.Box("inner", outer.Transform, 150, 0, 200, 100);
        inner.SceneObject.AddComponent<RectMask>();
        // Larger than both masks, so its clip rectangle comes from them and not from its own size.
        UiKit.ImageBox("row", inner.Transform, 0, 0, 500, 500);
        UiKit.ImageBox("free", canvas.Transform, 0, 0, 10, 10);

        var list = Build();
        Assert.Equal(2, list.Count);
        Assert.True(list[0].Clipped);
        // The inner mask reaches past the outer one: only the overlap stays.
        RectTransformTests.AssertRect(Rect.MinMaxRect(250, 100, 300, 200), list[0].Clip);
        Assert.False(list[1].Clipped);
    }

    /// <summary>
    /// Radial amounts are shares of the angle, not of the area. Radial180 turns about the middle of
    /// an edge: 0.25 is 45 degrees, a triangle of 50 * 50 / 2 = 1250, while 0.5 is 90 degrees and
    /// half the image. Radial90 turns about a corner, so 0.5 stops at the diagonal.
    /// </summary>
    public static TheoryData<FillMethod, int, bool, float, float> Fills => new()
    {
        // method, origin, clockwise, amount -> area covered of a 100 x 100 image
        { FillMethod.Radial360, 0, true, 0.25f, 2500 },
        { FillMethod.Radial360, 2, false, 0.5f, 5000 },
        { FillMethod.Radial360, 3, true, 0.125f, 1250 },
        { FillMethod.Radial360, 1, false, 0.75f, 7500 },
        { FillMethod.Radial180, 0, true, 0.5f, 5000 },
        { FillMethod.Radial180, 1, false, 0.25f, 1250 },
        { FillMethod.Radial90, 0, true, 0.5f, 5000 },
        { FillMethod.Radial90, 2, false, 0.5f, 5000 },
        { FillMethod.Radial90, 1, true, 1f, 10000 },
        { FillMethod.Radial360, 0, true, 0f, 0 },
        { FillMethod.Horizontal, 1, true, 0.4f, 4000 },
        { FillMethod.Vertical, 0, true, 0.7f, 7000 },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void AFilledImageCoversTheSweptPartOfItsRectangle(FillMethod method, int origin, bool clockwise, float amount, float expectedArea)
    {
        using var kit = new UiKit();
        var image = UiKit.ImageBox("fill", UiKit.NewCanvas("hud").Transform, 0, 0, 100, 100);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;

        var list = Build();
        float area = 0f;
        // A fill may be cut into several quads and triangles, so their areas are added up. An
        // amount of 0 may leave the list empty and still gives 0.
        for (int i = 0; i < list.Count; i++) area += Area(list[i]);
        Assert.Equal(expectedArea, area, 1);
    }

    [Theory]
    [InlineData(0, true, 1f, 1f)]     // from the bottom, clockwise: the bottom-left quarter, then the top-left...
    [InlineData(0, false, 99f, 1f)]   // ...or counter-clockwise: the bottom-right quarter
    [InlineData(2, true, 99f, 99f)]   // from the top, clockwise: the top-right quarter
    [InlineData(1, true, 99f, 1f)]    // from the right, clockwise: the bottom-right quarter
    public void AQuarterRadialFillCoversTheQuarterItStartsIn(int origin, bool clockwise, float x, float y)
    {
        // The area is 2500 whichever quarter is filled, so a point one unit in from the expected
        // corner of the image tells the quarters apart.
        using var kit = new UiKit();
        var image = UiKit.ImageBox("fill", UiKit.NewCanvas("hud").Transform, 0, 0, 100, 100);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = 0.25f;

        var list = Build();
        float area = 0f;
        for (int i = 0; i < list.Count; i++) area += Area(list[i]);
        Assert.Equal(2500f, area, 1);
        Assert.True(UiRaycaster.Raycast(new Vector2(x, y), out _)); // the whole rectangle still takes the pointer
        // Only P0, P1 and P2 are looked at, which is the whole shape for a triangle that repeats
        // its last corner.
        Assert.Contains(Enumerable.Range(0, list.Count).Select(i => list[i]), q => InTriangle(new Vector2(x, y), q.P0, q.P1, q.P2));
    }

    /// <summary>
    /// The point is inside when the three cross products do not have mixed signs, so either winding
    /// works and a point on an edge counts as inside. For (1, 1) in (0, 0), (0, 100), (100, 0) they
    /// are -100, -9800 and -100: inside.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    [Fact]
    public void ASlicedImageKeepsItsBordersAndStretchesItsMiddle()
    {
        using var kit = new UiKit();
        var texture = new Texture2D(32, 32);
        // Borders of 8 on a 32 pixel texture put the inner texture coordinate at 8 / 32 = 0.25.
        var sprite = Sprite.Create(texture, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100f, new Vector4(8, 8, 8, 8));
        var image = UiKit.ImageBox("panel", UiKit.NewCanvas("hud").Transform, 0, 0, 200, 100);
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;

        var list = Build();
        // Three rows of three, starting at the bottom left, so index 0 is that corner and 4 the
        // middle. The middle takes the rest of 200 x 100: 8..192 by 8..92.
        Assert.Equal(9, list.Count);
        var corner = list[0];
        Assert.Same(texture, corner.Texture);
        Assert.Equal(new Vector2(0, 0), corner.P0);
        Assert.Equal(new Vector2(8, 8), corner.P2);
        Assert.Equal(new Vector2(0.25f, 0.25f), corner.Uv2);
        var middle = list[4];
        Assert.Equal(new Vector2(8, 8), middle.P0);
        Assert.Equal(new Vector2(192, 92), middle.P2);

        // Smaller than both borders: the borders shrink evenly.
        image.RectTransform.SizeDelta = new Vector2(8, 100);
        list = Build();
        // The two side borders need 16 units but have 8, so each is halved to 4. The height still
        // has room, so the vertical border stays 8.
        Assert.Equal(new Vector2(4, 8), list[0].P2);
    }

    [Fact]
    public void GlyphsScaleWithTheCanvas()
    {
        // Half the reference size gives a scale of 0.5, which turns font size 20 into 10 and the
        // label's left edge at 100 into 50.
        using var kit = new UiKit(640, 360);
        var canvas = UiKit.NewCanvas("hud", scaled: true);
        var text = UiKit.Box("label", canvas.Transform, 100, 100, 300, 40).SceneObject.AddComponent<Text>();
        text.FontSize = 20;
        // The tag must be parsed away without drawing. Its alpha of 80 hex, 128 of 255, multiplies
        // with the text's own 0.5 to about 0.251.
        text.Value = "a <color=#ff000080>b</color>";
        text.Color = new Color(1, 1, 1, 0.5f);

        var list = Build();
        Assert.Equal(2, list.Count); // the space draws nothing
        var a = list[0];
        Assert.Equal(UiDrawKind.Glyph, a.Kind);
        Assert.Equal('a', a.Codepoint);
        Assert.Equal(10f, a.FontSize, 3);
        // The label's top is at 100 + 40 = 140 units and the baseline 16 units below it; halved,
        // that is 62 pixels.
        Assert.Equal(new Vector2(50, (140 - 16) * 0.5f), a.Baseline);
        Assert.Same(Font.Default, a.Font);
        var b = list[1];
        // The space draws nothing but still advances: "a" and the space move the pen 5 pixels
        // each.
        Assert.Equal(50f + 2 * 5f, b.Baseline.X, 3);
        Assert.Equal(1f, b.Color.r);
        Assert.Equal(0f, b.Color.g);
        Assert.Equal(0.5f * 128f / 255f, b.Color.a, 4);
    }

    [Fact]
    public void WorldSpaceCanvasesAreDrawnThroughACamera()
    {
        using var kit = new UiKit(640, 360);
        var canvas = UiKit.NewCanvas("bubble");
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(100, 100);
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        UiKit.ImageBox("icon", canvas.Transform, 0, 0, 100, 100);
        var camera = new OrthoCamera(new Vector3(0, 0, -10), 0.01f, 640, 360);

        Assert.Equal(0, Build().Count);
        var list = Build(camera);
        Assert.Equal(1, list.Count);
        // 100 units at 0.01 are 1 world unit, or 100 pixels for this camera, centred on the
        // screen's (320, 180).
        Assert.Equal(new Vector2(270, 130), list[0].P0);
        Assert.Equal(new Vector2(370, 230), list[0].P2);
    }

    [Fact]
    public void LayoutHitTestingAndDrawingAllocateNothingOnceWarm()
    {
        using var kit = new UiKit();
        var canvas = UiKit.NewCanvas("hud", scaled: true);
        var viewport = UiKit.Box("viewport", canvas.Transform, 0, 0, 400, 400);
        viewport.SceneObject.AddComponent<RectMask>();
        for (int i = 0; i < 20; i++)
        {
            // Twenty rows 30 apart reach y 598, past the 400 high viewport, so masked and partly
            // masked rows are measured too.
            var row = UiKit.ImageBox("row" + i, viewport.Transform, 0, i * 30, 400, 28);
            row.SceneObject.AddComponent<Button>();
            var label = UiKit.Box("label", row.Transform, 0, 0, 400, 28).SceneObject.AddComponent<Text>();
            label.Value = "<b>Row</b> " + i;
        }
        var system = UiKit.NewEventSystem();
        var list = new UiDrawList();
        var module = system.CurrentInputModule!;
        kit.Touches.Set(ScriptedTouches.At(50, 50, PointerPhase.Began));

        void Frame()
        {
            Canvas.UpdateLayouts(Screen.Width, Screen.Height);
            module.Process(system);
            UiRaycaster.Raycast(new Vector2(200, 100), out _);
            list.Build(Canvas.ActiveRootCanvases, Screen.Width, Screen.Height);
        }

        // Two warm-up frames, one where the touch begins and one where it is held, let buffers
        // grow and first-use costs pass before the counter is read. The measured frames then
        // repeat the held state.
        Frame();
        kit.Touches.Set(ScriptedTouches.At(50, 51, PointerPhase.Stationary));
        Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
