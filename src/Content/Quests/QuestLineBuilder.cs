using Inventory;
using Pravok.Content.Items;
using Pravok.Engine;
using Quests;

namespace Pravok.Content.Quests;

/// <summary>
/// The two quest lines, on one root object outside every chunk so that they run, and start their first quests,
/// whether or not their givers' land is bought yet. The same object's <see cref="QuestObjectHider"/> shows the
/// reward structures of finished quests before the first frame.
/// <list type="bullet">
/// <item>"mayor": Shell x3 at once for 100 coins and the chunk of dig site B; Bone x5, bit by bit, for 250 coins
/// and the museum's East Wing; then Shells and Bones bought at x1.5 for good.</item>
/// <item>"collector": an Ammonite for 400 coins and the two chunks of dig site C; then Skulls and Ammonites bought
/// at x2 for good.</item>
/// </list>
/// </summary>
public static class QuestLineBuilder
{
    public const string Name = "Quests";
    public const string MayorLineName = "Mayor Quest Line";
    public const string CollectorLineName = "Collector Quest Line";

    /// <summary>Coins per item handed in to a quest that asks for it (a sale pays its own rate).</summary>
    public const float HandInRate = 1f;

    public const float MayorSaleRate = 1.5f, CollectorSaleRate = 2f;

    public static (QuestLine Mayor, QuestLine Collector) Build(Func<(int X, int Z), LevelChunk> chunkAt, SceneObject eastWing)
    {
        ArgumentNullException.ThrowIfNull(chunkAt);
        ArgumentNullException.ThrowIfNull(eastWing);
        var root = new SceneObject(Name);

        var mayor = Line(root, MayorLineName, QuestLayout.MayorLineId,
            HandIn(QuestType.FullSubmit, 100, Request(ItemCatalogue.Shell, 3), chunks: new[] { chunkAt((-1, 1)) }),
            HandIn(QuestType.PartialSubmit, 250, Request(ItemCatalogue.Bone, 5), structure: eastWing),
            Sale(MayorSaleRate, ItemCatalogue.Shell, ItemCatalogue.Bone));
        var collector = Line(root, CollectorLineName, QuestLayout.CollectorLineId,
            HandIn(QuestType.FullSubmit, 400, Request(ItemCatalogue.Ammonite, 1), chunks: new[] { chunkAt((2, 1)), chunkAt((3, 1)) }),
            Sale(CollectorSaleRate, ItemCatalogue.Skull, ItemCatalogue.Ammonite));

        root.AddComponent<QuestObjectHider>().questlines = new QuestLine?[] { mayor, collector };
        return (mayor, collector);
    }

    private static QuestLine Line(SceneObject root, string name, string id, params QuestData[] quests)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, false);
        var line = obj.AddComponent<QuestLine>();
        line._id = id;
        line._quests = quests;
        line.repeatFinalQuest = true;
        line.startDelay = QuestLayout.StartDelay;
        return line;
    }

    private static ItemStack Request(string id, int count) =>
        new(ItemCatalogue.Load(id) ?? throw new InvalidOperationException("There is no item \"" + id + "\"; register the items first."), count);

    private static QuestData HandIn(QuestType type, int rewardCoin, ItemStack request, LevelChunk[]? chunks = null, SceneObject? structure = null) => new()
    {
        questType = type,
        itemRequests = new[] { request },
        saleMultiplierCoin = HandInRate,
        rewardCoin = rewardCoin,
        rewardChunks = chunks ?? Array.Empty<LevelChunk?>(),
        rewardStructure = structure,
        nextQuestDelay = QuestLayout.NextQuestDelay,
    };

    // A sale reads only the kinds; one of each stands for "any number".
    private static QuestData Sale(float rate, params string[] ids) => new()
    {
        questType = QuestType.Sell,
        itemRequests = Array.ConvertAll(ids, id => Request(id, 1)),
        saleMultiplierCoin = rate,
        nextQuestDelay = QuestLayout.NextQuestDelay,
    };
}
