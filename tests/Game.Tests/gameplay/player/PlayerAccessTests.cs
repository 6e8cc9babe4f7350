/*
 * Covers the static side of Player, through which callers reach the current player without holding
 * a reference. Each test adds players to a PlayerWorld built on a fresh GameplayScope, calls the
 * static methods and then looks at the instance's fields, the animator or the recorded errors and
 * saves. Calls such as Equip, Hold and SetBehaviour act at once, while destroyed objects and
 * per-frame updates need a step of the world first. Disposing the scope ends the state shared by a
 * test's objects.
 */
using System.Numerics;
using Pravok.Engine;

namespace Pravok.Game.Tests.Gameplay.Players;

/// <summary>The static access point: the first player, its parts, its tool, its behaviour and its alert bubble.</summary>
public sealed class PlayerAccessTests : IDisposable
{
    private readonly GameplayScope _scope = new();
    private readonly PlayerWorld _world;

    public PlayerAccessTests() => _world = new PlayerWorld(_scope);

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void TheFirstPlayerIsTheAccessPointUntilItIsDestroyed()
    {
        Assert.Null(Player.GetInstance());
        Assert.Null(Player.GetTransform());
        Assert.Null(Player.GetInventoryStorage());

        var first = _world.AddPlayer(Vector3.Zero, name: "First");
        // A later player must not take over the access point, and its destruction below must not
        // clear it.
        var second = _world.AddPlayer(Vector3.Zero, name: "Second");

        Assert.Same(first, Player.GetInstance());
        Assert.Same(first.Transform, Player.GetTransform());
        Assert.Same(first._pAnimator, Player.GetAnimator());
        Assert.Same(first._inventoryStorage, Player.GetInventoryStorage());

        EngineObject.Destroy(second.SceneObject);
        // Destroy takes effect only as the world steps, so the check has to wait for it.
        _world.Step(1);
        Assert.Same(first, Player.GetInstance());
        EngineObject.Destroy(first.SceneObject);
        _world.Step(1);
        Assert.Null(Player.GetInstance());
        Assert.Empty(_scope.Errors);
    }

    [Fact]
    public void ADestroyedPlayerNoLongerSavesWhenItsStorageChanges()
    {
        var player = _world.AddPlayer(Vector3.Zero);
        _world.Step(1);
        var storage = player._inventoryStorage!;
        // Only the player component goes; the storage on the same object lives on and can still
        // announce changes. A handler left subscribed would write the position from a dead player.
        EngineObject.DestroyImmediate(player);

        storage.Modify(_world.Shell, 1);

        // The journal holds the whole test, so the step taken before the destruction must not have
        // saved a position either.
        Assert.DoesNotContain(_scope.Backend.Journal, j => j == "set playerX");
    }

    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// A new tool hangs on the back, Hold moves it to the hand, and the next Equip replaces it even
    /// while it is held.
    /// </summary>
    [Fact]
    public void AnEquippedToolIsHolsteredHeldAndReplaced()
    {
        var player = _world.AddPlayer(Vector3.Zero);
        var hand = new SceneObject("Hand").Transform;
        hand.SetParent(player.Transform, false);
        hand.LocalPosition = new Vector3(0.4f, 1.2f, 0.2f);
        var back = new SceneObject("Back").Transform;
        back.SetParent(player.Transform, false);
        back.LocalPosition = new Vector3(0, 1.4f, -0.3f);
        player._rightHandTransform = hand;
        player._backTransform = back;
        var shovelTemplate = SceneObject.CreateTemplate("Shovel");
        shovelTemplate.AddComponent<Marker>();
        // An offset far from zero shows that equipping clears the template's own placement, which
        // would otherwise put the tool 5 units off along each axis.
        shovelTemplate.Transform.LocalPosition = new Vector3(5, 5, 5);
        var brushTemplate = SceneObject.CreateTemplate("Brush");

        var shovel = Player.Equip(shovelTemplate)!;
        Assert.Same(back, shovel.Transform.Parent);
        Assert.Equal(Vector3.Zero, shovel.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, shovel.Transform.LocalRotation);

        Player.Hold();
        Assert.Same(hand, shovel.Transform.Parent);
        Assert.Equal(Vector3.Zero, shovel.Transform.LocalPosition);

        var brush = Player.Equip(brushTemplate)!;
        _world.Step(1);
        // The variable still holds its reference; a destroyed object compares equal to null
        // through the engine's own operator, which Assert.Null would not use.
        Assert.True(shovel == null);
        Assert.Same(back, brush.Transform.Parent);
        Assert.Same(brush.Transform, player._equipItem);
    }

    /// <summary>
    /// A null template returns null and logs exactly one error, leaving the equipped tool in place.
    /// </summary>
    [Fact]
    public void EquippingNothingKeepsTheToolAndSaysSo()
    {
        var player = _world.AddPlayer(Vector3.Zero);
        var tool = Player.Equip(SceneObject.CreateTemplate("Shovel"))!;

        Assert.Null(Player.Equip(null));

        Assert.Same(tool.Transform, player._equipItem);
        Assert.Single(_scope.Errors, e => e.StartsWith("[Player] Equip", StringComparison.Ordinal));
    }

    /// <summary>
    /// IsMining stands for the first behaviour's lifetime: set when it is initialised and cleared
    /// when it is finished, both without a frame in between.
    /// </summary>
    [Fact]
    public void ABehaviourIsFinishedBeforeTheNextIsInitialisedAndUpdatedEveryFrame()
    {
        var player = _world.AddPlayer(Vector3.Zero);
        var mine = DataAsset.Create<PlayerBehaviourMine>();
        var counting = DataAsset.Create<CountingBehaviour>();
        var animator = player._pAnimator!;

        Player.SetBehaviour(mine);
        Assert.True(animator.GetBool("IsMining"));
        Player.SetBehaviour(counting);
        Assert.False(animator.GetBool("IsMining"));
        Assert.Same(player, counting.Player);
        _world.Step(3);
        Assert.Equal(3, counting.Updates);

        Player.ClearBehaviour();
        _world.Step(3);
        // The updates stay at 3 although three more steps ran, and the one finish comes from
        // clearing.
        Assert.Equal((3, 1), (counting.Updates, counting.Finishes));
    }

    /// <summary>
    /// Counts the calls it receives. It leaves initialising to the base class and exposes the
    /// player stored there, which shows that the base was given the right one.
    /// </summary>
    internal sealed class CountingBehaviour : PlayerBehaviourBase
    {
        public int Updates { get; private set; }

        public int Finishes { get; private set; }

        public Player? Player => _player;

        public override void Update() => Updates++;

        public override void Finish() => Finishes++;
    }

    [Fact]
    public void TheAlertBubbleIsShownAndHidden()
    {
        var player = _world.AddPlayer(Vector3.Zero);
        var bubble = new SceneObject("Alert").AddComponent<SpeechBubble>();
        Player.SetAlertSpeechBubble(true); // no bubble yet: nothing happens
        player._speechBubbleAlert = bubble;

        Player.SetAlertSpeechBubble(true);
        Assert.Equal(SpeechBubble.DisplayStatus.Showing, bubble.GetStatus());
        Player.SetAlertSpeechBubble(false);
        Assert.Equal(SpeechBubble.DisplayStatus.Hidden, bubble.GetStatus());
    }

    [Fact]
    public void APlayerWithoutAStorageSaysSoAndStillWalks()
    {
        var player = _world.AddPlayer(Vector3.Zero);
        // The storage is removed before the first step, so the player never runs with one. The
        // shell dropped within reach makes the pickup meet the missing storage too.
        EngineObject.DestroyImmediate(player._inventoryStorage);
        player._inventoryStorage = null;
        PlayerWorld.Drop(_world.Shell, 0.2f, 0);

        // The direction's y becomes movement along world z, which is why the position is checked
        // on Z.
        Player.UpdateMoveDirection(new Vector3(0, 5, 0));
        _world.StepSeconds(5.1f);

        // Comparing the whole list shows that the complaint is made once in 5.1 s, not again in
        // each step.
        Assert.Equal(new[] { "[Player] 'Player' has no inventory storage" }, _scope.Errors);
        Assert.True(player.Transform.Position.Z > 20f);
        Assert.True(SaveDataFacadeHasPosition());
    }

    /// <summary>
    /// Looks only for the key's presence; walking without a storage must not keep the position from
    /// being saved.
    /// </summary>
    private static bool SaveDataFacadeHasPosition() => KelvorEngine.SaveData.SaveDataFacade.HasKey("playerZ");
}
