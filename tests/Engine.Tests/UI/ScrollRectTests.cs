/*
 * Drives a ScrollRect with scripted touches and checks where its content ends up. VerticalList
 * builds the scene and runs one frame; a test then sends a touch as Began, Moved and Ended frames,
 * or sets the normalised position directly, and reads AnchoredPosition, Velocity and
 * VerticalNormalizedPosition. The 1000-high content in a 300-high viewport leaves 700 units to
 * scroll: an anchored Y of 0 shows the top and 700 the bottom. Drag distances count from the frame
 * that starts the drag, not from the press.
 */
using System.Numerics;
using Pravok.Engine.UI;
using static Pravok.Engine.Tests.UI.ScriptedTouches;

namespace Pravok.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 200 x 300 viewport at (100, 100) on screen with a 1000-high list anchored to its top.</summary>
    private static (UiKit kit, ScrollRect scroll, RectTransform content) VerticalList(ScrollRect.MovementType movement, bool inertia)
    {
        var kit = new UiKit();
        UiKit.NewEventSystem();
        var canvas = UiKit.NewCanvas("hud");
        var viewport = UiKit.Box("viewport", canvas.Transform, 100, 100, 200, 300);
        viewport.SceneObject.AddComponent<RectMask>();
        // Anchors and pivot sit on the viewport's top edge, so a positive anchored Y moves the
        // list up and uncovers lower rows. A width delta of 0 keeps it as wide as the viewport.
        var content = UiKit.NewRect("content", viewport.Transform, new(0, 1), Vector2.One, new(0.5f, 1), new(0, 1000), Vector2.Zero);
        content.SceneObject.AddComponent<Image>().Color = Color.Clear; // catches drags over the whole list
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Movement = movement;
        scroll.Inertia = inertia;
        kit.Host.Step();
        return (kit, scroll, content);
    }


    [Fact]
    public void DraggingMovesTheContentAlongTheAllowedAxisOnly()
    {
        var (kit, scroll, content) = VerticalList(ScrollRect.MovementType.Clamped, inertia: false);
        // The caller owns the kit; disposing it puts back the screen size, safe area and touch
        // source that other tests see.
        using var _ = kit;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        kit.Frame(At(150, 150, PointerPhase.Began));
        kit.Frame(At(150, 170, PointerPhase.Moved)); // the drag begins here
        kit.Frame(At(190, 270, PointerPhase.Moved));
        // From 170 to 270 is 100 units. The first 20 only start the drag, and the 40 sideways are
        // dropped because Horizontal is off.
        Assert.Equal(new Vector2(0, 100), content.AnchoredPosition);
        // The position is the share of the range still below: (700 - 100) / 700.
        Assert.Equal(600f / 700f, scroll.VerticalNormalizedPosition, 4);

        // Pulling down past the top is held at the top.
        kit.Frame(At(190, 0, PointerPhase.Moved));
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
        kit.Frame(At(190, 0, PointerPhase.Ended));
        kit.Host.Step(5);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
    }

    [Fact]
    public void TheNormalisedPositionRunsFromTheBottomToTheTop()
    {
        var (kit, scroll, content) = VerticalList(ScrollRect.MovementType.Clamped, inertia: false);
        using var _ = kit;
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(700f, content.AnchoredPosition.Y, 3);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(350f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 4);

        // A content no taller than the viewport has nothing to scroll.
        content.SizeDelta = new Vector2(0, 200);
        content.AnchoredPosition = Vector2.Zero;
        // 200 in a 300-high viewport would give a negative range, so the position reads a plain 0.
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void AFlungListCoastsSlowsAndStops()
    {
        var (kit, scroll, content) = VerticalList(ScrollRect.MovementType.Clamped, inertia: true);
        using var _ = kit;
        kit.Frame(At(150, 110, PointerPhase.Began));
        // Seven steps of 20 units, one a frame, give the list a steady upward speed to keep at
        // release.
        for (int y = 130; y <= 250; y += 20) kit.Frame(At(150, y, PointerPhase.Moved));
        kit.Frame(At(150, 250, PointerPhase.Ended));
        float released = content.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 100f, $"velocity {scroll.Velocity.Y}");

        kit.Host.Step();
        float next = content.AnchoredPosition.Y;
        Assert.True(next > released, $"{released} then {next}, velocity {scroll.Velocity.Y}");
        kit.Host.Step(600);
        // The speed must reach exactly zero, not just grow small, or the list would creep on in
        // later frames.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        float rest = content.AnchoredPosition.Y;
        kit.Host.Step();
        Assert.Equal(rest, content.AnchoredPosition.Y);
        // Coasting never runs backwards from the first free frame and never passes the bottom at
        // 700.
        Assert.InRange(rest, next, 700f);
    }

    [Fact]
    public void AnElasticListSpringsBackAfterBeingPulledPastItsEdge()
    {
        // With inertia off, the return after release can only come from the elastic movement.
        var (kit, scroll, content) = VerticalList(ScrollRect.MovementType.Elastic, inertia: false);
        using var _ = kit;
        kit.Frame(At(150, 300, PointerPhase.Began));
        kit.Frame(At(150, 280, PointerPhase.Moved));
        // The pointer goes 100 down after the drag starts, but the list resists and follows only
        // part of the way.
        kit.Frame(At(150, 180, PointerPhase.Moved));
        float pulled = content.AnchoredPosition.Y;
        Assert.InRange(pulled, -99f, -1f); // past the top, but less than the pointer moved
        kit.Frame(At(150, 180, PointerPhase.Ended));
        kit.Host.Step(60);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }
}
