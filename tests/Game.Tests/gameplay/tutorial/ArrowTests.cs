/*
 * Checks when the arrow turns towards its target: at once on SetTarget and Show, and otherwise
 * once a frame. Facing measures the aim, and StepDelta runs the one frame between a change and its
 * effect.
 */
using System.Numerics;
using Pravok.Engine;

namespace Pravok.Game.Tests.Gameplay.Tutorials;

public sealed class ArrowTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the scope exists before the two scene objects
    /// are made.
    /// </summary>
    private readonly GameplayScope _scope = new();
    private readonly Arrow _arrow = new SceneObject("Arrow").AddComponent<Arrow>();
    private readonly Transform _target = new SceneObject("Target").Transform;

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The cosine of the angle between the arrow's forward and the direction to the point: 1 is
    /// dead on, and above 0.9999 means within about 0.8 degrees.
    /// </summary>
    private float Facing(Vector3 point) => Vector3.Dot(_arrow.Transform.Forward, Vector3.Normalize(point - _arrow.Transform.Position));

    [Fact]
    public void TheArrowTurnsToANewTargetAtOnceAndFollowsItAfterEveryFramesUpdates()
    {
        _target.Position = new Vector3(10, 0, 0);
        _arrow.SetTarget(_target);
        Assert.True(Facing(_target.Position) > 0.9999f);

        _target.Position = new Vector3(0, 0, -10);
        // The target went from +X to -Z, a right angle, and no frame has run, so the cosine is
        // about 0.
        Assert.True(Facing(_target.Position) < 0.5f);
        _scope.Host.StepDelta(1f / 64f);
        Assert.True(Facing(_target.Position) > 0.9999f);
        Assert.True(Vector3.Dot(_arrow.Transform.Up, Vector3.UnitY) > 0.9999f, "world up stays up");
    }

    [Fact]
    public void HiddenTheArrowIsOffAndShownItPointsAtOnceAtWhereTheTargetIsNow()
    {
        _arrow.SetTarget(_target);
        _arrow.Hide();
        Assert.False(_arrow.SceneObject.ActiveSelf);
        _target.Position = new Vector3(-3, 0, 4);

        // No frame runs between this and the check, so Show itself must turn the arrow.
        _arrow.Show();
        Assert.True(_arrow.SceneObject.ActiveSelf);
        Assert.True(Facing(_target.Position) > 0.9999f);
    }

    [Fact]
    public void WithoutATargetOrWithADestroyedOneTheArrowStaysAsItIs()
    {
        // A turned start, so that a reset to no rotation would be noticed.
        _arrow.Transform.Rotation = VectorMath.Euler(0, 30, 0);
        var set = _arrow.Transform.Rotation;
        _scope.Host.StepDelta(1f / 64f);
        Assert.Equal(set, _arrow.Transform.Rotation);

        _arrow.SetTarget(_target);
        var pointing = _arrow.Transform.Rotation;
        EngineObject.DestroyImmediate(_target.SceneObject);
        _scope.Host.StepDelta(1f / 64f);
        Assert.Equal(pointing, _arrow.Transform.Rotation);
    }
}
