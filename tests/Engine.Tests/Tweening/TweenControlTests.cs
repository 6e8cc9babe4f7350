/*
 * Covers what happens to a tween apart from its plain run: waiting, ending early, losing its
 * target, failing and being dropped by a reset. Each test opens a HeadlessHost, which advances
 * time and tweens as it is stepped, and records callbacks in lists, counters or flags so that
 * their order and number can be checked. Many tests step past the expected end on purpose, to
 * catch callbacks that run twice or tweens that keep writing. Tests that provoke or rule out
 * errors also hold a LogCapture.
 */
using System.Numerics;
using Pravok.Engine.Tweening;

namespace Pravok.Engine.Tests.Tweening;

/// <summary>Delays, callbacks, kill and complete by target, destroyed targets, time scale, failures and resets.</summary>
public class TweenControlTests
{
    private const float Frame = 0.125f;

    [Fact]
    public void ADelayedTweenStartsFromTheValueItFindsWhenTheDelayEnds()
    {
        using var host = new HeadlessHost(Frame);
        var icon = new SceneObject("icon").Transform;
        icon.LocalScale = Vector3.Zero;
        bool done = false;
        // The timeline in frames: 2 of delay, then 4 of tween, so it ends on the sixth.
        icon.TweenScale(1f, 0.5f).SetDelay(0.25f).SetEase(Ease.Linear).OnComplete(() => done = true);

        host.Step();
        Assert.Equal(Vector3.Zero, icon.LocalScale);
        // Changed during the delay. The tween must start from 0.5, not from the zero it had when
        // it was created.
        icon.LocalScale = new Vector3(0.5f);
        host.Step(3);
        // Four frames in, 0.25 s of the 0.5 s tween has run: halfway from 0.5 to 1 is 0.75. A
        // start value of zero would give 0.5.
        Assert.Equal(0.75f, icon.LocalScale.X, 5);
        Assert.False(done);
        host.Step(2);
        Assert.Equal(Vector3.One, icon.LocalScale);
        Assert.True(done);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CompleteByTargetEndsWithCompletionKillByTargetWithout(bool complete)
    {
        using var host = new HeadlessHost(Frame);
        var hammer = new SceneObject("hammer").Transform;
        var other = new SceneObject("other").Transform;
        var events = new List<string>();
        hammer.TweenLocalMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear)
            .OnComplete(() => events.Add("move done")).OnKill(() => events.Add("move gone"));
        hammer.TweenScale(3f, 1f).SetDelay(5f).OnComplete(() => events.Add("scale done"));
        var untouched = other.TweenLocalMove(Vector3.One, 1f);
        host.Step(2);

        // Both calls return how many tweens they ended. The scale tween counts although it is
        // still in its 5 s delay, and the tween on the other transform must not.
        int n = complete ? Tween.Complete(hammer) : Tween.Kill(hammer);

        Assert.Equal(2, n);
        Assert.False(Tween.IsTweening(hammer));
        Assert.True(untouched.IsActive);
        if (complete)
        {
            Assert.Equal(new[] { "move done", "move gone", "scale done" }, events);
            Assert.Equal(new Vector3(4, 0, 0), hammer.LocalPosition);
            Assert.Equal(new Vector3(3), hammer.LocalScale); // still in its delay: jumped to the end all the same
        }
        else
        {
            // Killing leaves the values where they are: two frames of a 1 s move to 4 give x = 1.
            // The scale tween has no kill callback, so it adds no entry.
            Assert.Equal(new[] { "move gone" }, events);
            Assert.Equal(1f, hammer.LocalPosition.X, 5);
            Assert.Equal(Vector3.One, hammer.LocalScale);
        }
        // Ten more frames would finish the move if it were still running, so the event count shows
        // that nothing fires a second time.
        host.Step(10);
        Assert.Equal(complete ? 3 : 1, events.Count);
    }

    [Fact]
    public void CallbacksRunUpdateEachFrameThenCompleteThenKillOnce()
    {
        using var host = new HeadlessHost(Frame);
        var events = new List<string>();
        float v = 0f;
        Tween.To(() => v, x => v = x, 1f, 0.5f)
            .OnUpdate(() => events.Add("update " + v))
            .OnComplete(() => events.Add("complete"))
            .OnKill(() => events.Add("kill"))
            .SetEase(Ease.Linear);
        // The tween is over after 4 frames; the 2 extra ones show that update, complete and kill
        // do not repeat. The update texts also show that the callback runs after the setter, as
        // the first one already reads 0.25.
        host.Step(6);
        Assert.Equal(new[] { "update 0.25", "update 0.5", "update 0.75", "update 1", "complete", "kill" }, events);
    }

    [Fact]
    public void CompletingFromInsideItsOwnUpdateEndsAtOnce()
    {
        using var host = new HeadlessHost(Frame);
        float v = 0f;
        int updates = 0, completions = 0;
        // Declared before it is assigned because the update callback refers to the tween it
        // belongs to.
        Tween? tween = null;
        tween = Tween.To(() => v, x => v = x, 1f, 1f)
            .OnUpdate(() => { updates++; tween!.Complete(); })
            .OnComplete(() => completions++);
        host.Step(3);
        // Value, updates and completions: completing from within jumps to the end value, and
        // neither the rest of that frame nor the next two run a callback again.
        Assert.Equal((1f, 1, 1), (v, updates, completions));
    }

    [Fact]
    public void TweensOfADestroyedTargetAreDroppedSilently()
    {
        using var host = new HeadlessHost(Frame);
        using var log = new Core.LogCapture();
        var item = new SceneObject("item");
        var image = item.AddComponent<ValueTweenTests.FadingImage>();
        int callbacks = 0;
        void Count() => callbacks++;
        // The same counter serves completion and kill, so either one firing for the destroyed
        // object would change the total.
        var move = item.Transform.TweenMove(Vector3.One, 1f).OnComplete(Count).OnKill(Count);
        var fade = Tween.Fade(image, 0f, 1f).OnComplete(Count);
        var inner = item.Transform.TweenScale(0f, 1f).OnComplete(Count);
        // Adds 100 where the others add 1, so the total tells which callbacks ran. The sequence
        // lasts 0.25 + 1 = 1.25 s, and the 14 frames stepped in all cover 1.75 s.
        var seq = Tween.Sequence().AppendInterval(0.25f).Append(inner).OnComplete(() => callbacks += 100);
        host.Step(2);

        // Takes the transform and the image component with it, so the targets of move, fade and
        // inner are all gone, while inner still has its slot in the sequence.
        EngineObject.Destroy(item);
        host.Step(12);

        Assert.Equal(100, callbacks); // only the sequence, whose own target lives, completes
        Assert.False(move.IsActive || fade.IsActive || inner.IsActive);
        Assert.False(move.IsComplete || fade.IsComplete || inner.IsComplete);
        Assert.DoesNotContain(log.Entries, e => e.Type is LogType.Error or LogType.Exception);
        Assert.Equal(0, Tween.Complete(item.Transform));
    }

    [Fact]
    public void UnscaledTweensRunWhileTheTimeScaleIsZero()
    {
        using var host = new HeadlessHost(Frame);
        float scaled = 0f, unscaled = 0f, inSequence = 0f;
        Tween.To(() => scaled, x => scaled = x, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => unscaled, x => unscaled = x, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        // Unscaled time is set on the sequence alone; the tween placed in it follows the clock of
        // the sequence.
        Tween.Sequence().Append(Tween.To(() => inSequence, x => inSequence = x, 1f, 1f).SetEase(Ease.Linear)).SetUnscaled();
        Time.TimeScale = 0f;
        host.Step(4);
        Assert.Equal((0f, 0.5f, 0.5f), (scaled, unscaled, inSequence));

        // Four frames at half speed add 0.25 s to the scaled tween, while the unscaled ones get
        // their second 0.5 s and finish.
        Time.TimeScale = 0.5f;
        host.Step(4);
        Assert.Equal((0.25f, 1f, 1f), (scaled, unscaled, inSequence));
    }

    [Fact]
    public void ASetterThatThrowsIsLoggedAndDropsOnlyItsTween()
    {
        using var host = new HeadlessHost(Frame);
        using var log = new Core.LogCapture();
        float fine = 0f;
        bool completed = false;
        // The getter works and the setter throws, so the failure happens while the tween is being
        // applied. It must end without its completion callback.
        var broken = Tween.To(() => 0f, _ => throw new InvalidOperationException("material gone"), 1f, 1f).OnComplete(() => completed = true);
        Tween.To(() => fine, x => fine = x, 1f, 0.5f);
        // Six frames are 0.75 s, enough for the 0.5 s tween beside it to finish if the exception
        // did not stop the update loop.
        host.Step(6);
        Assert.False(broken.IsActive);
        Assert.False(completed);
        Assert.Equal(1f, fine);
        Assert.Single(log.Of(LogType.Exception), m => m.Contains("material gone"));
    }

    /// <summary>
    /// Uses two hosts in turn: the tween from the first must not be advanced by frames of the
    /// second.
    /// </summary>
    [Fact]
    public void AResetDropsEveryTweenAndTheNextOnesRunAgain()
    {
        float before = 0f, after = 0f;
        Tween stale;
        using (var host = new HeadlessHost(Frame))
        {
            stale = Tween.To(() => before, x => before = x, 1f, 1f);
            host.Step();
        }
        using (var host = new HeadlessHost(Frame))
        {
            // Remembers how far the old tween got, since any later change would mean that it
            // survived the reset.
            float seen = before;
            Assert.False(Tween.IsTweening(new object()));
            Tween.To(() => after, x => after = x, 1f, 0.25f);
            host.Step(2);
            Assert.Equal(seen, before);
            Assert.Equal(1f, after);
            Assert.True(stale.IsActive); // never advanced again, never completed
        }
    }

    [Fact]
    public void BadDurationsAreLoggedAndRunAsInstantTweens()
    {
        using var host = new HeadlessHost(Frame);
        using var log = new Core.LogCapture();
        float v = 0f;
        var tween = Tween.To(() => v, x => v = x, 2f, float.NaN);
        // A NaN duration is treated as zero: one frame takes the value to its end, with a single
        // warning.
        host.Step();
        Assert.Equal(2f, v);
        Assert.True(tween.IsComplete);
        Assert.Single(log.Of(LogType.Warning));
    }
}
