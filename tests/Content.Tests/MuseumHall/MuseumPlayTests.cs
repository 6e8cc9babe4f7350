using System.Numerics;
using Pravok.Content.Items;
using Pravok.Content.MuseumHall;
using Pravok.Content.Tests.Dig;
using Pravok.Content.Tests.World;
using Pravok.Engine;
using Pravok.Engine.Navigation;

namespace Pravok.Content.Tests.MuseumHall;

/// <summary>
/// The museum played headless as a player plays it: visitors at the locked hall's door, then the hall bought and
/// a Trilobite carried in to slot 0, placed, paid for, looked at by visitors who walk in through the door and pay,
/// and brought back by a restart.
/// </summary>
public sealed class MuseumPlayTests : IDisposable
{
    private const int FramesPerSecond = 50;

    private readonly WorldRun _run = new(tutorialDone: true);
    private readonly DigPlay _play;

    public MuseumPlayTests() => _play = new DigPlay(_run);

    public void Dispose() => _run.Dispose();

    private static Museum TheMuseum => SceneManager.FindAll<Museum>().Single();

    private static MuseumSlot Slot0 => TheMuseum._museumSlots[0]!;

    private static Visitor[] Visitors() => SceneManager.FindAll<Visitor>().Where(v => !v.SceneObject.IsTemplate).ToArray();

    /// <summary>Steps <paramref name="frames"/> frames, recording where every visitor stands after each.</summary>
    private void Watch(int frames, Dictionary<Visitor, List<Vector3>> tracks, Func<bool>? until = null)
    {
        for (int i = 0; i < frames && (until is null || !until()); i++)
        {
            _run.Step();
            foreach (var v in Visitors())
            {
                if (!tracks.TryGetValue(v, out var track)) tracks[v] = track = new List<Vector3>();
                track.Add(v.Transform.Position);
            }
        }
    }

    [Fact]
    public void WhileTheHallIsLockedAVisitorComesToTheDoorEverySixSecondsAndLeaves()
    {
        var tracks = new Dictionary<Visitor, List<Vector3>>();
        var firstSeen = new Dictionary<Visitor, int>();
        int frame = 0;
        for (; frame < 20 * FramesPerSecond; frame++)
        {
            Watch(1, tracks);
            foreach (var v in tracks.Keys) firstSeen.TryAdd(v, frame);
        }

        // The world loaded a little before the run's first frame here, so the first comes within the first 6 s.
        var arrivals = firstSeen.Values.Order().ToArray();
        Assert.Equal(3, arrivals.Length);
        Assert.Equal(6f, (arrivals[1] - arrivals[0]) / (float)FramesPerSecond, 1);
        Assert.Equal(6f, (arrivals[2] - arrivals[1]) / (float)FramesPerSecond, 1);

        var entrance = MuseumLayout.EntrancePoint;
        foreach (var (visitor, track) in tracks)
        {
            Assert.Contains(track, p => Vector3.Distance(p, entrance) < 0.6f);
            // Never inside: the hall is locked.
            Assert.All(track, p => Assert.True(HallArea.InStrip(p), p.ToString()));
        }
        // The first two have left by the end; the third may still be on its way.
        Assert.True(tracks.Keys.Count(v => !v) >= 2);
        Assert.Empty(_run.Problems);
    }

    /// <summary>Buys the hall, puts a Trilobite in hand and walks in through the door to slot 0.</summary>
    private void CarryATrilobiteToSlot0()
    {
        WorldRun.ChunkAt(0, -1).BuyFree();
        _run.Step();
        Assert.True(Slot0.IsUnlocked());
        Player.GetInventoryStorage()!.Modify(ItemCatalogue.Load(ItemCatalogue.Trilobite), 1);
        _run.Step();

        Assert.True(_play.WalkTo(new Vector3(0f, 0f, -6.5f)));
        Assert.True(_play.WalkTo(new Vector3(0f, 0f, -10.5f)), DigPlay.Position.ToString());
        var slot = Slot0.Transform.Position;
        Assert.True(_play.WalkTo(slot + new Vector3(1.2f, 0f, 0f), done: () => Slot0.ContainsPlayer()), DigPlay.Position.ToString());
        _run.Step(3);
    }

    [Fact]
    public void PlacingATrilobitePays120ShowsTheExhibitAndVisitorsWalkInThroughTheDoorAndPay25()
    {
        CarryATrilobiteToSlot0();
        Assert.True(DigPlay.Shows("ItemPlacePanel"));
        Assert.Equal(SpeechBubble.DisplayStatus.Showing, Slot0._rewardBubble!.GetStatus());
        Assert.Equal("120", Slot0.exhibitItemCostText!.Value);

        double before = CurrencyController._pMoney;
        _play.Click("ItemPlaceButton");
        Assert.Equal(0, DigPlay.Slot(0).stack);
        Assert.Same(ItemCatalogue.Load(ItemCatalogue.Trilobite), Slot0.GetItemData());
        Assert.Equal("25", Slot0.exhibitViewCostText!.Value);
        Assert.Same(Slot0._itemParent, Slot0._itemGo!.Transform.Parent);

        Assert.True(_run.StepUntil(() => DigPlay.Shows("ConfirmPanel"), 4 * FramesPerSecond));
        Assert.True(DigPlay.Shows("QuestCompletePanel"));
        Assert.True(_run.StepUntil(() => CurrencyController._pMoney >= before + 120, 3 * FramesPerSecond));
        _run.Step(FramesPerSecond);
        Assert.Equal(before + 120, CurrencyController._pMoney);
        _play.Click("ConfirmButton");
        Assert.False(DigPlay.Shows("ConfirmPanel"));
        Assert.Equal(3f, Slot0._itemGo.Transform.LocalScale.X, 2);

        // Out of the way, so nothing the player does pays or costs while the visitors go round.
        Assert.True(_play.WalkTo(new Vector3(0f, 0f, -10.5f)));
        Assert.True(_play.WalkTo(new Vector3(0f, 0f, -4f)));
        double paid = CurrencyController._pMoney;
        var tracks = new Dictionary<Visitor, List<Vector3>>();
        Watch(240 * FramesPerSecond, tracks, until: () => CurrencyController._pMoney >= paid + 25);
        Assert.Equal(paid + 25, CurrencyController._pMoney);

        var payer = tracks.Where(t => t.Value.Any(p => HallArea.InHall(p))).Select(t => t.Value).First();
        foreach (var track in tracks.Values)
        {
            foreach (var p in track)
            {
                Assert.True(HallArea.InStrip(p) || HallArea.InDoor(p) || HallArea.InHall(p), "through a wall at " + p);
                Assert.True(NavigationSurfaces.SamplePosition(p, out var hit, 0.1f, NavigationSurfaces.AllAreas) && hit.Distance < 0.05f, "off the surface at " + p);
            }
        }
        Assert.Contains(payer, p => HallArea.InDoor(p));
        Assert.Empty(_run.Problems);
    }

    [Fact]
    public void ARestartBringsThePlacedExhibitBack()
    {
        CarryATrilobiteToSlot0();
        _play.Click("ItemPlaceButton");
        Assert.True(_run.StepUntil(() => DigPlay.Shows("ConfirmPanel"), 4 * FramesPerSecond));
        _play.Click("ConfirmButton");

        _run.Restart();
        var play = new DigPlay(_run);
        Assert.NotNull(play);
        Assert.True(Slot0.IsUnlocked());
        Assert.Same(ItemCatalogue.Load(ItemCatalogue.Trilobite), Slot0.GetItemData());
        Assert.True(Slot0._itemGo!.ActiveInHierarchy);
        Assert.Equal("25", Slot0.exhibitViewCostText!.Value);
        _run.Step(FramesPerSecond);
        Assert.Equal(3f, Slot0._itemGo.Transform.LocalScale.X, 2);
        Assert.DoesNotContain(TheMuseum._museumSlots.Skip(1), s => s!.GetItemData());
        Assert.Empty(_run.Problems);
    }
}
