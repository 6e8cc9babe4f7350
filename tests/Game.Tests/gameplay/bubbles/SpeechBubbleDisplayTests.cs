/*
 * Checks how a speech bubble's look follows its status over time: growth, fading, the global hide
 * switch, turning to the camera and sprite display. A test takes a bubble from the kit, calls a
 * method such as Show, Hide or ShowSprite, then steps frames and compares X scale and alpha with
 * worked values. Status changes at the call, while the look moves only as frames run, so the
 * number of steps between call and assertion is part of the expected result. The hide switch and
 * the time scale are static, so they act on more than the bubble at hand.
 */
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Game.Tests.Gameplay.Bubbles;

public sealed class SpeechBubbleDisplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case gets its own kit and
    /// Dispose ends it before the next one begins.
    /// </summary>
    private readonly BubbleKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Reads the X scale alone, so a bubble stretched on another axis would go unnoticed here;
    /// tests that care about uniform scale compare the whole vector as well.
    /// </summary>
    private static (float Scale, float Alpha) Look(SpeechBubble bubble) => (bubble.Transform.LocalScale.X, bubble._canvasGroup!.Alpha);

    [Fact]
    public void ABubbleStartsInvisibleAndHiddenWhateverItsTemplateSays()
    {
        var bubble = _kit.Bubble(Vector3.Zero);

        Assert.Equal(Vector3.Zero, bubble.Transform.LocalScale);
        Assert.Equal(0f, bubble._canvasGroup!.Alpha);
        Assert.Equal(SpeechBubble.DisplayStatus.Hidden, bubble.GetStatus());
        // Ten frames would be enough for a full fade-in, so still reading zero shows that a bubble
        // nobody asked to show does not drift into view.
        _kit.Step(10);
        Assert.Equal((0f, 0f), Look(bubble));
    }

    // Frames of 0.05 s: full size after 0.25 s (5 frames), fully opaque after 0.5 s (10 frames).
    [Theory]
    [InlineData(1, 0.2f, 0.1f)]
    [InlineData(3, 0.6f, 0.3f)]
    [InlineData(5, 1f, 0.5f)]
    [InlineData(8, 1f, 0.8f)]
    [InlineData(10, 1f, 1f)]
    [InlineData(30, 1f, 1f)]
    public void ShowingGrowsInAQuarterSecondAndFadesInOverHalfASecond(int frames, float scale, float alpha)
    {
        var bubble = _kit.Bubble(Vector3.Zero);
        bubble.Show();
        _kit.Step(frames);

        var (s, a) = Look(bubble);
        Assert.Equal(scale, s, 4);
        Assert.Equal(alpha, a, 4);
        Assert.Equal(new Vector3(s), bubble.Transform.LocalScale);
    }

    [Theory]
    [InlineData(1, 0.8f, 0.9f)]
    [InlineData(3, 0.4f, 0.7f)]
    [InlineData(5, 0f, 0.5f)]
    [InlineData(10, 0f, 0f)]
    [InlineData(30, 0f, 0f)]
    public void HidingShrinksAndFadesOutAtTheSameRates(int frames, float scale, float alpha)
    {
        var bubble = _kit.Bubble(Vector3.Zero);
        bubble.Show();
        // Ten frames bring both values to 1 first, so the expected figures count down from there:
        // after 3 frames of hiding, scale is 1 - 3 × 0.2 = 0.4 and alpha is 1 - 3 × 0.1 = 0.7.
        _kit.Step(10);
        bubble.Hide();
        _kit.Step(frames);

        var (s, a) = Look(bubble);
        Assert.Equal(scale, s, 4);
        Assert.Equal(alpha, a, 4);
        Assert.Equal(SpeechBubble.DisplayStatus.Hidden, bubble.GetStatus());
    }

    [Fact]
    public void AHideHalfWayTurnsBackFromWhereTheBubbleIs()
    {
        var bubble = _kit.Bubble(Vector3.Zero);
        bubble.Show();
        // Two frames reach scale 0.4 and alpha 0.2; one frame of hiding takes off 0.2 and 0.1. A
        // hide that restarted from full size would give 0.8 and 0.9 instead.
        _kit.Step(2);
        bubble.Hide();
        _kit.Step(1);

        var (s, a) = Look(bubble);
        Assert.Equal(0.2f, s, 4);
        Assert.Equal(0.1f, a, 4);
    }

    [Fact]
    public void GrowthStartsFromTheXScaleAndAppliesItToAllAxes()
    {
        var bubble = _kit.Bubble(Vector3.Zero);
        // The three axes differ on purpose: one frame adds 0.2 to X, giving 0.7, and that value
        // must overwrite both the 3 and the 0.
        bubble.Transform.LocalScale = new Vector3(0.5f, 3f, 0f);
        bubble.Show();
        _kit.Step(1);

        Assert.Equal(0.7f, bubble.Transform.LocalScale.X, 4);
        Assert.Equal(bubble.Transform.LocalScale.X, bubble.Transform.LocalScale.Y);
        Assert.Equal(bubble.Transform.LocalScale.X, bubble.Transform.LocalScale.Z);
    }

    [Fact]
    public void GrowthFollowsGameTime()
    {
        var bubble = _kit.Bubble(Vector3.Zero);
        bubble.Show();
        // At half speed a 0.05 s frame counts as 0.025 s, a tenth of the 0.25 s growth, hence 0.1.
        // At zero speed the scale must hold that value however many frames pass.
        Time.TimeScale = 0.5f;
        _kit.Step(1);
        Assert.Equal(0.1f, Look(bubble).Scale, 4);

        Time.TimeScale = 0f;
        _kit.Step(3);
        Assert.Equal(0.1f, Look(bubble).Scale, 4);
    }

    [Fact]
    public void HideAllShrinksShowingBubblesButKeepsTheirStatusUntilCleared()
    {
        var player = BubbleKit.Player(Vector3.Zero);
        var shown = _kit.Bubble(new Vector3(1, 0, 0));
        var later = _kit.Bubble(new Vector3(9, 0, 0));
        shown.Show();
        _kit.Step(10);

        // The switch overrides what is drawn without touching the status, so a request made while
        // it is on is still accepted and laid out, ready to appear later.
        SpeechBubble.HideAll(true);
        later.ShowRequest(BubbleKit.Quest(Quests.QuestType.FullSubmit), Array.Empty<global::Inventory.ItemStack>(), 5);
        _kit.Step(10);

        Assert.Equal(SpeechBubble.DisplayStatus.Showing, shown.GetStatus());
        Assert.Equal(SpeechBubble.DisplayStatus.Showing, later.GetStatus());
        Assert.Equal((0f, 0f), Look(shown));
        Assert.Equal((0f, 0f), Look(later));
        Assert.True(BubbleKit.Shown(later._goldText!)); // the request itself was laid out

        // No new Show call follows: the kept Showing status alone must bring both bubbles back,
        // and five frames are just enough for full scale.
        SpeechBubble.HideAll(false);
        _kit.Step(5);
        Assert.Equal(1f, Look(shown).Scale, 4);
        Assert.Equal(1f, Look(later).Scale, 4);
        Assert.True(player); // the request needed the player
    }

    [Fact]
    public void ABubbleLooksAtTheMainCameraWithWorldUpAndFollowsIt()
    {
        var camera = BubbleKit.Camera(new Vector3(0, 8, -10));
        var bubble = _kit.Bubble(new Vector3(3, 2, 4));
        _kit.Step(1);

        AssertFaces(bubble, camera.Transform.Position);

        // Moving the camera to the other side of the bubble shows that the direction is worked out
        // again as frames run, not fixed at the first one.
        camera.Transform.Position = new Vector3(-6, 3, 9);
        _kit.Step(1);
        AssertFaces(bubble, camera.Transform.Position);
    }

    [Fact]
    public void WithoutACameraABubbleKeepsItsRotation()
    {
        var bubble = _kit.Bubble(Vector3.Zero);
        // A turn of 40 degrees differs from the default rotation, so a reset would be caught. The
        // scale check after two frames (2 × 0.2) shows that a missing camera does not stop the
        // growth either.
        var turned = VectorMath.Euler(0, 40, 0);
        bubble.Transform.Rotation = turned;
        bubble.Show();
        _kit.Step(2);

        Assert.True(VectorMath.Angle(turned, bubble.Transform.Rotation) < 0.01f);
        Assert.Equal(0.4f, Look(bubble).Scale, 4);
    }

    [Fact]
    public void ShowSpriteSetsTheSpriteAndShowsTheBubble()
    {
        var bubble = _kit.Bubble(Vector3.Zero);
        var happy = Sprite.Create(new Texture2D(8, 8) { Name = "happy" });
        var bored = Sprite.Create(new Texture2D(8, 8) { Name = "bored" });

        bubble.ShowSprite(happy);
        Assert.Same(happy, bubble._spriteDisplay!.Sprite);
        Assert.Equal(SpeechBubble.DisplayStatus.Showing, bubble.GetStatus());
        _kit.Step(5);
        Assert.Equal(1f, Look(bubble).Scale, 4);

        bubble.Hide();
        // Five frames shrink the scale to 0 while alpha is still 0.5, so the second sprite arrives
        // in the middle of a fade and must still replace the first and set the status at once.
        _kit.Step(5);
        bubble.ShowSprite(bored);
        Assert.Same(bored, bubble._spriteDisplay.Sprite);
        Assert.Equal(SpeechBubble.DisplayStatus.Showing, bubble.GetStatus());
    }

    /// <summary>
    /// A dot product above 0.9999 allows less than one degree of error. A level right axis alone
    /// would also pass for an upside-down bubble, which is why the up axis is checked too.
    /// </summary>
    private static void AssertFaces(SpeechBubble bubble, Vector3 target)
    {
        var toTarget = Vector3.Normalize(target - bubble.Transform.Position);
        Assert.True(Vector3.Dot(bubble.Transform.Forward, toTarget) > 0.9999f);
        Assert.Equal(0f, bubble.Transform.Right.Y, 4); // no roll: the right axis stays level
        Assert.True(bubble.Transform.Up.Y > 0f);
    }
}
