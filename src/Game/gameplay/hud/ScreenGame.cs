/// <summary>
/// The in-game HUD: a screen that shows nothing itself and carries the currency, player-control, inventory,
/// dynamic-groups and UI-effects layers, which are shown and hidden with it.
/// </summary>
public class ScreenGame : ScreenBase<ScreenGame>
{
    /// <summary>Attaches every HUD layer registered so far; a layer attached already stays as it is.</summary>
    public override void OnNewScreensRegistered()
    {
        base.OnNewScreensRegistered();
        Attach(ScreenLayerCurrency._pInstance);
        Attach(ScreenLayerPlayerControl._pInstance);
        Attach(ScreenLayerInventory._pInstance);
        Attach(ScreenLayerDynamicGroups._pInstance);
        Attach(ScreenLayerUIEffects._pInstance);
    }

    private void Attach(ScreenBase? layer)
    {
        if (layer != null) AddLayer(layer);
    }
}
