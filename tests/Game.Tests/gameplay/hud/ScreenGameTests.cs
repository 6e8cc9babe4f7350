/*
 * Checks how the game screen collects the registered layers and passes its own showing and hiding
 * on to them. Each test makes its screens through the kit, registers them, shows the game screen
 * and compares its layer array with an exact expected one, so a missing, extra or misplaced layer
 * fails. Registration comes first, because that is when the layers are attached.
 */
using Pravok.Engine;

namespace Pravok.Game.Tests.Gameplay.Hud;

public sealed class ScreenGameTests : IDisposable
{
    private readonly HudKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void TheGameScreenAttachesEveryRegisteredLayerInItsOwnOrderAndShowsAndHidesThemWithIt()
    {
        // Registered in another order than the one the game screen attaches them in.
        var effects = _kit.Screen<ScreenLayerUIEffects>("Effects", 40);
        var inventory = _kit.Screen<ScreenLayerInventory>("Inventory", 20);
        var game = _kit.Screen<ScreenGame>("ScreenGame", 0, isLayer: false);
        var currency = _kit.Screen<ScreenLayerCurrency>("Currency", 10);
        var groups = _kit.Screen<ScreenLayerDynamicGroups>("Groups", 30);
        var control = _kit.Screen<ScreenLayerPlayerControl>("Control", 1);
        _kit.Register();

        // The order is fixed by the game screen, not by depth: currency (10) comes before control
        // (1).
        var layers = new ScreenBase[] { currency, control, inventory, groups, effects };
        Assert.Equal(layers, game._pLayers);
        // Being attached does not show a layer; that waits for the game screen.
        Assert.All(layers, l => Assert.False(l._pIsShowing));

        _kit.ShowGame();
        Assert.Same(game, _kit.Facade._pCurrentScreen);
        Assert.All(layers, l => Assert.True(l._pIsShowing && l.SceneObject.ActiveInHierarchy, l.Name));

        _kit.Facade.ShowNoScreen(false, false, null);
        Assert.All(layers, l => Assert.False(l._pIsShowing || l.SceneObject.ActiveSelf, l.Name));
    }

    [Fact]
    public void ALayerRegisteredLaterJoinsTheShownGameScreenOnceAndAbsentLayersAreLeftOut()
    {
        var game = _kit.Screen<ScreenGame>("ScreenGame", 0, isLayer: false);
        var currency = _kit.Screen<ScreenLayerCurrency>("Currency", 10);
        _kit.Register();
        _kit.ShowGame();
        Assert.Equal(new ScreenBase[] { currency }, game._pLayers);

        var template = SceneObject.CreateTemplate("Effects");
        template.AddComponent<Pravok.Engine.UI.RectTransform>();
        template.AddComponent<ScreenLayerUIEffects>()._isLayer = true;
        var effects = _kit.Facade.LoadScreenPrefab(template.GetComponent<ScreenLayerUIEffects>())!;
        // An empty batch is enough to make the game screen pick up the newly loaded layer, and
        // since it is already showing, the layer is shown too.
        _kit.Facade.BeginRegisteringScreens();
        _kit.Facade.EndRegisteringScreens();

        Assert.Equal(new ScreenBase[] { currency, effects }, game._pLayers);
        Assert.True(effects._pIsShowing);
    }
}
