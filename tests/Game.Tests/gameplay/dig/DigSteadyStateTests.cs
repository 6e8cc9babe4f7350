/*
 * Guards the per-frame cost of the dig tools and the feedback of their animation events. The
 * allocation tests first let a stage or cell settle, then compare the thread's allocated byte
 * count before and after a run of frames or calls, expecting no difference. The last test calls
 * the animation receiver directly with a chosen DigSpeed.
 */
using System.Numerics;
using Dig;
using KelvorEngine.SaveData;
using Pravok.Engine;
using Pravok.Engine.Animation;
using State = Dig.DigSite.DigSiteState;

namespace Pravok.Game.Tests.Gameplay.DigSites;

public sealed class DigSteadyStateTests : IDisposable
{
    private readonly DigWorld _world = new(2, Vector3.Zero);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The counter only grows and covers the calling thread, so a collection in between cannot hide
    /// an allocation. Whatever the world's frame step allocates counts too, not just the dig code.
    /// </summary>
    private long AllocatedOver(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        _world.Frames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData(State.Brush, "BrushButton")]
    [InlineData(State.Dig, "DigButton")]
    public void TheToolStagesAllocateNothingFrameAfterFrame(State state, string button)
    {
        SaveDataFacade.SetInt("digAreaItemIndex_0-0", 0);
        SaveDataFacade.SetInt("digAreaState0-0-0", (int)state);
        _world.Wake();
        _world.Enter();
        _world.Click(button);
        _world.Seconds(1f); // the cells under the tool are gone; it rests on them

        Assert.Equal(0, AllocatedOver(60));
        // Shows that the stage was still running while measured; an ended one would pass for
        // nothing.
        Assert.Equal(state, _world.Site.GetCurrentState());
    }

    [Fact]
    public void DiggingACellAllocatesNothingUntilItIsGone()
    {
        _world.Wake();
        var cell = _world.Area(0).GetCell(0, 7, 7).cell!;
        // The first call stays outside the measure, so only continued digging counts.
        cell.Dig();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Assert.True(cell.Dig());
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void TheDetectorBetweenPingsAllocatesNothing()
    {
        _world.Wake();
        // Far from the area but still inside the site's trigger, which is 200 units wide.
        _world.MovePlayer(new Vector3(-30, 0, 0));
        _world.Click("DetectorButton");
        _world.Frames(2);
        // The 60 frames last about 0.94 s, and no ping may fall within them.
        Assert.Equal(0, AllocatedOver(60));
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.51f, true)]
    [InlineData(-3f, false)]
    public void ToolAnimationEventsGiveFeedbackOnlyWhileTheToolWorks(float digSpeed, bool feedback)
    {
        _world.Wake();
        var receiver = _world.Player.SceneObject.AddComponent<DigAnimationReceiver>();
        receiver._player = _world.Player;
        receiver._digParticleEffect = SceneObject.CreateTemplate("DigPuff");
        receiver._sweepParticleEffect = SceneObject.CreateTemplate("SweepPuff");
        // No frame runs after this, so the value set here is the one the receiver reads. The cases
        // put the limit just above 0.5: 0.5 itself gives nothing, 0.51 does.
        _world.Player._animator!.SetFloat(Animator.StringToHash("DigSpeed"), digSpeed);

        receiver.DigAnim();
        receiver.SweepAnim();

        var expected = feedback ? new[] { "haptic 5", "sound DigSuccess", "haptic 5", "sound Sweep" } : Array.Empty<string>();
        Assert.Equal(expected, _world.Scope.Feedback);
        // Templates are left out, so one puff for each event makes 2.
        Assert.Equal(feedback ? 2 : 0, ObjectRegistry.FindAll<SceneObject>().Count(o => o && !o.IsTemplate && o.Name.EndsWith("Puff (Clone)", StringComparison.Ordinal)));
    }
}
