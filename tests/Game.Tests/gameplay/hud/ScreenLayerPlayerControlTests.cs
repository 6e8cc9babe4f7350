/*
 * Checks how a drag on the control layer becomes the player's move direction, and that the
 * direction drops to zero on release, when the layer is switched off and when the game screen is
 * left. The constructor builds a player, the screens and a drag area, then shows the HUD; touches
 * sent through the kit reach the layer by way of the relay. Results are read from the static
 * Player._moveDirection and from the distance the player covers.
 */
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.UI;
using Pravok.Game.Tests.Gameplay.Players;

namespace Pravok.Game.Tests.Gameplay.Hud;

public sealed class ScreenLayerPlayerControlTests : IDisposable
{
    /// <summary>The scene's binding of the drag area's press, drag and release to the layer.</summary>
    private sealed class DragRelay : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        /// <summary>
        /// Must be set before the first pointer event, because the handlers dereference it without
        /// a null check.
        /// </summary>
        public ScreenLayerPlayerControl? Control;

        public void OnPointerDown(PointerEventData eventData) => Control!.OnPointerDown(eventData);

        public void OnDrag(PointerEventData eventData) => Control!.OnPointerDrag(eventData);

        public void OnPointerUp(PointerEventData eventData) => Control!.OnPointerUp(eventData);
    }

    private static readonly Vector2 Centre = new(640, 360);

    private readonly HudKit _kit = new();
    private readonly ScreenLayerPlayerControl _control;
    private readonly Player _player;

    public ScreenLayerPlayerControlTests()
    {
        var world = new PlayerWorld(_kit.Scope);
        _player = world.AddPlayer(Vector3.Zero, speed: 5f);
        _kit.Screen<ScreenGame>("ScreenGame", 0, isLayer: false);
        _control = _kit.Screen<ScreenLayerPlayerControl>("Control", 1);
        var drag = new SceneObject("DragArea");
        drag.Transform.SetParent(_control.Transform, false);
        HudKit.Stretch(drag.AddComponent<RectTransform>());
        drag.AddComponent<Image>().Color = Color.Clear;
        drag.AddComponent<DragRelay>().Control = _control;
        _kit.Register();
        _kit.ShowGame();
        _kit.Frames(2);
    }

    public void Dispose() => _kit.Dispose();

    private Vector3 Position => _player.Transform.Position;

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ADragOnTheDragAreaSteersThePlayerAndReleasingStopsIt()
    {
        _kit.Drag(Centre, Centre + new Vector2(30, 40));
        // The offset (30, 40) has length 50, which gives the unit direction (0.6, 0, 0.8); screen
        // Y becomes world Z.
        AssertNear(new Vector3(0.6f, 0, 0.8f), Player._moveDirection);

        var before = Position;
        _kit.Seconds(0.5f);
        var walked = Position - before;
        // At speed 5, half a second is 2.5 units, or 1.5 on X and 2 on Z; the bounds sit well
        // below that.
        Assert.True(walked.X > 0.5f && walked.Z > 0.7f, walked.ToString());

        _kit.Release(Centre + new Vector2(30, 40));
        AssertNear(Vector3.Zero, Player._moveDirection);
        // The position is sampled only after this, so movement still applied around the release
        // does not count as walking on.
        _kit.Frames();
        var stopped = Position;
        _kit.Seconds(0.5f);
        AssertNear(stopped, Position);
    }

    [Fact]
    public void TheDragIsMeasuredFromWhereThePressBeganNotFromTheLastMove()
    {
        _kit.Drag(Centre, Centre + new Vector2(100, 0));
        _kit.Frame(HudTouches.At(Centre + new Vector2(2, 0), PointerPhase.Moved));

        // Measured from the last move, the vector would be (-98, 0) and the player would turn
        // left. A short drag also gives less than full strength: 2 units yield 0.4, while 50 yield
        // 1.
        Assert.Equal(new Vector2(2, 0), _control._pointerVector);
        AssertNear(new Vector3(0.4f, 0, 0), Player._moveDirection);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SwitchingTheLayerOffMidDragStopsThePlayerAndItDoesNotWalkOnWhenTheLayerIsBack(bool switchObject)
    {
        _kit.Drag(Centre, Centre + new Vector2(0, 50));
        AssertNear(new Vector3(0, 0, 1), Player._moveDirection);

        SetOn(false, switchObject);
        AssertNear(Vector3.Zero, Player._moveDirection);
        Assert.Equal(Vector2.Zero, _control._pointerVector);

        // The finger goes on dragging while the layer is off: drags are refused.
        _kit.Frame(HudTouches.At(Centre + new Vector2(60, 0), PointerPhase.Moved));
        // Goes to the player directly, past the layer, so the refusal has to hold in the player as
        // well.
        Player.UpdateMoveDirection(new Vector3(60, 0, 0));
        AssertNear(Vector3.Zero, Player._moveDirection);

        SetOn(true, switchObject);
        var back = Position;
        _kit.Seconds(0.5f);
        AssertNear(Vector3.Zero, Player._moveDirection);
        AssertNear(back, Position);

        // A new move of the same finger steers again.
        _kit.Frame(HudTouches.At(Centre + new Vector2(-20, 0), PointerPhase.Moved));
        // The press point outlives the switch: the offset is (-20, 0) from the centre, long enough
        // for full strength to the left.
        AssertNear(new Vector3(-1, 0, 0), Player._moveDirection);
    }

    private void SetOn(bool on, bool switchObject)
    {
        if (switchObject) _control.SceneObject.SetActive(on);
        else _control.Enabled = on;
    }

    [Fact]
    public void LeavingTheGameScreenStopsThePlayerAtOnce()
    {
        _kit.Drag(Centre, Centre + new Vector2(-40, -30));
        AssertNear(new Vector3(-0.8f, 0, -0.6f), Player._moveDirection);

        _kit.Facade.ShowNoScreen(false, false, null);

        // No frame has run since the screen was left, so the stop has to happen inside the call
        // itself.
        AssertNear(Vector3.Zero, Player._moveDirection);
        Assert.False(_control._pIsShowing);
        var left = Position;
        _kit.Seconds(0.5f);
        AssertNear(left, Position);
    }
}
