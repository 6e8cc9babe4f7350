/*
 * Runs the game world with a scripted touch source and uses the developer tools as a person would.
 * One test opens the scene hierarchy debug page, switches the cheats canvas on and taps its
 * buttons at their real screen positions, comparing the currency before and after. The other loads
 * the floating-text template and follows one drawn label through its short life. The touch source
 * is static, so it is swapped in the constructor and put back in Dispose.
 */
using System.Numerics;
using Pravok.Content.Debug;
using Pravok.Content.Tests.Hud;
using Pravok.Content.Tests.World;
using Pravok.Content.World;
using Pravok.Engine;
using Pravok.Engine.Rendering;
using Pravok.Engine.UI;

namespace Pravok.Content.Tests.Debug;

/// <summary>The developer tools the world carries: the cheats canvas, switched on from the scene hierarchy page, and the floating-text template.</summary>
public sealed class CheatsCanvasTests : IDisposable
{
    /// <summary>
    /// Reports whatever is in Current, so a test sets the touches for a frame by changing that list
    /// before it steps.
    /// </summary>
    private sealed class Taps : ITouchSource
    {
        public readonly List<PointerTouch> Current = new();

        public int TouchCount => Current.Count;

        public PointerTouch GetTouch(int index) => Current[index];
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the source that was in
    /// place before the swap.
    /// </summary>
    private readonly ITouchSource _oldTouches = InputSource.TouchSource;
    private readonly Taps _taps = new();
    private readonly WorldRun _run = new(tutorialDone: true);

    public CheatsCanvasTests() => InputSource.TouchSource = _taps;

    public void Dispose()
    {
        InputSource.TouchSource = _oldTouches;
        _run.Dispose();
    }

    /// <summary>
    /// Looks through the object registry because the canvas starts switched off, and leaves
    /// templates out so that Single finds the world's copy. It is looked up afresh on every use.
    /// </summary>
    private static SceneObject Cheats => ObjectRegistry.FindAll<SceneObject>().Single(o => o.Name == CheatsCanvas.Name && !o.IsTemplate);

    private static void Press(KelvorDebugMenu page, string label) => page._pButtons.Single(b => b._pButtonText == label).Press();

    private void Tap(Vector2 at)
    {
        // Began and Ended get a frame each, as a button needs to see the press before the release.
        // The empty frame afterwards clears the touch, so the next tap starts as a new one.
        foreach (var phase in new[] { PointerPhase.Began, PointerPhase.Ended })
        {
            _taps.Current.Clear();
            _taps.Current.Add(new PointerTouch(0, at, phase));
            _run.Step();
        }
        _taps.Current.Clear();
        _run.Step();
    }

    private static Vector2 Centre(string buttonName)
    {
        var rect = HudScreen.ScreenRect(Cheats.Transform.Find(buttonName)!.SceneObject.GetComponent<RectTransform>()!);
        return rect.center;
    }

    [Fact]
    public void TheSceneHierarchySwitchesTheCheatsOnAndItsMoneyButtonPaysAThousandCoins()
    {
        Assert.False(Cheats.ActiveSelf);
        Assert.Equal(WorldScene.Name, Cheats.Scene!.Name);

        // Uses the running debug menu if there is one; otherwise it makes its own, so the test
        // does not depend on a full boot.
        var manager = KelvorDebugMenuManager._pInstance ?? new SceneObject("Debug Menu").AddComponent<KelvorDebugMenuManager>();
        var page = new KelvorDebugMenu_SceneHierarchy("SCENE HIERARCHY");
        manager.NavigateTo(page);
        Press(page, CheatsCanvas.Name);
        Assert.Equal("SCENE HIERARCHY: /Cheats", page._pDebugMenuName);
        // The label shows the current state, so pressing "[OFF]" is what switches the object on.
        Press(page, "[OFF]");
        manager.ExitAllMenus();
        Assert.True(Cheats.ActiveInHierarchy);
        // Gives the newly enabled canvas a frame before its button positions are read and tapped.
        _run.Step();

        double money = CurrencyController._pMoney;
        double gems = CurrencyController._pGems;
        Tap(Centre(CheatsCanvas.MoneyButtonName));
        // Compared with the balance read just before, so the world's starting money does not
        // matter.
        Assert.Equal(money + CheatsCanvas.MoneyAmount, CurrencyController._pMoney);
        Tap(Centre(CheatsCanvas.GemsButtonName));
        Assert.Equal(gems + CheatsCanvas.GemsAmount, CurrencyController._pGems);

        Tap(Centre(CheatsCanvas.ClearCurrencyButtonName));
        Assert.Equal(0, CurrencyController._pMoney);
        Assert.Equal(0, CurrencyController._pGems);
        Assert.Empty(_run.Problems);
    }

    [Fact]
    public void TheFloatingTextTemplateIsAWorldSpaceLabelThePoolLoads()
    {
        var text = Resources.Load<DebugFloatingText>(DebugFloatingTextPool.PREFAB_NAME);
        Assert.NotNull(text);
        Assert.NotNull(text!._uiText);
        Assert.Equal(CanvasRenderMode.WorldSpace, text.GetComponent<Canvas>()!.RenderMode);

        var camera = Camera.Main!.Transform;
        // Placed 5 units straight ahead of the camera.
        DebugFloatingText.Draw(camera.Position + 5f * camera.Forward, Vector3.Zero, "here", Color.Yellow, camera);
        // Single also shows that the loaded template is not counted among the scene's objects.
        var shown = SceneManager.FindAll<DebugFloatingText>().Single();
        Assert.Equal("here", shown._uiText!.Value);
        Assert.Equal(Color.Yellow, shown._uiText.Color);
        _run.Step();
        // A label drawn this way lasts one frame, so a caller that wants it to stay has to draw it
        // again each frame.
        Assert.Empty(SceneManager.FindAll<DebugFloatingText>());
    }
}
