/*
 * Checks what a quest giver does as a player comes near, hands items in and completes quests.
 * Mayor builds a quest line and a giver with two zones in a fresh QuestWorld, keeps the player far
 * off while they wake, and returns both; a test then carries items, moves the player and steps
 * frames. Results are read from outside, as the panels showing, the listeners on the two buttons,
 * the camera view and the feedback log. Timing is counted in frames, 64 to the second, so the
 * reward steps can be pinned to a single frame.
 */
using System.Numerics;
using Pravok.Engine;
using Pravok.Game.Tests.Gameplay.Chunks;
using Quests;

namespace Pravok.Game.Tests.Gameplay.QuestLines;

/// <summary>The giver's pay, offer, indicator and reward sequence, with the player walking through its zones.</summary>
public sealed class QuestGiverTests : IDisposable
{
    /// <summary>
    /// 46 units from the giver at z = 6, well outside both zones.
    /// </summary>
    private static readonly Vector3 Far = new(0, 0, -40);
    private readonly QuestWorld _w = new();

    public void Dispose() => _w.Dispose();

    private (QuestLine line, QuestGiver giver) Mayor(params QuestData[] quests)
    {
        var line = QuestWorld.Line(quests);
        var giver = _w.Giver(line, new Vector3(0, 0, 6));
        QuestWorld.Zone(giver, "Attention", 5f);
        QuestWorld.Zone(giver, "Interact", 2.5f);
        // The player leaves before the giver wakes, so that a test begins with no zone entered and
        // no offer showing.
        _w.Move(_w.Player, Far);
        QuestWorld.Wake(line, giver);
        _w.Frames();
        return (line, giver);
    }

    private List<string> IconsSeenOver(float seconds)
    {
        // Icons may come and go within the time watched, so distinct objects are gathered frame by
        // frame; a count at the end could miss some. The set keeps an icon seen in many frames
        // from counting twice.
        var seen = new HashSet<SceneObject>();
        for (int i = 0; i < (int)(seconds * 64); i++)
        {
            _w.Frames();
            foreach (var obj in ObjectRegistry.FindAll<SceneObject>())
                if (obj && obj.Name == "ItemCollectEffect") seen.Add(obj);
        }
        return seen.Select(o => o.Name).ToList();
    }

    /// <summary>
    /// The sums imply 10 coins a shell before the multiplier: 3 * 10 * 1.5 = 45 and 40 * 10 * 1.5 =
    /// 600. The second case is paid for all 40 shells though it shows 30 icons.
    /// </summary>
    [Theory]
    [InlineData(3, 45, 3)]
    [InlineData(40, 600, 30)]
    public void AHandInPaysItsItemsAtTheSaleMultiplierAndFliesAtMost30Icons(int shells, double paid, int icons)
    {
        var sale = QuestWorld.Quest(QuestType.Sell, _w.Shells(1));
        sale.saleMultiplierCoin = 1.5f;
        var (_, giver) = Mayor(sale);
        _w.Move(_w.Player, new Vector3(0, 0, -2)); // in view, outside the zones
        _w.Carry(_w.Shell, shells);

        giver.Sell();
        Assert.Equal(icons, IconsSeenOver(2.5f).Count);
        Assert.Equal(paid, CurrencyController._pMoney);
        Assert.Contains("sound QuestHandIn", _w.Scope.Feedback);
    }

    [Fact]
    public void TheHandInButtonIsOfferedInTheInteractionZoneWhileAPressWouldTakeSomething()
    {
        var (line, _) = Mayor(QuestWorld.Quest(QuestType.PartialSubmit, _w.Shells(5)));
        _w.Carry(_w.Shell, 2);
        // 1.5 units from the giver, inside the interaction zone of 2.5.
        _w.Move(_w.Player, new Vector3(0, 0, 4.5f));
        Assert.Equal(("SellPanel", "SellButton:1,ConfirmButton:0"), (_w.Showing(), _w.Listening()));

        _w.Click("SellButton");
        _w.Frames(2);
        // The progress entry holds what is still owed: 5 shells less the 2 handed in leaves 3.
        // With nothing left to take, the offer goes although the player has not moved.
        Assert.Equal(("", 3), (_w.Showing(), line.GetCurrentProgress().progress[0].stack));

        // The player is still in the zone, so the offer must come back from the new item alone,
        // without the zone being entered again.
        _w.Carry(_w.Shell, 1);
        _w.Frames(2);
        Assert.Equal("SellPanel", _w.Showing());
        _w.Move(_w.Player, Far);
        // Leaving also takes the listener off the button, so coming back cannot stack up a second
        // one.
        Assert.Equal(("", "SellButton:0,ConfirmButton:0"), (_w.Showing(), _w.Listening()));
    }

    [Fact]
    public void AnotherBodyCrossingTheZonesNeitherWithdrawsTheOfferNorTakesTheBubble()
    {
        Mayor(QuestWorld.Quest(QuestType.Sell, _w.Shells(1)));
        _w.Carry(_w.Shell, 2);
        _w.Move(_w.Player, new Vector3(0, 0, 4.5f));
        // Starts at the giver's own place, inside both zones, so that moving it away makes it
        // leave them while the player stays.
        var walker = QuestWorld.Walker("Villager", new Vector3(0, 0, 6));
        _w.Frames(3);
        _w.Move(walker, Far);
        Assert.Equal(("SellPanel", "SellButton:1,ConfirmButton:0"), (_w.Showing(), _w.Listening()));
    }

    [Fact]
    public void TheIndicatorFadesInWhileAQuestIsOnOfferAndTheBubbleIsHidden()
    {
        var first = QuestWorld.Quest(QuestType.FullSubmit, _w.Shells(1));
        var next = QuestWorld.Quest(QuestType.Sell, _w.Shells(1));
        next.nextQuestDelay = 3f;
        var (line, giver) = Mayor(first, next);
        var indicator = giver._questAvailableIndicator!;
        // Thirteen frames are just over 0.2 s, enough for the fade to finish.
        _w.Frames(13);
        Assert.Equal(1f, indicator.Alpha);

        _w.Carry(_w.Shell, 1);
        // Handed in directly to the line, so the player stays far off and no bubble takes the
        // indicator's place.
        line.SubmitItems(_w.Storage, false);
        _w.Frames(13);
        Assert.Equal(0f, indicator.Alpha);
        // Together with the 13 frames above this makes 3.2 s since the hand-in: the 3 s delay of
        // the next quest and the time for the fade.
        _w.Seconds(3f);
        Assert.Equal(1f, indicator.Alpha);
    }

    /// <summary>
    /// CoinsOnly has nothing to show, so the camera stays on the map and no completion panel opens.
    /// </summary>
    public enum Reward { Chunks, Structure, CoinsOnly }

    [Theory]
    [InlineData(Reward.Chunks)]
    [InlineData(Reward.Structure)]
    [InlineData(Reward.CoinsOnly)]
    public void TheRewardSequenceVisitsTheRewardOnRealTime(Reward reward)
    {
        var quest = QuestWorld.Quest(QuestType.FullSubmit, _w.Shells(1));
        quest.rewardCoin = 100;
        LevelChunk[] chunks = Array.Empty<LevelChunk>();
        SceneObject? structure = null;
        if (reward == Reward.Chunks)
        {
            chunks = new[] { ChunkWorld.AddChunk(3, 3, 500), ChunkWorld.AddChunk(4, 3, 500) };
            foreach (var c in chunks) c.SceneObject.SetActive(true);
            quest.rewardChunks = chunks;
        }
        if (reward == Reward.Structure)
        {
            structure = new SceneObject("East Wing");
            // A scale other than 1 shows that the structure ends up at its own size once it has
            // appeared.
            structure.Transform.LocalScale = new Vector3(2f);
            structure.SetActive(false);
            quest.rewardStructure = structure;
        }
        var (line, giver) = Mayor(quest);
        _w.Carry(_w.Shell, 1);
        Time.TimeScale = 0f; // the sequence runs on real time
        line.SubmitItems(_w.Storage, false);
        Assert.True(SpeechBubble._hideAll);

        // Each step is checked one frame early and again on its frame. The camera leaves after 64
        // frames (1 s), the reward opens 128 frames later (3 s) and the panel 64 after that (4 s).
        _w.Frames(63);
        Assert.Equal("map", _w.CameraView);
        _w.Frames(1);
        Assert.Equal(reward == Reward.CoinsOnly ? "map" : "unlock", _w.CameraView);
        Assert.Equal(reward != Reward.CoinsOnly, SpeechBubble._hideAll);

        _w.Frames(127);
        // Passes trivially when there are no chunks, so the same assertions serve the three cases.
        Assert.All(chunks, c => Assert.False(c._pIsUnLocked));
        Assert.False(structure is not null && structure.ActiveSelf);
        _w.Frames(1);
        Assert.All(chunks, c => Assert.True(c._pIsUnLocked));
        Assert.Equal(structure is not null, structure is not null && structure.ActiveSelf);

        _w.Frames(63);
        Assert.Equal("", _w.Showing());
        _w.Frames(1);
        Assert.Equal(reward == Reward.CoinsOnly ? "" : "QuestCompletePanel,ConfirmPanel", _w.Showing());
        Assert.Equal(reward != Reward.CoinsOnly, _w.Scope.Feedback.Contains("sound QuestComplete following Mayor"));
        // Coins alone open no panel, so there is nothing to confirm.
        if (reward == Reward.CoinsOnly) return;

        Time.TimeScale = 1f;
        _w.Frames(20);
        Assert.Equal(new Vector3(2f), structure?.Transform.LocalScale ?? new Vector3(2f));
        Assert.True(_w.Celebration.IsPlaying);
        _w.Click("ConfirmButton");
        // Confirming ends the sequence as a whole: the camera returns, bubbles may show again and
        // both buttons lose their listeners.
        Assert.Equal(("map", false, "SellButton:0,ConfirmButton:0"), (_w.CameraView, SpeechBubble._hideAll, _w.Listening()));
        Assert.False(_w.Celebration.IsPlaying);
        _ = giver;
    }

    [Fact]
    public void ChunksEarnedBeforeAQuitOpenAtTheNextStart()
    {
        var chunk = ChunkWorld.AddChunk(3, 3, 500);
        var quest = QuestWorld.Quest(QuestType.FullSubmit, _w.Shells(1));
        quest.rewardChunks = new[] { chunk };
        chunk.SceneObject.SetActive(true);
        var (line, _) = Mayor(quest, QuestWorld.Quest(QuestType.Sell, _w.Shells(1)));
        _w.Carry(_w.Shell, 1);
        line.SubmitItems(_w.Storage, false);
        // The quit falls inside the sequence, after the hand-in but before the chunks would open
        // at 3 s.
        _w.Seconds(1.5f);
        _w.Scope.SaveAndRestart();

        var again = ChunkWorld.AddChunk(3, 3, 500);
        var levelObject = new SceneObject("Level");
        // Kept inactive while it is built, so the controller does not start before the chunk and
        // the quest line are ready.
        levelObject.SetActive(false);
        var level = levelObject.AddComponent<LevelController>();
        // The same quest types in the same order as before the restart, so the saved progress
        // still fits the line.
        var quests = new[] { QuestWorld.Quest(QuestType.FullSubmit, _w.Shells(1)), QuestWorld.Quest(QuestType.Sell, _w.Shells(1)) };
        quests[0].rewardChunks = new[] { again };
        var restarted = QuestWorld.Line(quests);
        QuestWorld.Wake(again, level, restarted);
        // Waking alone does not open the chunk; that takes the frames below.
        Assert.False(again._pIsUnLocked);
        _w.Frames(2);
        Assert.True(again._pIsUnLocked);
        // An opened chunk has nothing left to pay of its 500.
        Assert.Equal(0, again.GetCost());
    }

    [Fact]
    public void APlayerStandingAtTheGiverCostsNoAllocationPerFrame()
    {
        Mayor(QuestWorld.Quest(QuestType.PartialSubmit, _w.Shells(5), _w.Bones(2)));
        _w.Carry(_w.Shell, 2);
        _w.Move(_w.Player, new Vector3(0, 0, 4.5f));
        // A second of warm-up lets first-use allocations and the opening of the panel pass before
        // the measurement.
        _w.Frames(64);
        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _w.Frames(64);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the offer was up during the measured frames, so the zero does not come from
        // an idle giver.
        Assert.Equal("SellPanel", _w.Showing());
    }
}
