using System.Numerics;
using Dig;
using Inventory;
using KelvorEngine.SaveData;
using Pravok.Content.Items;
using Pravok.Content.Quests;
using Pravok.Content.Tests.Dig;
using Pravok.Content.Tests.World;
using Pravok.Engine;
using Pravok.TestSupport;
using Quests;

namespace Pravok.Content.Tests.Playthrough;

/// <summary>
/// The main road played headless from a new game to the Collector's sale, only as a player can: the tutorial's dig
/// at site A and the Trilobite placed in slot 0, a close and a new start, a visitor's fee, the village, the Mayor's
/// three quests, the meadow, site B's Ammonite for the Collector and site C's Skull sold to him. The data folder is
/// a fresh one, or the one PRAVOK_PLAYTHROUGH_DIR names, which is left as the road leaves it.
/// </summary>
[Trait("Category", "Playthrough")]
public sealed class MainRoadPlaythroughTests : IDisposable
{
    private const string FolderVariable = "PRAVOK_PLAYTHROUGH_DIR";

    // The way between the start and the village, and on to site A: clear of the shell spawner, the hall's door strip
    // and the bone spawner, so the hands are empty at each dig site.
    private static readonly Vector3 StartSouth = new(0f, 0f, -3f);
    private static readonly Vector3 VillageEast = new(-8.5f, 0f, -3f);
    private static readonly Vector3 VillageNorthEast = new(-8.5f, 0f, 6f);
    private static readonly Vector3 SiteASouth = new(12f, 0f, -4.5f);
    private static readonly Vector3 MeadowNorth = new(12f, 0f, -9f);
    private static readonly Vector3 BetweenPitsSouth = new(24f, 0f, -5.5f);
    private static readonly Vector3 BetweenPitsNorth = new(26f, 0f, 9f);

    private static readonly (string Chunk, string Key)[] OpenChunks =
    {
        ("the hall", "chunk_0--14"), ("the village", "chunk_-14-0"), ("the meadow", "chunk_14--14"),
        ("site B, the Mayor's reward", "chunk_-14-14"), ("site C, the Collector's reward", "chunk_29-14"), ("site C's second chunk", "chunk_44-14"),
    };

    private readonly TempFolder? _fresh;
    private readonly WorldRun _run;
    private readonly RoadPlayer _player;

    public MainRoadPlaythroughTests()
    {
        if (Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } kept)
        {
            Directory.CreateDirectory(kept);
            AppFolders.SetDataDirectory(kept);
            PreferenceStore.ResetStatics();
        }
        else _fresh = new TempFolder(asDataFolder: true);
        _run = new WorldRun();
        _player = new RoadPlayer(_run);
    }

    public void Dispose()
    {
        Input.SetSource(null);
        // The run's clean-up empties the store it is bound to: that must be the test run's own, not the road's.
        AppFolders.SetDataDirectory(TempFolder.ForTests);
        PreferenceStore.ResetStatics();
        _run.Dispose();
        _fresh?.Dispose();
    }

    private static DigSite Site(string find) => DigPlay.Site(find);

    private static QuestGiver Giver(string name) => SceneManager.FindAll<QuestGiver>(includeInactive: true).Single(g => g.Name == name);

    // Looked up each time: a restart builds the world anew.
    private static QuestGiver Mayor => Giver(QuestWorldBuilder.MayorName);

    private static QuestGiver Collector => Giver(QuestWorldBuilder.CollectorName);

    private static MuseumSlot Slot0 => SceneManager.FindAll<Museum>().Single()._museumSlots[0]!;

    private static int Held(string item) => Player.GetInventoryStorage()!.GetItemCount(ItemCatalogue.Load(item));

    private static bool Empty => Player.GetInventoryStorage()!.GetItems().All(s => s.stack == 0);

    /// <summary>The loose item of that kind nearest the player, if any lies in reach of the open land.</summary>
    private static InventoryItemGameObject? NearestLoose(string item) =>
        SceneManager.FindAll<InventoryItemGameObject>()
            .Where(i => !i.SceneObject.IsTemplate && i._pItemData?.id == item && !i._pIsCollected && i.GetComponentInParent<Player>() is null)
            .OrderBy(i => DigPlay.Flat(i.Transform.Position - RoadPlayer.Position))
            .FirstOrDefault();

    /// <summary>Walks over loose items of the kind until <paramref name="count"/> are held, waiting by <paramref name="waitAt"/> for more to drop.</summary>
    private void Gather(string item, int count, Vector3 waitAt)
    {
        while (Held(item) < count)
        {
            var next = NearestLoose(item);
            if (next is null)
            {
                _player.WalkTo(waitAt, within: 0.6f);
                _player.Until(() => NearestLoose(item) is not null, "a " + item + " to drop");
                continue;
            }
            int held = Held(item);
            _player.WalkTo(next.Transform.Position, () => Held(item) > held || !next || next._pIsCollected);
        }
    }

    /// <summary>Walks up to the giver until the hand-in is offered, and presses it.</summary>
    private void HandIn(QuestGiver giver)
    {
        _player.WalkTo(giver.Transform.Position, () => DigPlay.Shows("SellPanel"));
        _player.Press("SellButton");
    }

    /// <summary>Stands against the locked chunk, walking towards <paramref name="beyond"/>, until it is bought.</summary>
    private void Buy(int x, int z, Vector3 beyond)
    {
        var chunk = WorldRun.ChunkAt(x, z);
        _player.Expect(CurrencyController._pMoney >= chunk.GetCost(), $"money for chunk ({x},{z}) at {chunk.GetCost()}");
        _player.WalkTo(beyond, () => chunk._pIsUnLocked);
        _player.Frames(10);
    }

    [Fact]
    public void TheMainRoadPlaysFromANewGameToTheCollectorsSaleAndItsProgressIsOnDisk()
    {
        var siteA = Site(ItemCatalogue.Trilobite);

        _player.Play("title", 10f, () => _player.TapToStart());

        _player.Play("tutorial: the hint to walk", 20f, () =>
        {
            _player.Until(() => DigPlay.Shows("TutorialMovementPanel"), "the hint");
            _player.WalkTo(new Vector3(0f, 0f, -4.5f));
            _player.WalkTo(siteA.GetDigArea(0)!.Transform.Position with { Z = -4.5f }, () => siteA.ContainsPlayer());
            _player.Expect(!DigPlay.Shows("TutorialMovementPanel"), "the hint gone once the player walked");
            _player.Frames(3);
        });

        _player.Play("tutorial: site A's Trilobite", 120f, () => _player.DigOutTheFind(siteA));

        _player.Play("tutorial: the hall bought", 30f, () =>
        {
            _player.WalkTo(new Vector3(0f, 0f, -4.5f), within: 0.6f);
            Buy(0, -1, new Vector3(0f, 0f, -12f));
        });

        _player.Play("tutorial: the Trilobite placed in slot 0", 30f, () =>
        {
            double before = CurrencyController._pMoney;
            _player.WalkVia(new Vector3(0f, 0f, -6.5f), new Vector3(0f, 0f, -10.5f));
            _player.WalkTo(Slot0.Transform.Position + new Vector3(1.2f, 0f, 0f), () => Slot0.ContainsPlayer());
            _player.Press("ItemPlaceButton");
            _player.Confirm();
            _player.Expect(CurrencyController._pMoney == before + 120, "the placement's 120 coins");
            _player.Expect(SaveDataFacade.HasKey("tutorialComplete"), "the tutorial complete");
        });

        _player.Play("restart", 20f, () =>
        {
            _player.Restart();
            _player.TapToStart();
            _player.Expect(Slot0.GetItemData() == ItemCatalogue.Load(ItemCatalogue.Trilobite), "the Trilobite back on show");
        });

        _player.Play("a visitor pays", 120f, () =>
        {
            _player.WalkVia(new Vector3(0f, 0f, -10.5f), new Vector3(0f, 0f, -6.5f), StartSouth);
            double before = CurrencyController._pMoney;
            _player.Until(() => CurrencyController._pMoney > before, "a visitor's fee");
            _player.Expect(CurrencyController._pMoney == before + 25, "the Trilobite's fee of 25");
        });

        _player.Play("the village bought", 20f, () => Buy(-1, 0, VillageEast + new Vector3(-6f, 0f, 0f)));

        _player.Play("the Mayor's Shells", 60f, () =>
        {
            Gather(ItemCatalogue.Shell, 4, new Vector3(-3.8f, 0f, 0f));
            _player.WalkTo(VillageEast, within: 0.6f);
            HandIn(Mayor);
            _player.Expect(Held(ItemCatalogue.Shell) == 1, "three of the four Shells taken");
            _player.Confirm();
            _player.Expect(WorldRun.ChunkAt(-1, 1)._pIsUnLocked, "site B open");
        });

        _player.Play("the Mayor's Bones in two hand-ins", 120f, () =>
        {
            _player.Until(() => Mayor._questLine!.GetQuestNumber() == 1 && Mayor._questLine.GetCurrentQuest().active, "the Bone quest " + Mayor._questLine!.GetQuestNumber() + " " + Mayor._questLine.GetCurrentQuest().active + " " + (bool)Mayor._questLine + Mayor._questLine.SceneObject.ActiveInHierarchy);
            Gather(ItemCatalogue.Bone, 3, new Vector3(-12f, 0f, -2f));
            int first = Held(ItemCatalogue.Bone);
            _player.Expect(first < 5, "fewer Bones than asked for at the first hand-in");
            HandIn(Mayor);
            _player.Expect(Held(ItemCatalogue.Bone) == 0 && Mayor._questLine!.GetCurrentQuest().active, "a part handed in, the quest still on");
            Gather(ItemCatalogue.Bone, 5 - first, new Vector3(-12f, 0f, -2f));
            HandIn(Mayor);
            _player.Confirm();
            var wing = Mayor._questLine!._quests[1]!.rewardStructure!;
            _player.Expect(wing.ActiveSelf, "the East Wing built");
        });

        _player.Play("the Mayor's sale", 20f, () =>
        {
            _player.Until(() => Mayor._questLine!.GetQuestNumber() == 2 && Mayor._questLine.GetCurrentQuest().active, "the sale");
            double before = CurrencyController._pMoney;
            HandIn(Mayor);
            _player.Until(() => CurrencyController._pMoney > before, "the sale's coins");
            _player.Expect(Empty, "every Shell sold");
        });

        _player.Play("the meadow bought", 30f, () =>
        {
            _player.WalkVia(VillageEast, StartSouth, SiteASouth);
            Buy(1, -1, MeadowNorth + new Vector3(0f, 0f, -4f));
        });

        var siteB = Site(ItemCatalogue.Ammonite);
        _player.Play("site B's Ammonite", 120f, () =>
        {
            _player.WalkVia(SiteASouth, StartSouth, VillageEast, VillageNorthEast);
            _player.Expect(Empty, "empty hands at site B");
            _player.WalkTo(siteB.GetDigArea(0)!.Transform.Position, () => siteB.ContainsPlayer());
            _player.Frames(3);
            _player.DigOutTheFind(siteB);
        });

        _player.Play("the Ammonite to the Collector", 40f, () =>
        {
            _player.WalkVia(VillageNorthEast, VillageEast, StartSouth, SiteASouth, MeadowNorth);
            HandIn(Collector);
            _player.Confirm();
            _player.Expect(WorldRun.ChunkAt(2, 1)._pIsUnLocked && WorldRun.ChunkAt(3, 1)._pIsUnLocked, "site C open");
        });

        var siteC = Site(ItemCatalogue.Skull);
        _player.Play("site C's Skull", 120f, () =>
        {
            _player.WalkVia(MeadowNorth, SiteASouth, BetweenPitsSouth, BetweenPitsNorth);
            _player.Expect(Empty, "empty hands at site C");
            _player.WalkTo(siteC.GetDigArea(siteC.GetCurrentDigAreaIndex())!.Transform.Position, () => siteC.ContainsPlayer());
            _player.Frames(3);
            _player.DigOutTheFind(siteC);
        });

        _player.Play("the Skull sold to the Collector", 40f, () =>
        {
            _player.WalkVia(BetweenPitsNorth, BetweenPitsSouth, SiteASouth, MeadowNorth);
            _player.Until(() => Collector._questLine!.GetQuestNumber() == 1 && Collector._questLine.GetCurrentQuest().active, "the Collector's sale");
            double before = CurrencyController._pMoney;
            HandIn(Collector);
            _player.Until(() => CurrencyController._pMoney > before, "the Skull's price");
            _player.Expect(Empty, "the Skull sold");
        });

        _run.Quit();
        Assert.Empty(_run.Problems);

        PreferenceStore.Reload();
        Assert.True(SaveDataFacade.HasKey("tutorialComplete"));
        Assert.Equal(2, SaveDataFacade.GetInt("mayorquestIndex", -1));
        Assert.Equal(1, SaveDataFacade.GetInt("collectorquestIndex", -1));
        Assert.Equal("Trilobite", SaveDataFacade.GetString("museumSlot0", ""));
        // A bought chunk is saved with nothing left to pay; the keys name its position truncated towards zero.
        foreach (var (chunk, key) in OpenChunks)
            Assert.True(SaveDataFacade.GetDouble(key, -1d) == 0d, $"{chunk} ({key}) is not open on disk");
    }
}
