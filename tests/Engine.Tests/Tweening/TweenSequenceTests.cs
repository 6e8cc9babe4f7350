/*
 * Tests sequences, which place tweens, callbacks and pauses on one timeline and run them as a
 * unit. Append puts a part at the end, Join starts one together with the part appended before it,
 * and Insert uses a given time. The tests step a HeadlessHost in 1/8 s frames, so each due time
 * falls on a whole frame, and compare events, values and durations. They also check how completing
 * or killing the whole reaches its parts, and which placements are refused.
 */
using System.Numerics;
using Pravok.Engine.Tweening;

namespace Pravok.Engine.Tests.Tweening;

public class TweenSequenceTests
{
    private const float Frame = 0.125f;

    [Fact]
    public void AppendJoinInsertIntervalAndCallbacksFallDueInTimelineOrder()
    {
        using var host = new HeadlessHost(Frame);
        var events = new List<(string, int)>();
        // Records the frame number next to the name, so both the order and the moment are checked.
        void Mark(string name) => events.Add((name, Time.FrameCount));
        var t = new SceneObject("icon").Transform;
        float b = 0f, c = 0f, d = 0f;

        // Due times in seconds: the move runs 0 to 0.5, b 0.5 to 1, c 0.5 to 0.75 and d 0.25 to
        // 0.375. The pause lasts from 1 to 1.5, which gives the duration.
        var seq = Tween.Sequence()
            .Append(t.TweenLocalMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => Mark("a")))
            .AppendCallback(() => Mark("callback"))
            .Append(Tween.To(() => b, x => b = x, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => Mark("b")))
            .Join(Tween.To(() => c, x => c = x, 1f, 0.25f).SetEase(Ease.Linear).OnComplete(() => Mark("c")))
            .Insert(0.25f, Tween.To(() => d, x => d = x, 1f, 0.125f).SetEase(Ease.Linear).OnComplete(() => Mark("d")))
            .AppendInterval(0.5f)
            .AppendCallback(() => Mark("end"))
            .OnComplete(() => Mark("sequence"));
        Assert.Equal(1.5f, seq.Duration);

        host.Step(2);
        Assert.Equal(0.5f, t.LocalPosition.X, 5);
        Assert.Equal(0f, b);
        host.Step(4);
        Assert.Equal(0.5f, b, 5);
        Assert.Equal(1f, c);
        host.Step(6);

        // Frame numbers are the end times divided by 0.125: d ends at 0.375, so frame 3. At equal
        // times the order of the timeline holds: the move completes before the callback after it,
        // and the last callback runs before the completion of the sequence.
        Assert.Equal(new[] { ("d", 3), ("a", 4), ("callback", 4), ("c", 6), ("b", 8), ("end", 12), ("sequence", 12) }, events);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void APlacedTweenReadsItsStartWhenTheTimelineReachesIt()
    {
        using var host = new HeadlessHost(Frame);
        var t = new SceneObject("effect").Transform;
        Tween.Sequence()
            .Append(t.TweenLocalMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenLocalMove(new Vector3(3, 0, 0), 0.5f).SetEase(Ease.Linear).SetDelay(0.25f));
        // Six frames reach 0.75 s, where the second move's delay ends. It then starts from the 1
        // left by the first move, so two frames later it is halfway to 3, at 2.
        host.Step(6);
        Assert.Equal(1f, t.LocalPosition.X, 5);   // the second waits out its own delay inside its slot
        host.Step(2);
        Assert.Equal(2f, t.LocalPosition.X, 5);
        host.Step(2);
        Assert.Equal(3f, t.LocalPosition.X);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CompletingASequenceRunsEveryPartToItsEndKillingRunsNone(bool complete)
    {
        using var host = new HeadlessHost(Frame);
        var events = new List<string>();
        var t = new SceneObject("icon").Transform;
        var owner = new object();
        Tween.Sequence()
            .Append(t.TweenLocalMove(new Vector3(1, 0, 0), 1f).OnComplete(() => events.Add("move")).OnKill(() => events.Add("move killed")))
            .AppendCallback(() => events.Add("callback"))
            .Append(t.TweenScale(0f, 1f).OnComplete(() => events.Add("scale")))
            .SetTarget(owner)
            .OnComplete(() => events.Add("sequence"))
            .OnKill(() => events.Add("sequence killed"));
        host.Step(2);

        // Only the sequence has this owner as its target, so the result is 1 and not a count of
        // its parts.
        Assert.Equal(1, complete ? Tween.Complete(owner) : Tween.Kill(owner));
        host.Step(20);
        if (complete)
        {
            // Completing plays the remaining timeline in order, including the callback and the
            // scale tween that had not been reached yet.
            Assert.Equal(new[] { "move", "move killed", "callback", "scale", "sequence", "sequence killed" }, events);
            Assert.Equal(new Vector3(1, 0, 0), t.LocalPosition);
            Assert.Equal(Vector3.Zero, t.LocalScale);
        }
        else
        {
            Assert.Equal(new[] { "move killed", "sequence killed" }, events);
            Assert.Equal(Vector3.One, t.LocalScale);
            // The move stays part of the way: two frames of 1 s under the default OutQuad give 1 -
            // 0.75 * 0.75 = 0.4375.
            Assert.InRange(t.LocalPosition.X, 0.1f, 0.9f);
        }
    }

    [Fact]
    public void ATweenThatAlreadyRunsOrBelongsElsewhereCannotBePlaced()
    {
        using var host = new HeadlessHost(Frame);
        using var log = new Core.LogCapture();
        var t = new SceneObject("x").Transform;
        var running = t.TweenLocalMove(Vector3.One, 1f);
        host.Step();
        var seq = Tween.Sequence().Append(running);
        // The refused tween takes no room on the timeline.
        Assert.Equal(0f, seq.Duration);

        var placed = t.TweenScale(2f, 1f);
        Tween.Sequence().Append(placed);
        Tween.Sequence().Append(placed);
        seq.Append(seq);
        // One error each for the running tween, the tween that already belongs to a sequence, and
        // the sequence placed in itself.
        Assert.Equal(3, log.Of(LogType.Error).Count());

        // This frame starts the sequence, after which it accepts no more parts, not even a pause.
        host.Step();
        seq.AppendInterval(1f);
        Assert.Equal(4, log.Of(LogType.Error).Count());
        // Being refused does not stop the tween; it keeps running on its own.
        Assert.True(running.IsActive);
    }
}
