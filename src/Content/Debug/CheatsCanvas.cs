using System.Numerics;
using Pravok.Content.Hud;
using Pravok.Content.Ui;
using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Content.Debug;

/// <summary>
/// The developer's cheats: an overlay canvas "Cheats" in the world, inactive until switched on from the debug menu's
/// scene hierarchy, with a column of buttons down the left edge wired to its <see cref="CheatCodes"/>: coins, gems,
/// clearing both currencies, and clearing the saved game. It draws over the HUD and takes taps before it.
/// </summary>
public static class CheatsCanvas
{
    public const string Name = "Cheats";
    public const int MoneyAmount = 1000;
    public const int GemsAmount = 100;

    public const string MoneyButtonName = "GiveMoneyButton";
    public const string GemsButtonName = "GiveGemsButton";
    public const string ClearCurrencyButtonName = "ClearCurrencyButton";
    public const string ClearSaveDataButtonName = "ClearSaveDataButton";

    private const int SortingOrder = 100;
    private static readonly Vector2 ButtonSize = new(300f, 84f);
    private const float Gap = 14f;

    public static SceneObject Build()
    {
        var root = new SceneObject(Name);
        root.SetActive(false);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();
        var cheats = root.AddComponent<CheatCodes>();

        float height = 4 * ButtonSize.Y + 5 * Gap + 60f;
        var panel = UiParts.Child(root, "Panel", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(ButtonSize.X + 2 * Gap, height));
        panel.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        var backing = panel.AddComponent<Image>();
        backing.Sprite = HudArt.Panel();
        backing.Type = ImageType.Sliced;

        var title = UiParts.Child(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -Gap), new Vector2(ButtonSize.X, 46f)).AddComponent<Text>();
        UiParts.Style(title, 34, TextAnchor.MiddleCenter, HudArt.Cream, bold: true);
        title.Value = "CHEATS";

        float y = -Gap - 60f;
        Button(panel, MoneyButtonName, "+" + MoneyAmount + " Coins", ref y, () => cheats.GiveMoney(MoneyAmount));
        Button(panel, GemsButtonName, "+" + GemsAmount + " Gems", ref y, () => cheats.GiveGems(GemsAmount));
        Button(panel, ClearCurrencyButtonName, "Clear Currency", ref y, () => cheats.ClearCurrency(0));
        Button(panel, ClearSaveDataButtonName, "Clear Save Data", ref y, cheats.ClearSaveData);
        return root;
    }

    /// <summary>The next button down the panel, its top edge at <paramref name="top"/> below the panel's top.</summary>
    private static void Button(SceneObject panel, string name, string label, ref float top, Action onClick)
    {
        var obj = UiParts.Child(panel, name, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, top), ButtonSize);
        top -= ButtonSize.Y + Gap;
        var image = obj.AddComponent<Image>();
        image.Sprite = HudArt.Button();
        image.Type = ImageType.Sliced;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);

        var text = UiParts.Child(obj, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Text>();
        UiParts.Style(text, 34, TextAnchor.MiddleCenter, HudArt.Ink, bold: true);
        text.Value = label;
    }
}
