/*
 * Checks which graphic a pointer position reaches through UiRaycaster. The tests build overlapping
 * boxes, then ask HitAt for the name on top at a point, often before and after changing one
 * property so that the change alone explains the new answer. Canvas order, sibling order, groups,
 * masks, disabled objects and cameras are covered in turn. HitAt lays out before it casts, so such
 * changes are in place when the ray is sent. Boxes are given as left, bottom, width and height
 * relative to their parent.
 */
using System.Numerics;
using Pravok.Engine.UI;

namespace Pravok.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// Gives the hit object's name, or null when nothing is hit. Casting without the layout could
    /// test rectangles from before the latest change.
    /// </summary>
    private static string? HitAt(UiKit kit, float x, float y)
    {
        kit.Layout();
        return UiRaycaster.Raycast(new Vector2(x, y), out var hit) ? hit.SceneObject!.Name : null;
    }

    [Fact]
    public void TheHigherSortingOrderWinsWhateverTheCreationOrder()
    {
        using var kit = new UiKit();
        // Created before the hud, so if creation order decided, the hud would win at (150, 150),
        // where both panels lie.
        var popup = UiKit.NewCanvas("popup", 10);
        var hud = UiKit.NewCanvas("hud", 0);
        UiKit.ImageBox("popupPanel", popup.Transform, 100, 100, 200, 200);
        UiKit.ImageBox("hudPanel", hud.Transform, 0, 0, 400, 400);

        Assert.Equal("popupPanel", HitAt(kit, 150, 150));
        Assert.Equal("hudPanel", HitAt(kit, 350, 350));
        hud.SortingOrder = 20;
        Assert.Equal("hudPanel", HitAt(kit, 150, 150));
        // Outside both panels, which end at 300 and 400: the canvas itself takes no hits.
        Assert.Null(HitAt(kit, 500, 500));
    }

    [Fact]
    public void LaterSiblingsAndChildrenLieOnTop()
    {
        using var kit = new UiKit();
        var canvas = UiKit.NewCanvas("c");
        // "first" covers x 0..100 and "second" 50..150, so both lie under (75, 50). The child
        // covers 10..30, clear of "second", and so is tested against its parent alone.
        var first = UiKit.ImageBox("first", canvas.Transform, 0, 0, 100, 100);
        var second = UiKit.ImageBox("second", canvas.Transform, 50, 0, 100, 100);
        UiKit.ImageBox("child", first.Transform, 10, 10, 20, 20);

        Assert.Equal("second", HitAt(kit, 75, 50));
        Assert.Equal("child", HitAt(kit, 15, 15));
        Assert.Equal("first", HitAt(kit, 40, 50));
        first.Transform.SetAsLastSibling();
        Assert.Equal("first", HitAt(kit, 75, 50));
    }

    [Fact]
    public void AGroupThatLetsRaysPassHidesItsTreeFromThePointer()
    {
        using var kit = new UiKit();
        var canvas = UiKit.NewCanvas("c");
        UiKit.ImageBox("under", canvas.Transform, 0, 0, 500, 500);
        var panel = UiKit.ImageBox("panel", canvas.Transform, 0, 0, 200, 200);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var inner = UiKit.ImageBox("inner", panel.Transform, 0, 0, 50, 50);

        Assert.Equal("inner", HitAt(kit, 10, 10));
        // Affects the object carrying the group as well as those below it, so at (100, 100) the
        // panel itself lets the ray through.
        group.BlocksRaycasts = false;
        Assert.Equal("under", HitAt(kit, 10, 10));
        Assert.Equal("under", HitAt(kit, 100, 100));

        // A group below that ignores its parents decides for itself.
        var own = inner.SceneObject.AddComponent<CanvasGroup>();
        own.IgnoreParentGroups = true;
        Assert.Equal("inner", HitAt(kit, 10, 10));
        // A disabled group no longer counts, so the panel takes hits again although BlocksRaycasts
        // is still false.
        group.Enabled = false;
        Assert.Equal("panel", HitAt(kit, 100, 100));
    }

    [Fact]
    public void GraphicsThatAreNoRaycastTargetsOrAreOffAreSkipped()
    {
        using var kit = new UiKit();
        var canvas = UiKit.NewCanvas("c");
        UiKit.ImageBox("back", canvas.Transform, 0, 0, 300, 300);
        var label = UiKit.ImageBox("label", canvas.Transform, 0, 0, 100, 100);
        var hidden = UiKit.ImageBox("hidden", canvas.Transform, 100, 100, 100, 100);
        var nestedCanvas = UiKit.Box("nested", canvas.Transform, 200, 200, 100, 100).SceneObject.AddComponent<Canvas>();
        UiKit.ImageBox("inNested", nestedCanvas.Transform, 0, 0, 100, 100);

        // "back" lies under the three places probed, so a skipped graphic shows up as "back" and
        // not as a miss.
        label.RaycastTarget = false;
        hidden.SceneObject.SetActive(false);
        Assert.Equal("back", HitAt(kit, 50, 50));
        Assert.Equal("back", HitAt(kit, 150, 150));
        Assert.Equal("inNested", HitAt(kit, 250, 250));
        // Only the component is switched off; the image below it stays active but must no longer
        // be hit.
        nestedCanvas.Enabled = false;
        Assert.Equal("back", HitAt(kit, 250, 250));
    }

    [Fact]
    public void MasksClipTheirChildren()
    {
        using var kit = new UiKit();
        var canvas = UiKit.NewCanvas("c");
        UiKit.ImageBox("back", canvas.Transform, 0, 0, 1000, 1000);
        var viewport = UiKit.Box("viewport", canvas.Transform, 100, 100, 200, 200);
        viewport.SceneObject.AddComponent<RectMask>();
        // Content runs far beyond the viewport.
        UiKit.ImageBox("row", viewport.Transform, 0, -500, 200, 1000);

        // The row covers y -400..600 on the canvas, so the three points are all within it. Only y
        // 150 is also inside the viewport's 100..300; 50 and 350 must fall through to "back".
        Assert.Equal("row", HitAt(kit, 150, 150));
        Assert.Equal("back", HitAt(kit, 150, 50));
        Assert.Equal("back", HitAt(kit, 150, 350));
    }

    [Fact]
    public void WorldSpaceCanvasesAreHitThroughTheirCamera()
    {
        using var kit = new UiKit(640, 360);
        var camera = new OrthoCamera(new Vector3(0, 0, -10), 0.01f, 640, 360);
        var canvas = UiKit.NewCanvas("bubble");
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(100, 100);
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        canvas.Transform.Position = new Vector3(1, 0, 0); // 100 pixels right of the centre
        UiKit.ImageBox("icon", canvas.Transform, 0, 0, 100, 100);

        Assert.Null(HitAt(kit, 420, 180)); // no camera: not hit
        canvas.WorldCamera = camera;
        // The canvas is 100 pixels wide around x 420, so it covers 370..470 and the screen centre
        // at 320 misses it.
        Assert.Equal("icon", HitAt(kit, 420, 180));
        Assert.Null(HitAt(kit, 320, 180));
        Assert.True(UiRaycaster.Raycast(new Vector2(420, 180), out var hit));
        // Pixel 420 is 100 right of the centre, which is 1 world unit at 0.01 per pixel.
        Assert.Equal(1.0f, hit.WorldPosition.X, 3);
    }
}
