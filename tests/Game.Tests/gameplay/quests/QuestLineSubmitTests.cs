/*
 * Presses the hand-in on a started quest line and checks what leaves the player's storage, what
 * the quest still misses and which events are raised. Started wakes the line, puts its first quest
 * on and turns the line's events into short texts in _events, so one list comparison covers both
 * their content and their order. CanSubmitItems is asked before SubmitItems where the offer and
 * the effect of a press are compared.
 */
using Quests;

namespace Pravok.Game.Tests.Gameplay.QuestLines;

/// <summary>Hand-ins by quest type, what the player carries and what the quest still misses.</summary>
public sealed class QuestLineSubmitTests : IDisposable
{
    private readonly QuestWorld _w = new();
    private readonly List<string> _events = new();

    public void Dispose() => _w.Dispose();

    private QuestLine Started(params QuestData[] quests)
    {
        var line = QuestWorld.Line(quests);
        QuestWorld.Wake(line);
        // Puts quest 0 on directly, so the tests need not run frames. The handlers are added
        // afterwards and record only what the hand-ins raise.
        line.StartQuest(0);
        // The number after the id is the stack the event carries. For a partial hand-in or a sale
        // it is the amount taken, as in Shell3, while a full hand-in reports 0.
        line._ponItemSubmitSuccess += list => _events.Add("success " + string.Join(" ", list.Select(s => s.itemData!.id + s.stack)));
        line._ponItemSubmitFailed += i => _events.Add("failed " + i);
        line._ponQuestComplete += i => _events.Add("complete " + i);
        return line;
    }

    /// <summary>
    /// A full hand-in takes exactly the request or nothing, a partial one takes the smaller of
    /// carried and missing (3 of 5 leaves 2 missing), and a sale takes all that is carried while
    /// its request stays at 1.
    /// </summary>
    [Theory]
    // type, asked, carried, offered, carried after, missing after, event, completes
    [InlineData(QuestType.FullSubmit, 3, 3, true, 0, 0, "success Shell0", true)]
    [InlineData(QuestType.FullSubmit, 3, 5, true, 2, 0, "success Shell0", true)]
    [InlineData(QuestType.FullSubmit, 3, 2, false, 2, 3, "failed 0", false)]
    [InlineData(QuestType.PartialSubmit, 5, 3, true, 0, 2, "success Shell3", false)]
    [InlineData(QuestType.PartialSubmit, 5, 7, true, 2, 0, "success Shell5", true)]
    [InlineData(QuestType.PartialSubmit, 5, 0, false, 0, 5, "failed 0", false)]
    [InlineData(QuestType.Sell, 1, 4, true, 0, 1, "success Shell4", false)]
    [InlineData(QuestType.Sell, 1, 0, false, 0, 1, "failed 0", false)]
    public void AHandInTakesWhatTheTypeAllows(QuestType type, int asked, int carried, bool offered, int carriedAfter, int missingAfter,
        string raised, bool completes)
    {
        // A second quest with a delay makes completion visible: the line stands at index 1 and is
        // not yet active.
        var next = QuestWorld.Quest(type, _w.Shells(1));
        next.nextQuestDelay = 1f;
        var line = Started(QuestWorld.Quest(type, _w.Shells(asked)), next);
        _w.Carry(_w.Shell, carried);

        Assert.Equal(offered, line.CanSubmitItems(_w.Storage));
        line.SubmitItems(_w.Storage, false);

        Assert.Equal(carriedAfter, _w.Carried(_w.Shell));
        var expected = new List<string> { raised };
        // The success must be reported before the completion, since the lists are compared in
        // order.
        if (completes) expected.Add("complete 0");
        Assert.Equal(expected, _events);
        if (completes)
        {
            Assert.Equal((false, 1), (line.GetCurrentQuest().active, line.GetQuestNumber()));
        }
        else
        {
            Assert.True(line.GetCurrentQuest().active);
            Assert.Equal(missingAfter, line.GetCurrentProgress().progress[0].stack);
        }
    }

    [Fact]
    public void APartialRequestAlreadyMetIsNoReasonToOfferAPressButAPressStillReportsIt()
    {
        // The first press fills the shell request, leaving only the 3 bones missing.
        var line = Started(QuestWorld.Quest(QuestType.PartialSubmit, _w.Shells(2), _w.Bones(3)));
        _w.Carry(_w.Shell, 2);
        line.SubmitItems(_w.Storage, false);
        _events.Clear();
        _w.Carry(_w.Shell, 4);

        // Four more shells meet nothing that is missing, so no press is offered. A press made
        // anyway reports success with 0 and takes none, unlike one with no items carried, which
        // fails.
        Assert.False(line.CanSubmitItems(_w.Storage));
        line.SubmitItems(_w.Storage, false);
        Assert.Equal(new[] { "success Shell0" }, _events);
        Assert.Equal(4, _w.Carried(_w.Shell));

        _w.Carry(_w.Bone, 1);
        Assert.True(line.CanSubmitItems(_w.Storage));
    }

    [Fact]
    public void AFullHandInNeedsEveryRequestAndTakesThemAllAtOnce()
    {
        var line = Started(QuestWorld.Quest(QuestType.FullSubmit, _w.Shells(2), _w.Bones(3)));
        _w.Carry(_w.Shell, 2);
        _w.Carry(_w.Bone, 2);
        Assert.False(line.CanSubmitItems(_w.Storage));
        // One bone short: the press fails and the 2 shells stay too, so a failed full hand-in must
        // not take part of the request.
        line.SubmitItems(_w.Storage, false);
        Assert.Equal((2, 2), (_w.Carried(_w.Shell), _w.Carried(_w.Bone)));

        _w.Carry(_w.Bone, 1);
        Assert.True(line.CanSubmitItems(_w.Storage));
        line.SubmitItems(_w.Storage, false);
        Assert.Equal((0, 0), (_w.Carried(_w.Shell), _w.Carried(_w.Bone)));
        Assert.Equal(new[] { "failed 0", "success Shell0 Bone0", "complete 0" }, _events);
    }

    [Fact]
    public void ASaleTakesEveryListedKindAndNeverCompletes()
    {
        var line = Started(QuestWorld.Quest(QuestType.Sell, _w.Shells(1), _w.Bones(1)));
        // The rounds sell 2, 3 and 4 shells against a request for 1, and the quest stays active
        // without a completion event.
        for (int round = 0; round < 3; round++)
        {
            _w.Carry(_w.Shell, 2 + round);
            _w.Carry(_w.Bone, 1);
            line.SubmitItems(_w.Storage, false);
        }
        Assert.Equal(new[] { "success Shell2 Bone1", "success Shell3 Bone1", "success Shell4 Bone1" }, _events);
        Assert.True(line.GetCurrentQuest().active);
        // The last round emptied the storage, so an active sale alone is not enough for an offer.
        Assert.False(line.CanSubmitItems(_w.Storage));
    }

    [Fact]
    public void ALineThatHasNotStartedTakesNothing()
    {
        // Built without Started, whose StartQuest call would skip the delay. No frame runs, so the
        // 5 s are still pending.
        var line = QuestWorld.Line(QuestWorld.Quest(QuestType.Sell, _w.Shells(1)));
        line.startDelay = 5f;
        QuestWorld.Wake(line);
        line._ponItemSubmitFailed += i => _events.Add("failed " + i);
        line._ponItemSubmitSuccess += _ => _events.Add("success");
        _w.Carry(_w.Shell, 3);

        Assert.False(line.GetCurrentQuest().active);
        Assert.False(line.CanSubmitItems(_w.Storage));
        line.SubmitItems(_w.Storage, false);
        Assert.Equal(3, _w.Carried(_w.Shell));
        // Before the start a press is ignored altogether, without even the failed event that a
        // started quest raises.
        Assert.Empty(_events);
    }
}
