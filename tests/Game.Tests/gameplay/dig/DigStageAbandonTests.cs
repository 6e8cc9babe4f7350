using System.Numerics;
using Dig;
using KelvorEngine.SaveData;
using Pravok.Engine;
using Pravok.Engine.Effects;
using State = Dig.DigSite.DigSiteState;

namespace Pravok.Game.Tests.Gameplay.DigSites;

/// <summary>Leaving the site at any point of any stage leaves no panel, listener, tool in hand, outline or smash leftovers.</summary>
public sealed class DigStageAbandonTests : IDisposable
{
    private DigWorld? _world;

    public void Dispose() => _world?.Dispose();

    [Theory]
    [InlineData(State.Detector, false, 0f)]
    [InlineData(State.Detector, true, 0.5f)]
    [InlineData(State.Brush, false, 0f)]
    [InlineData(State.Brush, true, 0.5f)]
    [InlineData(State.Dig, false, 0f)]
    [InlineData(State.Dig, true, 0.5f)]
    [InlineData(State.Item, false, 0f)]
    [InlineData(State.Item, true, 0.2f)]   // the pit's rock flying off
    [InlineData(State.Item, true, 0.9f)]   // the fresh rock sliding in
    [InlineData(State.Item, true, 1.6f)]   // the hammer out
    [InlineData(State.Item, true, 3f)]     // revealed, without pieces
    public void LeavingAbandonsTheStageCleanlyAndKeepsItsSavedState(State state, bool started, float seconds)
    {
        var world = _world = new DigWorld(1, Vector3.Zero);
        SaveDataFacade.SetInt("digAreaItemIndex_0-0", 0);
        SaveDataFacade.SetInt("digAreaCurrentIndex_0-0", 0);
        SaveDataFacade.SetInt("digAreaState0-0-0", (int)state);
        // The rock breaks into 7 pieces, or none where the find is to be revealed by the first strike.
        if (seconds > 2f) world.Shatter._pieceCount = 0;
        world.Wake();
        world.Enter();
        Assert.NotEqual("", world.Showing());
        if (started)
        {
            world.Click(world.Listening().Split(',')[0]);
            world.Seconds(seconds);
            if (state == State.Item && seconds > 2f)
            {
                world.Pointer.SetMouseButton(0, true);
                world.Frames(6);
                Assert.Equal("SmashCompletePanel", world.Showing());
            }
        }

        world.Leave();
        world.Pointer.SetMouseButton(0, false);
        world.Seconds(1f);

        Assert.Equal("", world.Showing());
        Assert.Equal("", world.Listening());
        Assert.Equal(state == State.Detector ? State.Detector : state, (State)SaveDataFacade.GetInt("digAreaState0-0-0", -1));
        if (world.EquippedTool) Assert.Same(world.Back, world.EquippedTool!.Transform.Parent);
        Assert.False(world.AnimBool("IsDigging"));
        Assert.False(world.AnimBool("IsSweeping"));
        Assert.Equal(1f, world.Player._speedModifier);
        Assert.All(world.Area(0)._brushLayer, c => Assert.False(c!.GetComponent<Outline>()!.Enabled));
        Assert.True(world.Control.Enabled);
        Assert.False(world.ItemBg.ActiveSelf);
        Assert.False(world.Hammer.ActiveSelf);
        Assert.False(world.Rays.SceneObject.ActiveSelf);
        Assert.False(world.Celebration.IsPlaying);
        // Once the stage ran, neither the pit's rock nor the fresh one is left over.
        int rocks = ObjectRegistry.FindAll<SceneObject>().Count(o => o && o.Name == "Rock (Clone)");
        Assert.Equal(state == State.Item && !started ? 1 : started && state == State.Item ? 0 : 1, rocks);
        Assert.Null(world.Smash.itemGo);
        Assert.Empty(world.Smash.chunks);
    }

    [Fact]
    public void AbandoningDetectionBeforeItStartsLeavesNoError()
    {
        var world = _world = new DigWorld(1, Vector3.Zero);
        world.Wake();
        world.Enter();
        world.Leave();
        Assert.Empty(world.Scope.Errors);
        Assert.Equal("", world.Listening());
    }
}
