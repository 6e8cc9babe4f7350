/*
 * Tests the competition between bubbles for one static place, made up of the closest bubble and
 * its stored distance to the player. A request measures the distance to the tagged player, then
 * claims the place, keeps it, or leaves the bubble hidden. Losing the place does not hide a bubble
 * at once; that happens at its own next request, so the order and number of Ask calls decide the
 * expected status. Hiding the holder frees the place, and the tests read the static fields
 * directly to follow these hand-overs.
 */
using System.Numerics;
using Inventory;
using Pravok.Engine;
using Quests;

namespace Pravok.Game.Tests.Gameplay.Bubbles;

/// <summary>Only the bubble nearest the player shows a request; quest givers ask again every step with the update-only flag.</summary>
public sealed class SpeechBubbleNearestTests : IDisposable
{
    private readonly BubbleKit _kit = new();
    private readonly QuestData _quest = BubbleKit.Quest(QuestType.PartialSubmit);
    private readonly ItemStack[] _items = { new(BubbleKit.Item("bone", 5), 2) };

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Defaults to the update-only form, in which a holder keeps its stored distance. Passing false
    /// asks afresh and makes the bubble measure again. Money and reward stay at zero, as they play
    /// no part in who wins.
    /// </summary>
    private void Ask(SpeechBubble bubble, bool onlyUpdate = true) => bubble.ShowRequest(_quest, _items, 0, 0, onlyUpdate);

    private static SpeechBubble.DisplayStatus Status(SpeechBubble b) => b.GetStatus();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OfTwoGiversInRangeOnlyTheNearerShowsWhicheverAsksFirst(bool nearerFirst)
    {
        BubbleKit.Player(Vector3.Zero);
        var near = _kit.Bubble(new Vector3(2, 0, 0));
        var far = _kit.Bubble(new Vector3(0, 0, 5));

        // One round is not enough when the farther asks first: it claims the empty place at 5, the
        // nearer takes it at 2, and the farther hides only when it asks again in the second round.
        for (int step = 0; step < 3; step++)
        {
            if (nearerFirst)
            {
                Ask(near);
                Ask(far);
            }
            else
            {
                Ask(far);
                Ask(near);
            }
        }

        Assert.Equal(SpeechBubble.DisplayStatus.Showing, Status(near));
        Assert.Equal(SpeechBubble.DisplayStatus.Hidden, Status(far));
        Assert.Same(near, SpeechBubble._closestBubble);
        Assert.Equal(2f, SpeechBubble._closestBubbleDist, 4);
    }

    [Fact]
    public void WhenTheNearerHidesTheOtherTakesThePlaceAtItsNextRequest()
    {
        BubbleKit.Player(Vector3.Zero);
        var near = _kit.Bubble(new Vector3(2, 0, 0));
        var far = _kit.Bubble(new Vector3(0, 0, 5));
        Ask(near);
        Ask(far);

        // Hiding the holder empties the place and sets the distance to a large value, but wakes no
        // other bubble: the farther one stays hidden until its own next request.
        near.Hide();
        Assert.Null(SpeechBubble._closestBubble);
        Assert.Equal(1_000_000f, SpeechBubble._closestBubbleDist);
        Assert.Equal(SpeechBubble.DisplayStatus.Hidden, Status(far));

        Ask(far);
        Assert.Equal(SpeechBubble.DisplayStatus.Showing, Status(far));
        Assert.Same(far, SpeechBubble._closestBubble);
        Assert.Equal(5f, SpeechBubble._closestBubbleDist, 4);

        // The nearer wins the place back because 2 is less than the stored 5, and the farther then
        // finds itself beaten when it asks.
        Ask(near);
        Ask(far);
        Assert.Equal(SpeechBubble.DisplayStatus.Showing, Status(near));
        Assert.Equal(SpeechBubble.DisplayStatus.Hidden, Status(far));
    }

    [Fact]
    public void HidingABubbleThatDoesNotHoldThePlaceLeavesThePlaceAlone()
    {
        BubbleKit.Player(Vector3.Zero);
        var near = _kit.Bubble(new Vector3(2, 0, 0));
        var far = _kit.Bubble(new Vector3(0, 0, 5));
        Ask(near);
        // If any hide cleared the place, a hidden bubble could push out the one on show; the place
        // must be freed by its holder alone.
        far.Hide();

        Assert.Same(near, SpeechBubble._closestBubble);
        Assert.Equal(2f, SpeechBubble._closestBubbleDist, 4);
    }

    [Fact]
    public void TheHolderKeepsThePlaceAndItsDistanceWhileThePlayerWalksAwayUnlessItAsksAfresh()
    {
        var player = BubbleKit.Player(Vector3.Zero);
        var holder = _kit.Bubble(new Vector3(2, 0, 0));
        var other = _kit.Bubble(new Vector3(0, 0, 5));
        Ask(holder);

        player.Transform.Position = new Vector3(-4, 0, 0); // 6 from the holder, 6.4 from the other
        Ask(holder);
        Assert.Equal(SpeechBubble.DisplayStatus.Showing, Status(holder));
        Assert.Equal(2f, SpeechBubble._closestBubbleDist, 4);

        // Still nearer than the stored 2? No: 6.4 is not, so the other stays hidden.
        Ask(other);
        Assert.Equal(SpeechBubble.DisplayStatus.Hidden, Status(other));

        // A fresh request hides first, which frees the place, and claims it at the true distance.
        Ask(holder, onlyUpdate: false);
        Assert.Same(holder, SpeechBubble._closestBubble);
        Assert.Equal(6f, SpeechBubble._closestBubbleDist, 4);
    }

    [Fact]
    public void ANearerBubbleTakesThePlaceFromTheHolderWhichHidesAtItsNextRequest()
    {
        // The first bubble is 5 away and the second 10, so the first holds the place to begin
        // with.
        var player = BubbleKit.Player(new Vector3(0, 0, 10));
        var first = _kit.Bubble(new Vector3(0, 0, 5));
        var second = _kit.Bubble(new Vector3(0, 0, 20));
        Ask(first);
        Ask(second);
        Assert.Equal(SpeechBubble.DisplayStatus.Hidden, Status(second));

        // The player is now 1 from the second bubble, less than the stored 5, so it claims the
        // place. The first, now 14 away, keeps its Showing status until it asks.
        player.Transform.Position = new Vector3(0, 0, 19);
        Ask(second);
        Assert.Same(second, SpeechBubble._closestBubble);
        Assert.Equal(SpeechBubble.DisplayStatus.Showing, Status(first)); // until it asks again
        Ask(first);
        Assert.Equal(SpeechBubble.DisplayStatus.Hidden, Status(first));
        Assert.Equal(SpeechBubble.DisplayStatus.Showing, Status(second));
    }

    [Fact]
    public void ABubbleFartherThanTheStartingDistanceStillClaimsAnEmptyPlace()
    {
        BubbleKit.Player(Vector3.Zero);
        // The starting distance differs from the 1,000,000 set when a holder hides. The field is
        // static, so this line also fails if a value from an earlier test is still there.
        Assert.Equal(1000f, SpeechBubble._closestBubbleDist);
        var distant = _kit.Bubble(new Vector3(5000, 0, 0));

        // At 5000 the bubble loses any comparison with the stored 1000, so it can show only
        // because an empty place is claimed without comparing distances.
        Ask(distant);

        Assert.Equal(SpeechBubble.DisplayStatus.Showing, Status(distant));
        Assert.Equal(5000f, SpeechBubble._closestBubbleDist, 1);
    }

    [Fact]
    public void ADestroyedHolderCountsAsNoHolder()
    {
        BubbleKit.Player(Vector3.Zero);
        var near = _kit.Bubble(new Vector3(1, 0, 0));
        var far = _kit.Bubble(new Vector3(8, 0, 0));
        Ask(near);

        // The destroyed bubble was 1 away and the other is 8 away, so the other can win only if
        // the destroyed holder no longer counts. The step lets the destruction take effect before
        // the next request.
        EngineObject.Destroy(near.SceneObject);
        _kit.Step(1);
        Ask(far);

        Assert.Equal(SpeechBubble.DisplayStatus.Showing, Status(far));
        Assert.Same(far, SpeechBubble._closestBubble);
    }

    [Fact]
    public void ThePlayerIsFoundByItsTagAndAnInactiveOneDoesNotCount()
    {
        // Two wrong candidates stand 100 away: one has the name without the tag, the other is
        // inactive. A stored distance of 3 proves that neither was picked.
        var decoy = new SceneObject("Player");
        decoy.Transform.Position = new Vector3(100, 0, 0);
        var asleep = BubbleKit.Player(new Vector3(100, 0, 0));
        asleep.SetActive(false);
        BubbleKit.Player(new Vector3(0, 0, 3));
        var bubble = _kit.Bubble(Vector3.Zero);

        Ask(bubble);

        Assert.Equal(3f, SpeechBubble._closestBubbleDist, 4);
    }

    [Fact]
    public void WithoutAPlayerARequestIsNotShownAndSaysSoOnce()
    {
        var bubble = _kit.Bubble(Vector3.Zero);
        // The bubble is shown first, so ending up Hidden proves that a request without a player
        // hides it and does not merely leave it as it was.
        bubble.Show();

        Ask(bubble);
        Ask(bubble);

        Assert.Equal(SpeechBubble.DisplayStatus.Hidden, Status(bubble));
        Assert.Null(SpeechBubble._closestBubble);
        Assert.Single(_kit.Warnings, w => w.Contains("No object tagged \"Player\"", StringComparison.Ordinal));

        // A player added after the failed requests must be found, so a failed search must not be
        // remembered as final.
        var player = BubbleKit.Player(Vector3.One);
        Ask(bubble);
        Assert.Equal(SpeechBubble.DisplayStatus.Showing, Status(bubble));

        // The player found first may go; the next one tagged is found in its place.
        EngineObject.Destroy(player);
        _kit.Step(1);
        BubbleKit.Player(new Vector3(0, 4, 0));
        // A fresh request is needed here: with the update-only form the bubble, still the holder,
        // would keep its old distance of about 1.73 and not show that the new player was measured.
        Ask(bubble, onlyUpdate: false);
        Assert.Equal(4f, SpeechBubble._closestBubbleDist, 4);
    }
}
