/*
 * Steps a camera tour over nine sections inside a fresh gameplay scope and checks the wrap-around
 * index, which section is active and where the camera lands.
 */
using System.Numerics;
using Pravok.Engine;

namespace Pravok.Game.Tests.Gameplay.Effects;

public sealed class CameraTourTests : IDisposable
{
    private readonly GameplayScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void TheTourWrapsRoundItsNineScreensShowingOneSectionAndFlyingToAPointAboveAndBehindIt()
    {
        var sections = Enumerable.Range(0, 9).Select(i =>
        {
            var s = new SceneObject("Section " + i);
            s.Transform.Position = new Vector3(100 * i, 0, 0);
            return s;
        }).ToArray();
        var tour = new SceneObject("Tour camera").AddComponent<mainCode>();
        tour.section = sections;
        tour.speed = 1000f;
        _scope.Host.Step();

        // Going back from index 0 wraps to 8, and going on from 8 wraps to 0.
        tour.goPrev();
        Assert.Equal(8, tour._pIndex);
        Assert.False(sections[0].ActiveSelf);
        Assert.True(sections[8].ActiveSelf);
        tour.goNext();
        Assert.Equal(0, tour._pIndex);
        Assert.False(sections[8].ActiveSelf);

        tour.goNext();
        _scope.Host.Step();
        // Section 1 stands at (100, 0, 0), so the camera's offset is (0, 7, -151), reached within
        // one step at speed 1000.
        Assert.Equal(new Vector3(100, 7, -151), tour.Transform.Position);
        Assert.Contains("[mainCode] 1", _scope.InfoMessages);
    }
}
