using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Content.Screens;

/// <summary>
/// The game's screen templates, registered in the resources at "Screens/" + the screen's name, in the order the
/// start-up screen loader loads them. Registering again keeps what is already there.
/// </summary>
public static class GameScreens
{
    public const string PathPrefix = "Screens/";
    public const string TitleName = "ScreenTitle";
    public const int TitleDepth = 10;

    private static readonly Color Ink = new(0.16f, 0.12f, 0.09f);
    private static readonly Color Card = new(0.98f, 0.94f, 0.84f);
    private static readonly Color Accent = new(0.85f, 0.45f, 0.16f);

    /// <summary>Every screen template, in load order.</summary>
    public static IReadOnlyList<string> Names { get; } = new[] { TitleName };

    public static void RegisterAll()
    {
        if (Resources.Load<ScreenTitle>(PathPrefix + TitleName) is null) Resources.Register(PathPrefix + TitleName, BuildTitle().SceneObject);
    }

    public static ScreenBase? Load(string name) => Resources.Load<ScreenBase>(PathPrefix + name);

    /// <summary>A dimmed yard behind a card with the name, a line about the game and the prompt.</summary>
    public static ScreenTitle BuildTitle()
    {
        var title = ScreenTemplates.Create<ScreenTitle>(TitleName, TitleDepth, out var panel);

        // The whole screen is the start button, so a tap anywhere starts. It stays put (only fading) while the
        // panel slides, so the shade never leaves the screen's edges bare.
        var backdrop = ScreenTemplates.Stretch(ScreenTemplates.Child(title.SceneObject, "Backdrop"));
        backdrop.Transform.SetAsFirstSibling();
        var shade = ScreenTemplates.AddImage(backdrop, new Color(0.05f, 0.08f, 0.12f, 0.45f));
        var button = backdrop.SceneObject.AddComponent<Button>();
        button.TargetGraphic = shade;
        title._startButton = button;

        // The name sits high and the prompt low, so the yard stays in view between them.
        var card = ScreenTemplates.Place(ScreenTemplates.Child(panel.SceneObject, "Card"), new Vector2(0.5f, 0.82f), new Vector2(620f, 176f));
        ScreenTemplates.AddImage(card, Card).RaycastTarget = false;
        var bar = ScreenTemplates.Place(ScreenTemplates.Child(card.SceneObject, "Accent"), new Vector2(0.5f, 1f), new Vector2(620f, 12f), new Vector2(0f, -6f));
        ScreenTemplates.AddImage(bar, Accent).RaycastTarget = false;
        var name = ScreenTemplates.Place(ScreenTemplates.Child(card.SceneObject, "Title"), new Vector2(0.5f, 0.5f), new Vector2(600f, 100f), new Vector2(0f, 18f));
        ScreenTemplates.AddText(name, Application.ProductName.ToUpperInvariant(), 92, Ink, FontStyle.Bold);
        var line = ScreenTemplates.Place(ScreenTemplates.Child(card.SceneObject, "Subtitle"), new Vector2(0.5f, 0.5f), new Vector2(600f, 40f), new Vector2(0f, -50f));
        ScreenTemplates.AddText(line, "Dig, discover, and fill the museum", 28, new Color(0.35f, 0.28f, 0.22f));

        var pill = ScreenTemplates.Place(ScreenTemplates.Child(panel.SceneObject, "Prompt"), new Vector2(0.5f, 0.12f), new Vector2(340f, 64f));
        ScreenTemplates.AddImage(pill, new Color(0.1f, 0.09f, 0.08f, 0.8f)).RaycastTarget = false;
        var prompt = ScreenTemplates.Stretch(ScreenTemplates.Child(pill.SceneObject, "Label"));
        ScreenTemplates.AddText(prompt, "Tap to start", 34, Card, FontStyle.Bold);
        return title;
    }
}
