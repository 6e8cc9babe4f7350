/*
 * Drives a quest line through hand-ins and frames, and checks the active quest, the missing counts
 * and the saved index and counts. MayorQuests supplies the quests, and Woken sets the line's
 * fields before waking it, because the line takes up its delays and saved keys on waking. Time
 * passes only through Frames and Seconds, 64 frames to a second, so a delay can be pinned to one
 * exact frame. SaveAndRestart followed by a second Woken plays a new session over the same saved
 * keys.
 */
using KelvorEngine.SaveData;
using Pravok.Engine;
using Quests;

namespace Pravok.Game.Tests.Gameplay.QuestLines;

/// <summary>Saved keys, restarts and the real-time delays of a line, on the host's manual clock.</summary>
public sealed class QuestLineProgressTests : IDisposable
{
    private readonly QuestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A quest's nextQuestDelay is waited out before that quest, not after it: with 2 on the second
    /// quest, completing the first leaves a gap of 2 s.
    /// </summary>
    private QuestData[] MayorQuests(float nextDelay = 2f)
    {
        var second = QuestWorld.Quest(QuestType.PartialSubmit, _w.Bones(5));
        second.nextQuestDelay = nextDelay;
        var sale = QuestWorld.Quest(QuestType.Sell, _w.Shells(1));
        sale.nextQuestDelay = 1f;
        return new[] { QuestWorld.Quest(QuestType.FullSubmit, _w.Shells(3)), second, sale };
    }

    private static QuestLine Woken(QuestData[] quests, float startDelay = 0f, bool repeat = true)
    {
        var line = QuestWorld.Line(quests);
        line.startDelay = startDelay;
        line.repeatFinalQuest = repeat;
        QuestWorld.Wake(line);
        return line;
    }

    /// <summary>
    /// Two seconds are 128 frames, so frame 127 must still find the quest idle with neither key
    /// saved, and one more starts it. The same count at time scale 0 holds only if the wait runs on
    /// real time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void TheFirstQuestStartsAfterTheStartDelayInRealTimeWhateverTheTimeScale(float timeScale)
    {
        Time.TimeScale = timeScale;
        var line = Woken(MayorQuests(), startDelay: 2f);
        int started = -1;
        line._ponQuestStart += i => started = i;

        _w.Frames(127);
        Assert.Equal((false, -1), (line.GetCurrentQuest().active, started));
        Assert.Equal("-,-", QuestWorld.Keys(1));
        _w.Frames(1);
        Assert.Equal((true, 0), (line.GetCurrentQuest().active, started));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void AfterACompletionTheSavedIndexIsTheNextQuestsAndItStartsAfterItsDelay(float timeScale)
    {
        var line = Woken(MayorQuests());
        _w.Carry(_w.Shell, 3);
        Time.TimeScale = timeScale;
        line.SubmitItems(_w.Storage, false);

        // The hand-in itself saves index 1 and the full request of 5 bones, 2 s before that quest
        // becomes active.
        Assert.Equal("1,5", QuestWorld.Keys(1));
        Assert.False(line.GetCurrentQuest().active);
        // Enough for the whole request, so only the pending start can make CanSubmitItems refuse.
        _w.Carry(_w.Bone, 5);
        Assert.False(line.CanSubmitItems(_w.Storage));
        _w.Frames(127);
        Assert.False(line.GetCurrentQuest().active);
        _w.Frames(1);
        Assert.Equal((true, 1), (line.GetCurrentQuest().active, line.GetQuestNumber()));
        Assert.True(line.CanSubmitItems(_w.Storage));
    }

    [Fact]
    public void HandInsAreSavedAndARestartGoesOnFromThemAtOnce()
    {
        // With no delay the second quest is active straight after the first hand-in, so the 3
        // bones count towards it and 5 - 3 = 2 are saved as missing.
        var line = Woken(MayorQuests(nextDelay: 0f), startDelay: 3f);
        _w.Seconds(3f);
        _w.Carry(_w.Shell, 3);
        line.SubmitItems(_w.Storage, false);
        _w.Carry(_w.Bone, 3);
        line.SubmitItems(_w.Storage, false);
        Assert.Equal("1,2", QuestWorld.Keys(1));

        _w.Scope.SaveAndRestart();
        // No frame runs after this wake, so a line resumed from its keys waits for neither the
        // start delay nor the quest's own delay.
        var again = Woken(MayorQuests(), startDelay: 3f);
        Assert.Equal((true, 1), (again.GetCurrentQuest().active, again.GetQuestNumber()));
        Assert.Equal(2, again.GetCurrentProgress().progress[0].stack);
    }

    [Fact]
    public void ARestartDuringTheNextQuestsDelayStartsItWithItsFullRequests()
    {
        var line = Woken(MayorQuests(nextDelay: 30f));
        _w.Carry(_w.Shell, 3);
        line.SubmitItems(_w.Storage, false);
        _w.Scope.SaveAndRestart();

        // What was left of the 30 s is dropped: quest 1 is active on waking, still missing all 5
        // bones.
        var again = Woken(MayorQuests(nextDelay: 30f));
        Assert.Equal((true, 1, 5), (again.GetCurrentQuest().active, again.GetQuestNumber(), again.GetCurrentProgress().progress[0].stack));
    }

    [Theory]
    // saved missing count, loaded missing count (the request asks for 5)
    [InlineData(2, 2)]
    [InlineData(-4, 0)]
    [InlineData(9, 5)]
    public void ALoadedMissingCountStaysWithinTheRequest(int saved, int loaded)
    {
        // The keys must be there before the line wakes. Index 1 picks the request for 5 bones, and
        // the loaded count is held within 0 to 5.
        SaveDataFacade.SetInt(QuestWorld.LineId + "questIndex", 1);
        SaveDataFacade.SetInt(QuestWorld.LineId + "questProgressStack0", saved);
        var line = Woken(MayorQuests());
        Assert.Equal(loaded, line.GetCurrentProgress().progress[0].stack);
    }

    [Fact]
    public void ARepeatingFinalQuestIsOfferedAgainAfterItsDelay()
    {
        var only = QuestWorld.Quest(QuestType.FullSubmit, _w.Shells(1));
        only.nextQuestDelay = 1f;
        var line = Woken(new[] { only });
        int starts = 0;
        // Subscribed after the first start, so the one start counted is the repeat. The index
        // stays 0 and the missing count goes back to 1.
        line._ponQuestStart += _ => starts++;
        _w.Carry(_w.Shell, 1);
        line.SubmitItems(_w.Storage, false);
        Assert.Equal("0,1", QuestWorld.Keys(1));
        _w.Seconds(1f);
        Assert.Equal((true, 0, 1), (line.GetCurrentQuest().active, line.GetQuestNumber(), starts));
    }

    [Fact]
    public void PastTheEndOfALineThatDoesNotRepeatNothingIsOfferedNowOrAfterARestart()
    {
        var only = QuestWorld.Quest(QuestType.FullSubmit, _w.Shells(1));
        var line = Woken(new[] { only }, repeat: false);
        _w.Carry(_w.Shell, 2);
        line.SubmitItems(_w.Storage, false);
        _w.Seconds(1f);

        // The index now equals the number of quests. The line rests there with a null quest, so
        // callers must check for null, and a second hand-in leaves the last shell alone.
        Assert.Equal((false, null, 1, 0), (line.GetCurrentQuest().active, line.GetCurrentQuest().quest, line.GetQuestNumber(), line.GetCurrentQuestRewardCount()));
        Assert.False(line.CanSubmitItems(_w.Storage));
        line.SubmitItems(_w.Storage, false);
        Assert.Equal(1, _w.Carried(_w.Shell));

        _w.Scope.SaveAndRestart();
        var again = Woken(new[] { QuestWorld.Quest(QuestType.FullSubmit, _w.Shells(1)) }, repeat: false);
        _w.Seconds(1f);
        Assert.Equal((false, 1), (again.GetCurrentQuest().active, again.GetQuestNumber()));
        Assert.Empty(_w.Scope.Errors);
    }

    [Fact]
    public void RewardStructuresShowForFinishedQuestsOnly()
    {
        var quests = MayorQuests();
        // ToArray runs the lambda at once, so the structures are on the quests before the line
        // wakes, and the later assertion looks at these same objects.
        var structures = quests.Select((q, i) =>
        {
            var s = new SceneObject("Structure" + i);
            q.rewardStructure = s;
            return s;
        }).ToArray();
        // Index 2 makes quests 0 and 1 finished and the sale current, hence shown, shown, hidden.
        SaveDataFacade.SetInt(QuestWorld.LineId + "questIndex", 2);
        var line = QuestWorld.Line(quests);
        line.SceneObject.SetActive(true);
        var hiderObject = new SceneObject("Hider");
        hiderObject.SetActive(false);
        hiderObject.AddComponent<QuestObjectHider>().questlines = new QuestLine?[] { line };
        hiderObject.SetActive(true);
        _w.Frames();
        Assert.Equal(new[] { true, true, false }, structures.Select(s => s.ActiveSelf));
        Assert.Equal(1, line.GetCurrentQuestRewardCount());
    }
}
