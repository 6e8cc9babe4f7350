/*
 * Checks the detector stage on a site with one area at the origin, where the player's distance
 * sets the ping interval, the beeping and the lamp colour. StartAt places the player and presses
 * the detector button, and each test then steps frames and reads the detector's fields, the
 * feedback list and the panel on show. Pressing the brush button ends the stage and removes the
 * detector.
 */
using System.Numerics;
using Dig;
using KelvorEngine.SaveData;
using Pravok.Engine;

namespace Pravok.Game.Tests.Gameplay.DigSites;

public sealed class DigMinigameDetectTests : IDisposable
{
    private static readonly Color Far = new(1, 0, 0, 1);
    private static readonly Color Close = new(0, 1, 0, 1);
    private readonly DigWorld _world = new(1, Vector3.Zero);

    public DigMinigameDetectTests()
    {
        // Written before Wake because the site reads its saved index while waking.
        SaveDataFacade.SetInt("digAreaItemIndex_0-0", 0);
        _world.Wake();
    }

    public void Dispose() => _world.Dispose();

    private int Beeps => _world.Scope.Feedback.Count(f => f == "sound DetectorBeep");

    /// <summary>
    /// The area sits at the origin, so the x offset is the distance. Even the farthest start, 30,
    /// has to lie inside the site.
    /// </summary>
    private void StartAt(float distance)
    {
        _world.MovePlayer(new Vector3(-distance, 0, 0));
        Assert.True(_world.Site.ContainsPlayer());
        _world.Click("DetectorButton");
    }

    /// <summary>
    /// In these rows the colour's share of the far end is half the interval, capped at 1: 0.5 s
    /// gives 0.25, and 2.5 s gives 1.
    /// </summary>
    [Theory]
    [InlineData(30f, 2.5f, false, 1f, false)]
    [InlineData(10f, 0.5f, true, 0.25f, false)]
    [InlineData(5.5f, 0.1f, true, 0.05f, true)]
    [InlineData(0f, 0.1f, true, 0.05f, true)]
    public void PingsQuickenBeepAndTurnTheLampsAsThePlayerNears(float distance, float interval, bool beeps, float towardsFar, bool arrived)
    {
        StartAt(distance);

        // The first frame pings at once.
        Assert.Equal(beeps ? 1 : 0, Beeps);
        Assert.Equal(interval, _world.Detect._beepTimeCurrent, 4);
        var colour = Color.Lerp(Close, Far, towardsFar);
        var lamp = _world.Detect._indicator02!.Material!.Color;
        Assert.Equal((colour.r, colour.g, colour.b), (MathF.Round(lamp.r, 4), MathF.Round(lamp.g, 4), MathF.Round(lamp.b, 4)));
        Assert.Equal(1f, _world.Detect._indicator01!.Material!.Color.a);

        _world.Frames();
        Assert.Equal(arrived ? "BrushPanel" : "", _world.Showing());
        // The brush button already listens from afar; arriving only brings up its panel.
        Assert.Equal("BrushButton", _world.Listening());

        // For 0.5 s the range is 6 to 8: 4 / 0.515625 is 7 whole pings, less one for the cut at
        // the ends, and 4 / 0.5 is 8. The ping of the first frame is taken off the count.
        _world.Seconds(4f);
        // A ping comes once the wait has run below zero, so up to one frame later than the interval.
        if (beeps) Assert.InRange(Beeps - 1, (int)(4f / (interval + 1f / 64f)) - 1, (int)(4f / interval));
        else Assert.Equal(0, Beeps);
        // The flashing lamp fades out within a second of each ping.
        if (interval > 1f) Assert.True(_world.Detect._indicator01.Material.Color.a < 1f);
    }

    [Fact]
    public void WalkingCloserShortensAPendingWaitAtOnce()
    {
        // At 30 the wait is 2.5 s and silent. The single beep within 0.55 s of moving can
        // therefore come only from a wait cut short.
        StartAt(30f);
        _world.Frames(4);
        _world.Teleport(new Vector3(-10, 0, 0));
        Assert.True(_world.Detect._beepTimeCurrent < 0.51f); // the player stands a little above the ground
        _world.Seconds(0.55f);
        Assert.Equal(1, Beeps);
    }

    [Fact]
    public void TheBrushButtonEndsDetectionAndTidiesTheDetectorAway()
    {
        StartAt(2f);
        // Kept in a local so that its material can still be read after the detector is gone.
        var lamp2 = _world.Detect._indicator02!;
        _world.Click("BrushButton");
        _world.Frames();

        Assert.False(_world.Detect._indicator01);
        Assert.Equal(new Color(0, 0, 0, 0), lamp2.Material!.Color);
        Assert.Equal(DigSite.DigSiteState.Brush, _world.Site.GetCurrentState());
        // Each detector lamp had a material of its own; the template's is untouched.
        Assert.Equal(Color.White, _world.Detect._detectorPrefab!.Transform.Find("Indicator02")!.GetComponent<Pravok.Engine.Rendering.MeshRenderer>()!.Material!.Color);
    }
}
