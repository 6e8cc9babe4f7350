/*
 * Checks a visitor's round through the museum: in by the entrance, a stroll and a look at each
 * open slot, payment for filled ones, then out by the despawn point where it is destroyed. Most
 * tests silence the museum's own spawning with WakeQuiet and send one visitor by hand. Follow then
 * samples that visitor every frame and returns the icons and destinations it saw, from which the
 * tests read the route. Money is read from the static CurrencyController.
 */
using System.Numerics;
using KelvorEngine.SaveData;
using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Game.Tests.Gameplay.Museums;

public sealed class VisitorTests : IDisposable
{
    private readonly MuseumWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>The museum wakes with its own spawning far off, so the visitor sent by hand is the only one.</summary>
    private void WakeQuiet()
    {
        // Must be set before Wake, and is far longer than the 120 s that Follow allows by default.
        _world.Museum._spawnCooldown = 1000f;
        _world.Wake();
    }

    /// <summary>Follows one visitor to its end: every icon it shows (by name) and every destination it walks to.</summary>
    private (List<string> icons, List<Vector3> goals) Follow(Visitor visitor, float seconds = 120f)
    {
        // The probe runs before each frame and records changes only. A destination counts when it
        // lies more than 0.01 from the last one, so a long walk to one point adds a single goal.
        var icons = new List<string>();
        var goals = new List<Vector3>();
        var bubble = visitor._speechBubble!;
        var agent = visitor._movementAi!._navAgent!;
        bool showing = false;
        Sprite? shown = null;
        Assert.True(_world.Until(() =>
        {
            // A destroyed visitor tests false, which ends the wait. This comes first because the
            // agent and bubble read below belong to the visitor.
            if (!visitor) return true;
            if (agent.HasPath && (goals.Count == 0 || Vector3.Distance(goals[^1], agent.Destination) > 0.01f)) goals.Add(agent.Destination);
            var sprite = bubble._spriteDisplay!.Sprite;
            bool now = bubble.GetStatus() == SpeechBubble.DisplayStatus.Showing;
            // An icon counts when the bubble appears or its sprite changes while showing. The same
            // icon shown twice with no hidden frame between counts once.
            if (now && (!showing || !ReferenceEquals(sprite, shown))) icons.Add(sprite!.Texture.Name);
            showing = now;
            shown = sprite;
            return false;
        }, seconds), "the visitor leaves");
        return (icons, goals);
    }

    [Fact]
    public void AVisitorLooksAtEveryOpenSlotOncePaysAFilledOneAndLeavesByTheDespawnPoint()
    {
        SaveDataFacade.SetString("museumSlot1", "Trilobite");
        WakeQuiet();
        var visitor = _world.SendVisitor();
        // A chance of 1 makes every mood show, so the icon counts below are exact: a Wander per
        // slot, Happy for the filled one and Sad for the two empty ones.
        visitor._emojiChance = 1f;

        var (icons, goals) = Follow(visitor);

        Assert.Equal(25d, CurrencyController._pMoney);
        Assert.Equal(3, icons.Count(i => i == "Wander"));
        Assert.Equal(1, icons.Count(i => i == "Happy"));
        Assert.Equal(2, icons.Count(i => i == "Sad"));
        Assert.True(Vector3.Distance(MuseumWorld.EntrancePoint, goals[0]) < 0.5f);
        Assert.True(Vector3.Distance(MuseumWorld.DespawnPoint, goals[^1]) < 0.5f);
        // Entrance, then a stroll point and a look point per slot, then the way out.
        Assert.Equal(8, goals.Count);
        // Goal 0 is the entrance and each slot adds a stroll and a look, so the looks are goals 2,
        // 4 and 6. Each must lie about 6 units from some slot; the order of visits is left open.
        for (int i = 0; i < 3; i++)
        {
            var look = goals[2 + 2 * i];
            Assert.Contains(Enumerable.Range(0, 3), s => System.Math.Abs(Vector3.Distance(_world.Slot(s).Transform.Position, look) - 6f) < 0.3f);
        }
        Assert.Empty(MuseumWorld.Visitors());
    }

    [Fact]
    public void MoodIconsShowAtTheirChance()
    {
        WakeQuiet();
        var visitor = _world.SendVisitor();
        // Reseeding fixes the draws, so the count is the same on each run.
        RandomSource.Shared.Seed(21);
        int shown = 0;
        const int tries = 1000;
        for (int i = 0; i < tries; i++)
        {
            // Hidden before each try so that an icon from an earlier round is not counted again.
            visitor._speechBubble!.Hide();
            var mood = visitor.EmojiPositive();
            // One step runs the routine to its first yield, enough to see whether the icon shows
            // without playing its wait.
            mood.MoveNext();
            if (visitor._speechBubble.GetStatus() == SpeechBubble.DisplayStatus.Showing) shown++;
        }
        // The band is centred on 200 of 1000, a chance of 0.2, with 40 either way for random
        // spread.
        Assert.InRange(shown, 160, 240);

        visitor._emojiChance = 0.2f;
        visitor._happyEmoji.Clear();
        visitor._speechBubble!.Hide();
        var none = visitor.EmojiPositive();
        // With no icon to choose from, the routine ends on its first step and the bubble stays
        // hidden.
        Assert.False(none.MoveNext());
        Assert.Equal(SpeechBubble.DisplayStatus.Hidden, visitor._speechBubble.GetStatus());
    }

    [Fact]
    public void ASlotOpenedAfterTheVisitorCameInIsNotVisited()
    {
        SaveDataFacade.SetString("museumSlot0", "Trilobite");
        SaveDataFacade.SetString("museumSlot2", "Skull");
        WakeQuiet();
        _world.Slot(2).Enabled = false;
        var visitor = _world.SendVisitor();
        var agent = visitor._movementAi!._navAgent!;
        // Waits until the visitor leaves the entrance for its first stroll; by then its list of
        // slots is fixed.
        Assert.True(_world.Until(() => Vector3.Distance(agent.Destination, MuseumWorld.EntrancePoint) > 1f, 20f));

        _world.Slot(2).Enabled = true;
        var (_, goals) = Follow(visitor);

        // Only the Trilobite's 25 is paid. Visiting the Skull in slot 2 as well would make it 125.
        Assert.Equal(25d, CurrencyController._pMoney);
        // Followed from its first stroll: a stroll point and a look point for each of the two slots, the way out.
        Assert.Equal(5, goals.Count);
    }

    [Fact]
    public void WithNoSlotOpenAVisitorWalksInAndStraightOut()
    {
        WakeQuiet();
        for (int i = 0; i < 3; i++) _world.Slot(i).Enabled = false;
        var visitor = _world.SendVisitor();

        var (icons, goals) = Follow(visitor, 20f);

        // With no slots the route is just the entrance and the despawn point, so no icon shows and
        // nothing is paid.
        Assert.Equal(2, goals.Count);
        Assert.True(Vector3.Distance(MuseumWorld.EntrancePoint, goals[0]) < 0.5f);
        Assert.True(Vector3.Distance(MuseumWorld.DespawnPoint, goals[1]) < 0.5f);
        Assert.Empty(icons);
        Assert.Equal(0d, CurrencyController._pMoney);
    }

    [Fact]
    public void TheMuseumSendsItsFirstVisitorAfterSixSecondsAndOneMoreEverySixAfter()
    {
        _world.Wake();
        Assert.Equal(6f, _world.Museum.GetSpawnRate());

        // Two frames of 1/64 s have passed since the museum woke.
        _world.Frames(6 * 64 - 3);
        // 2 + 381 = 383 frames, one short of the 384 that make six seconds; the next frame must
        // bring the visitor.
        Assert.Empty(MuseumWorld.Visitors());
        _world.Frames(1);
        var first = Assert.Single(MuseumWorld.Visitors());
        // Half a unit leaves room for a first step: at 8 units/s a frame covers 0.125.
        Assert.True(Vector3.Distance(MuseumWorld.SpawnPoint, first.Transform.Position) < 0.5f);
        Assert.Same(_world.Museum, first.museum);
        Assert.Same(_world.Museum.GetExhibitPath(), first.path);

        _world.Seconds(6f);
        Assert.Equal(2, MuseumWorld.Visitors().Length);
    }

    [Fact]
    public void AWalkingVisitorAllocatesNothingFrameAfterFrame()
    {
        WakeQuiet();
        var visitor = _world.SendVisitor();
        // Lets the visitor get under way first, so one-time allocations of its start are not
        // measured.
        _world.Frames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _world.Frames(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Confirms that the visitor lived through the measured frames, so the zero is not that of
        // an empty hall.
        Assert.True(visitor);
    }

    [Fact]
    public void AVisitorTurnsTowardsWhatItLooksAtAFrameShareAtATime()
    {
        WakeQuiet();
        var visitor = _world.SendVisitor();
        visitor.Transform.Rotation = Quaternion.Identity;
        var target = visitor.Transform.Position + new Vector3(10, 0, 0);
        var goal = VectorMath.LookRotation(new Vector3(1, 0, 0));

        float before = VectorMath.Angle(visitor.Transform.Rotation, goal);
        _world.Frames();
        // The frame just run may have turned the visitor, so its rotation is reset and the
        // measured change comes from the single LookAt call.
        visitor.Transform.Rotation = Quaternion.Identity;
        visitor.LookAt(target);
        float after = VectorMath.Angle(visitor.Transform.Rotation, goal);

        // The goal is a quarter turn away. One call must close part of that angle but less than a
        // fifth, which rules out both standing still and snapping round.
        Assert.True(after < before && after > before * 0.8f, $"{before} -> {after}");
    }
}
