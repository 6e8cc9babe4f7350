using Pravok.Content.Startup;
using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Content.Tests.Hud;

/// <summary>Getting a headless run into the game screen, and where the HUD's panels lie on the screen.</summary>
internal static class HudScreen
{
    private static readonly System.Numerics.Vector3[] s_corners = new System.Numerics.Vector3[4];

    /// <summary>Boots into the world, taps the title away and waits until the game screen is in.</summary>
    public static void BootIntoTheGame(HeadlessHost host)
    {
        GameContent.Boot();
        host.Step();
        var report = SceneManager.FindFirst<StartupReport>()!;
        Assert.True(host.StepUntil(() => report.HasFinished, 120));
        var title = SceneManager.FindFirst<Pravok.Content.Screens.ScreenTitle>();
        Assert.NotNull(title);
        Assert.True(host.StepUntil(() => title!._pIsShowing && !title._pIsTweening, 120));
        title!.OnTapToStart();
        Assert.True(host.StepUntil(() => Facades<ScreenFacade>.Instance!._pCurrentScreen == ScreenGame._pInstance && !ScreenGame._pInstance!._pIsTweening, 120));
        host.Step();
    }

    /// <summary>The money counter's panel in screen pixels (origin bottom left).</summary>
    public static Rect MoneyPanel => ScreenRect(ScreenLayerCurrency._pInstance!._goldImage!.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!);

    /// <summary>The inventory bar in screen pixels (origin bottom left).</summary>
    public static Rect InventoryBar => ScreenRect(ScreenLayerInventory._pInstance!._inventoryPanel!);

    /// <summary>An overlay's world units are screen pixels.</summary>
    public static Rect ScreenRect(RectTransform rect)
    {
        rect.GetWorldCorners(s_corners);
        return Rect.MinMaxRect(s_corners[0].X, s_corners[0].Y, s_corners[2].X, s_corners[2].Y);
    }

    public static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    public static bool Inside(Rect outer, Rect inner) =>
        inner.xMin >= outer.xMin - 0.01f && inner.yMin >= outer.yMin - 0.01f && inner.xMax <= outer.xMax + 0.01f && inner.yMax <= outer.yMax + 0.01f;
}
