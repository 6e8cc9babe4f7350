using System.Numerics;
using Pravok.Content.Art;
using Pravok.Content.Bubbles;
using Pravok.Content.Dig;
using Pravok.Content.Ui;
using Pravok.Content.Village;
using Pravok.Engine;
using Pravok.Engine.Navigation;
using Pravok.Engine.Physics;
using Pravok.Engine.UI;
using Quests;

namespace Pravok.Content.Quests;

/// <summary>
/// A quest giver standing in its chunk's content: the character's figure with a solid body, the request bubble
/// over its head, the attention and interaction zones whose relays send the contact messages up to the giver, the
/// coin burst it pays with, and a <see cref="Villager"/> that keeps it on its spot and turns it to the player.
/// The "!" that says a quest is on offer stands beside the giver rather than under it, so that it keeps facing the
/// map camera when the giver turns.
/// </summary>
public static class QuestGiverBuilder
{
    public const string AttentionZoneName = "Attention Zone";
    public const string InteractionZoneName = "Interaction Zone";
    public const string IndicatorSuffix = " Indicator";

    /// <summary>The zones' layer: one no cast of the game searches, so a zone hides neither ground nor items.</summary>
    public const int ZoneLayer = 2;

    private const float IndicatorLean = 50f;

    /// <summary>A giver's request is read from across the village, so its bubble is drawn larger than a visitor's mood.</summary>
    public const float BubbleScale = 1.6f;

    public static QuestGiver Build(SceneObject content, string name, Vector3 localPosition, QuestLine line, LevelChunk chunk,
        Color coat, CharacterFigure.Hat hat)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(line);
        ArgumentNullException.ThrowIfNull(chunk);
        var root = Shapes.Empty(content, name, localPosition);
        CharacterFigure.Build(root, coat, hat, 1.1f);
        World.Decor.Prop(root, "Body", Vector3.Zero, new Vector3(0.8f, 2.1f, 0.8f));

        Zone(root, AttentionZoneName, QuestLayout.AttentionRadius, "OnAttentionEnter", "OnAttentionStay", "OnAttentionExit");
        Zone(root, InteractionZoneName, QuestLayout.InteractRadius, "OnInteractEnter", "OnInteractStay", "OnInteractExit");

        // The mover is never asked to walk: it stays off the object, which the villager holds on its spot.
        var agent = root.AddComponent<NavigationAgent>();
        agent.Radius = MuseumHall.MuseumLayout.VisitorRadius;
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        var mover = root.AddComponent<MovementAI>();
        mover._navAgent = agent;
        var villager = root.AddComponent<Villager>();
        villager._movementAI = mover;
        villager._questLine = line;
        villager._unlockSquare = chunk;
        villager._homeSquare = chunk;
        villager._disableWander = true;

        var giver = root.AddComponent<QuestGiver>();
        giver._questLine = line;
        giver._speechBubble = Bubble(root);
        giver._questAvailableIndicator = Indicator(content, name + IndicatorSuffix, localPosition + new Vector3(0f, QuestLayout.IndicatorHeight, 0f));
        giver._coinExplosionPrefab = DigProps.CoinBurst();
        return giver;
    }

    /// <summary>A trigger sphere round the giver whose contacts with the player go up to it under these names.</summary>
    public static SphereCollider Zone(SceneObject root, string name, float radius, string enter, string stay, string exit)
    {
        ArgumentNullException.ThrowIfNull(root);
        var zone = Shapes.Empty(root, name);
        zone.Layer = ZoneLayer;
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = radius;
        sphere.Center = new Vector3(0f, 1f, 0f);
        var relay = zone.AddComponent<CollisionMessageRelay>();
        relay.onEnter = enter;
        relay.onStay = stay;
        relay.onExit = exit;
        return sphere;
    }

    private static SpeechBubble? Bubble(SceneObject root)
    {
        var template = Resources.Load<SceneObject>(SpeechBubbleTemplate.RequestBubblePath);
        if (template is null)
        {
            Log.Warning("[QuestGiverBuilder] There is no request bubble template for '" + root.Name + "'.");
            return null;
        }
        var bubble = EngineObject.Instantiate(template, root.Transform);
        bubble.Name = "Request Bubble";
        bubble.Transform.LocalPosition = new Vector3(0f, QuestLayout.BubbleHeight, 0f);
        // The bubble sizes its root as it shows and hides; the canvas under it keeps this scale.
        var canvas = bubble.Transform.Find("Canvas");
        if (canvas is not null) canvas.LocalScale *= BubbleScale;
        return bubble.GetComponent<SpeechBubble>();
    }

    /// <summary>An orange "!" on a cream disc, leaning back to face the map camera; it starts faded out.</summary>
    private static CanvasGroup Indicator(SceneObject content, string name, Vector3 localPosition)
    {
        var root = Shapes.Empty(content, name, localPosition);
        var bob = root.AddComponent<WaterBob>();
        bob.height = 0.12f;
        bob.period = 3f;

        var obj = Shapes.Empty(root, "Canvas");
        obj.Transform.LocalRotation = VectorMath.Euler(IndicatorLean, 0f, 0f);
        obj.Transform.LocalScale = new Vector3(SpeechBubbleTemplate.CanvasScale);
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(96f, 96f);
        obj.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var group = obj.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;

        var disc = UiParts.Child(obj, "Disc", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        disc.Sprite = BubbleArt.RoundedPanel();
        disc.Type = ImageType.Sliced;
        disc.RaycastTarget = false;
        var mark = UiParts.Child(obj, "Mark", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f)).AddComponent<Image>();
        mark.Sprite = BubbleArt.Alert();
        mark.RaycastTarget = false;
        return group;
    }
}
