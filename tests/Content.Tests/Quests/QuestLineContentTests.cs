using Pravok.Content.Items;
using Pravok.Content.MuseumHall;
using Pravok.Content.Quests;
using Pravok.Content.Tests.World;
using Pravok.Engine;
using Quests;

namespace Pravok.Content.Tests.Quests;

/// <summary>The two quest lines as the world authors them: what each quest asks, pays and opens.</summary>
public sealed class QuestLineContentTests : IDisposable
{
    private readonly WorldRun _run = new();

    public void Dispose() => _run.Dispose();

    private static QuestLine Line(string id) => SceneManager.FindAll<QuestLine>(includeInactive: true).Single(l => l._id == id);

    private static string Requests(QuestData quest) =>
        string.Join(" ", quest.itemRequests.Select(r => r.itemData!.id + "x" + r.stack));

    private static string Chunks(QuestData quest) =>
        string.Join(" ", quest.rewardChunks.Select(c => c!._pXPos / GlobalDefines.CHUNK_SIZE + "," + c._pZPos / GlobalDefines.CHUNK_SIZE));

    [Theory]
    [InlineData("mayor", 0, QuestType.FullSubmit, "Shellx3", 1f, 100, "-1,1", null)]
    [InlineData("mayor", 1, QuestType.PartialSubmit, "Bonex5", 1f, 250, "", MuseumHallBuilder.EastWingName)]
    [InlineData("mayor", 2, QuestType.Sell, "Shellx1 Bonex1", 1.5f, 0, "", null)]
    [InlineData("collector", 0, QuestType.FullSubmit, "Ammonitex1", 1f, 400, "2,1 3,1", null)]
    [InlineData("collector", 1, QuestType.Sell, "Skullx1 Ammonitex1", 2f, 0, "", null)]
    public void EachQuestAsksPaysAndOpensWhatTheWorldPlans(string id, int index, QuestType type, string requests, float rate, int coins,
        string chunks, string? structure)
    {
        var quest = Line(id)._quests[index]!;

        Assert.Equal(type, quest.questType);
        Assert.Equal(requests, Requests(quest));
        Assert.Equal(rate, quest.saleMultiplierCoin);
        Assert.Equal(coins, quest.rewardCoin);
        Assert.Equal(chunks, Chunks(quest));
        Assert.Equal(structure, quest.rewardStructure?.Name);
        Assert.Equal(QuestLayout.NextQuestDelay, quest.nextQuestDelay);
        // The requests are the registered definitions, so a hand-in counts what the player carries.
        foreach (var request in quest.itemRequests) Assert.Same(ItemCatalogue.Load(request.itemData!.id!), request.itemData);
    }

    [Theory]
    [InlineData("mayor", 3)]
    [InlineData("collector", 2)]
    public void ALineRepeatsItsLastQuestASaleWithoutRewardsAndStartsTwoSecondsIntoANewGame(string id, int count)
    {
        var line = Line(id);
        Assert.Equal(count, line._quests.Length);
        Assert.True(line.repeatFinalQuest);
        Assert.Equal(2f, line.startDelay);

        // A sale never completes: a reward on it would never be paid.
        var last = line._quests[^1]!;
        Assert.Equal(QuestType.Sell, last.questType);
        Assert.Equal((0, 0), (last.rewardCoin, last.rewardChunks.Length));
        Assert.Null(last.rewardStructure);
        Assert.All(line._quests[..^1], q => Assert.NotEqual(QuestType.Sell, q!.questType));
        // One request per kind.
        Assert.All(line._quests, q => Assert.Equal(q!.itemRequests.Length, q.itemRequests.Select(r => r.itemData).Distinct().Count()));

        // The world loads a few frames before the run hands over, so the first quest comes a little under 2 s later.
        int frames = 0;
        while (!line.GetCurrentQuest().active && frames < 200)
        {
            _run.Step();
            frames++;
        }
        Assert.InRange(frames * WorldRun.Frame, 1.8f, 2.02f);
        Assert.Equal(0, line.GetQuestNumber());
        Assert.Empty(_run.Problems);
    }

    [Fact]
    public void OneHiderListsBothLinesAndTheEastWingStaysHiddenUntilTheMayorsSecondQuestIsDone()
    {
        var hider = SceneManager.FindAll<QuestObjectHider>(includeInactive: true).Single();
        Assert.Equal(new[] { "mayor", "collector" }, hider.questlines.Select(l => l!._id));
        // Outside every chunk: the lines run before their givers' land is bought.
        Assert.Null(hider.Transform.Parent);

        var wing = Line("mayor")._quests[1]!.rewardStructure!;
        Assert.Same(WorldRun.ChunkAt(0, -1).GetUnlockGameObject(), wing.Transform.Parent!.Parent!.SceneObject);
        _run.Step(5);
        Assert.False(wing.ActiveSelf);
    }
}
