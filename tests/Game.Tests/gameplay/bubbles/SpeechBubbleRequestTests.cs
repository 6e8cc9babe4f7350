/*
 * Tests what a request puts into a bubble: the row of item entries, the sale caption and the money
 * and reward figures. The constructor places a player and one bubble near it, since a request is
 * not shown without a player. Tests then call the Show helper, which sends the request and runs
 * one frame, and read the result through the Row text or the bubble's fields. Several tests send
 * more than one request to the same bubble, because what an earlier request left behind must be
 * replaced, hidden or kept.
 */
using System.Globalization;
using System.Numerics;
using Inventory;
using Pravok.Engine;
using Pravok.Engine.UI;
using Quests;

namespace Pravok.Game.Tests.Gameplay.Bubbles;

/// <summary>What a request shows: the item row, the sale caption, the money and reward figures.</summary>
public sealed class SpeechBubbleRequestTests : IDisposable
{
    private readonly BubbleKit _kit = new();
    /// <summary>
    /// The base prices, 10 and 3, are what the sale figures in the tests are worked out from.
    /// </summary>
    private readonly InventoryItemData _shell = BubbleKit.Item("shell", 10);
    private readonly InventoryItemData _bone = BubbleKit.Item("bone", 3);
    private readonly SpeechBubble _bubble;

    public SpeechBubbleRequestTests()
    {
        BubbleKit.Player(Vector3.Zero);
        _bubble = _kit.Bubble(new Vector3(0, 0, 2));
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Gives the entries in order as "icon:text" parted by spaces, with a dash for an entry without
    /// an icon, so one comparison covers number, order, icons and texts.
    /// </summary>
    private string Row => BubbleKit.Row(_bubble);

    /// <summary>
    /// Makes a fresh request unless told otherwise, then runs a frame, so assertions see the panel
    /// after the frame's own work and not in the middle of the call.
    /// </summary>
    private void Show(QuestData? quest, ItemStack[]? items, double gold = 0, double reward = 0, bool onlyUpdate = false)
    {
        _bubble.ShowRequest(quest, items, gold, reward, onlyUpdate);
        _kit.Step(1);
    }

    [Theory]
    [InlineData(QuestType.FullSubmit)]
    [InlineData(QuestType.PartialSubmit)]
    public void EachStackGetsAnEntryWithItsIconAndTheCountInOrder(QuestType type)
    {
        // The two shell stacks must stay separate entries, not be summed to 15, and a count of
        // zero is written as 0 and does not drop the entry.
        Show(BubbleKit.Quest(type), new[] { new ItemStack(_shell, 3), new ItemStack(_bone, 0), new ItemStack(_shell, 12) });

        Assert.Equal("shell:3 bone:0 shell:12", Row);
        Assert.False(BubbleKit.Shown(_bubble._sellText!));
        Assert.Equal(SpeechBubble.DisplayStatus.Showing, _bubble.GetStatus());
    }

    [Fact]
    public void ANegativeCountLeavesTheEntrysOwnText()
    {
        // A count below zero writes no text, so the template's wording stays; the bone after it
        // shows that the next entry is still filled as usual.
        Show(BubbleKit.Quest(QuestType.PartialSubmit), new[] { new ItemStack(_shell, -1), new ItemStack(_bone, 2) });

        Assert.Equal("shell:" + BubbleKit.EntryText + " bone:2", Row);
    }

    [Theory]
    [InlineData(1.5f, "$15 $4.5")]
    [InlineData(2f, "$20 $6")]
    [InlineData(1.1f, "$11 $3.3")] // the float multiplier's binary error does not reach the text
    [InlineData(0f, "$0 $0")]
    public void ASaleShowsEachItemsPriceAndTheCaption(float multiplier, string prices)
    {
        // The price is the item's base price times the quest's multiplier, so 10 × 1.5 gives $15
        // and 3 × 1.5 gives $4.5. The stack of 7 shells does not enter into it.
        Show(BubbleKit.Quest(QuestType.Sell, multiplier), new[] { new ItemStack(_shell, 7), new ItemStack(_bone, 1) });

        Assert.Equal(prices, string.Join(" ", BubbleKit.Entries(_bubble).Select(e => e.GetComponentInChildren<Text>()!.Value)));
        Assert.Equal("shell bone", string.Join(" ", BubbleKit.Entries(_bubble).Select(e => e.GetComponentInChildren<Image>()!.Sprite!.Name)));
        Assert.True(BubbleKit.Shown(_bubble._sellText!));
    }

    [Theory]
    [InlineData(0d, 0d, null, null)]
    [InlineData(250d, 0d, "250", null)]
    [InlineData(0d, 2d, null, "2")]
    [InlineData(1234567d, 3d, "1234567", "3")]
    [InlineData(12.5d, 1d, "12.5", "1")]
    [InlineData(-40d, -1d, null, null)]
    public void MoneyAndRewardFiguresShowOnlyAboveZeroWithoutGroupSeparators(double gold, double reward, string? goldText, string? rewardText)
    {
        // Each figure is switched together with its icon and independently of the other one. A
        // negative amount counts like zero, and the item row is the same in every case.
        Show(BubbleKit.Quest(QuestType.FullSubmit), new[] { new ItemStack(_shell, 1) }, gold, reward);

        Assert.Equal(goldText is not null, BubbleKit.Shown(_bubble._goldIcon!));
        Assert.Equal(goldText is not null, BubbleKit.Shown(_bubble._goldText!));
        Assert.Equal(rewardText is not null, BubbleKit.Shown(_bubble._rewardIcon!));
        Assert.Equal(rewardText is not null, BubbleKit.Shown(_bubble._rewardText!));
        if (goldText is not null) Assert.Equal(goldText, _bubble._goldText!.Value);
        if (rewardText is not null) Assert.Equal(rewardText, _bubble._rewardText!.Value);
        Assert.Equal("shell:1", Row);
    }

    [Fact]
    public void FiguresFollowTheDevicesNumberFormat()
    {
        // German writes the decimal sign as a comma, which must reach both the money figure and
        // the sale price. The culture has to be set before the request, as that is when the texts
        // are made.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        Show(BubbleKit.Quest(QuestType.Sell, 1.5f), new[] { new ItemStack(_bone, 1) }, 12.5, 0);

        Assert.Equal("12,5", _bubble._goldText!.Value);
        Assert.Equal("bone:$4,5", Row);
    }

    [Fact]
    public void AFigureThatDropsToZeroHidesAgain()
    {
        Show(BubbleKit.Quest(QuestType.FullSubmit), Array.Empty<ItemStack>(), 100, 2);
        // The same bubble is used again, so the money shown by the first request must be actively
        // switched off, while the unchanged reward stays.
        Show(BubbleKit.Quest(QuestType.FullSubmit), Array.Empty<ItemStack>(), 0, 2);

        Assert.False(BubbleKit.Shown(_bubble._goldIcon!));
        Assert.False(BubbleKit.Shown(_bubble._goldText!));
        Assert.True(BubbleKit.Shown(_bubble._rewardText!));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEmptyRequestShowsNoEntriesAndLeavesTheCaptionAsItWas(bool captionShown)
    {
        Show(BubbleKit.Quest(QuestType.FullSubmit), new[] { new ItemStack(_shell, 1), new ItemStack(_bone, 1) });
        // The caption is set by hand to both states, because a request without items must not
        // touch it. Even a Sell quest with an empty array leaves it, and so does a request with
        // neither quest nor items, which still shows the bubble for its money.
        _bubble._sellText!.SceneObject.SetActive(captionShown);

        Show(BubbleKit.Quest(QuestType.Sell), Array.Empty<ItemStack>());
        Assert.Empty(BubbleKit.Entries(_bubble));
        Assert.Equal(captionShown, BubbleKit.Shown(_bubble._sellText));

        Show(null, null, 5);
        Assert.Empty(BubbleKit.Entries(_bubble));
        Assert.Equal(captionShown, BubbleKit.Shown(_bubble._sellText));
        Assert.Equal(SpeechBubble.DisplayStatus.Showing, _bubble.GetStatus());
    }

    [Fact]
    public void ALaterRequestReplacesTheRowAndAnythingElseUnderThePanel()
    {
        Show(BubbleKit.Quest(QuestType.PartialSubmit), new[] { new ItemStack(_shell, 3), new ItemStack(_bone, 2), new ItemStack(_bone, 1) });
        // This object did not come from the entry template, so it shows that clearing covers
        // whatever lies under the panel. With the three entries it makes the four children counted
        // below.
        var stray = new SceneObject("Stray");
        stray.Transform.SetParent(_bubble._layoutPanel!.Transform, false);
        stray.AddComponent<RectTransform>();
        stray.AddComponent<Text>().Value = "stray";
        Assert.Equal(4, BubbleKit.Entries(_bubble).Count);

        Show(BubbleKit.Quest(QuestType.PartialSubmit), new[] { new ItemStack(_bone, 1), new ItemStack(_shell, 0) }, onlyUpdate: true);
        Assert.Equal("bone:1 shell:0", Row);
        // The object itself must be gone, not just hidden or moved out of the panel.
        Assert.False(stray);

        // The row has now gone from three entries to two and back to three, so both shrinking and
        // growing leave the right texts and order.
        Show(BubbleKit.Quest(QuestType.PartialSubmit), new[] { new ItemStack(_bone, 1), new ItemStack(_shell, 0), new ItemStack(_shell, 4) });
        Assert.Equal("bone:1 shell:0 shell:4", Row);
    }

    [Fact]
    public void EntriesAreMadeFromTheTemplateAtThePanelAsItsChildren()
    {
        // An offset panel makes the position check meaningful: an entry left at the world origin
        // would have a local position other than zero.
        _bubble._layoutPanel!.Transform.LocalPosition = new Vector3(1, 2, 3);
        Show(BubbleKit.Quest(QuestType.FullSubmit), new[] { new ItemStack(_shell, 1) });

        var entry = Assert.Single(BubbleKit.Entries(_bubble));
        Assert.Equal("Entry (Clone)", entry.Name);
        Assert.Same(_bubble._layoutPanel.Transform, entry.Transform.Parent);
        Assert.Equal(Vector3.Zero, entry.Transform.LocalPosition);
        Assert.Equal(Vector3.One, entry.Transform.LocalScale); // the bubble is still shrunk to nothing when it asks
    }

    [Fact]
    public void AnItemWithoutAnIconShowsAnEmptyImage()
    {
        var plain = BubbleKit.Item("plain", 1);
        plain.uiSpace = null;
        // Covers an item with an icon, an item without one, and a stack with no item; the count is
        // written for each of them.
        Show(BubbleKit.Quest(QuestType.FullSubmit), new[] { new ItemStack(_shell, 2), new ItemStack(plain, 1), new ItemStack(null, 4) });

        Assert.Equal("shell:2 -:1 -:4", Row);

        // Without an item there is no price to work out, so in a sale the template's own text
        // stays.
        Show(BubbleKit.Quest(QuestType.Sell), new[] { new ItemStack(null, 4) });
        Assert.Equal("-:" + BubbleKit.EntryText, Row);
    }

    [Fact]
    public void WithoutAnEntryTemplateTheFiguresStillShowAndTheProblemIsLogged()
    {
        // A missing template must cost the request its row alone: the money figure is still
        // written, and the cause is found in the warnings.
        _bubble._itemUiPrefab = null;
        Show(BubbleKit.Quest(QuestType.FullSubmit), new[] { new ItemStack(_shell, 2) }, 30);

        Assert.Empty(BubbleKit.Entries(_bubble));
        Assert.Equal("30", _bubble._goldText!.Value);
        Assert.Contains(_kit.Warnings, w => w.Contains("no item entry template", StringComparison.Ordinal));
    }

    [Fact]
    public void AskingAgainEveryFrameAllocatesNothing()
    {
        var quest = BubbleKit.Quest(QuestType.Sell, 1.5f);
        var items = new[] { new ItemStack(_shell, 3), new ItemStack(_bone, 2) };
        var asker = _bubble.SceneObject.AddComponent<Asker>();
        // The delegate, the quest and the array are made once, out here, so the test's own objects
        // do not add to the measured bytes.
        asker.Ask = () => _bubble.ShowRequest(quest, items, 120, 2, true);
        // A warm-up, so that the first layout and first-time compilation are over before counting
        // starts.
        _kit.Step(20);

        // The runtime's own tier-up work can land in a window on a busy machine; a steady window allocates nothing.
        long fewest = long.MaxValue;
        // Runs up to three windows of 100 frames, keeps the lowest figure, and stops as soon as
        // one window shows zero.
        for (int window = 0; window < 3 && fewest > 0; window++)
        {
            // The counter covers the current thread only, so the measurement holds as long as the
            // frames are stepped on this thread.
            long before = GC.GetAllocatedBytesForCurrentThread();
            _kit.Step(100);
            fewest = System.Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        // Guards against a false pass: the row must still show the right prices (10 × 1.5 and 3 ×
        // 1.5), so the zero does not come from a request that did nothing.
        Assert.Equal("shell:$15 bone:$4.5", Row);
    }

    /// <summary>Asks each frame, as a quest giver does while the player stays near.</summary>
    private sealed class Asker : Component
    {
        /// <summary>
        /// May be unset, since the component exists before the test assigns the delegate; a frame
        /// in between then does nothing.
        /// </summary>
        public Action? Ask;

        protected override void OnFrame() => Ask?.Invoke();
    }
}
