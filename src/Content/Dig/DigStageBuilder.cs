using System.Numerics;
using Dig;
using Pravok.Content.Art;
using Pravok.Content.Effects;
using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Content.Dig;

/// <summary>
/// The four stages of a site, with their tools, and the smash stage's stand in front of the tool view: the rock's
/// and the find's display point a few units ahead of the view (the find inside the rock, so the rock hides it until
/// it is broken), the hammer beside them, the rays behind and a dark backdrop behind all, which hides the player
/// and the world. Everything on the stand but the display points is hidden until the stage shows it.
/// </summary>
public static class DigStageBuilder
{
    /// <summary>A little above the middle of the view, so the find shows over its card.</summary>
    public static readonly Vector3 DisplayPoint = new(0f, 0.58f, 2.6f);
    public static readonly Vector3 HammerPivot = DisplayPoint + new Vector3(-0.57f, 1.56f, 0.04f);
    /// <summary>Just behind the rock.</summary>
    public const float RaysDistance = 3.6f;
    /// <summary>Behind the rays, and nearer than the ground at the bottom of the view and the fence before the player.</summary>
    public const float BackdropDistance = 3.75f;
    private const float RaysSize = 3.4f;
    private static readonly Vector3 HammerRaised = new(-55.3f, 0f, -153.78f);

    public static void Build(SceneObject siteRoot, DigSite site)
    {
        var stages = Shapes.Empty(siteRoot, "Stages");
        var detect = stages.AddComponent<DigMinigameDetect>();
        detect._digSite = site;
        detect._detectorPrefab = DigTools.Detector();
        var brush = stages.AddComponent<DigMinigameBrush>();
        brush._digSite = site;
        brush._brushPrefab = DigTools.Brush();
        var dig = stages.AddComponent<DigMinigameDig>();
        dig._digSite = site;
        dig._shovelPrefab = DigTools.Shovel();
        var smash = stages.AddComponent<DigMinigameItem>();
        smash._digSite = site;
        smash._shatterPrefab = DigProps.FindRock();
        Stand(stages, smash);

        site._minigameDetect = detect;
        site._minigameBrush = brush;
        site._minigameDig = dig;
        site._minigameItem = smash;
    }

    private static void Stand(SceneObject stages, DigMinigameItem smash)
    {
        var stand = Shapes.Empty(stages, "Smash Stand");
        stand.AddComponent<ViewAnchor>()._toolView = true;
        smash._shatterDisplay = Shapes.Empty(stand, "Shatter Display", DisplayPoint).Transform;
        smash._itemDisplay = Shapes.Empty(stand, "Item Display", DisplayPoint).Transform;

        var hammer = DigTools.Hammer(stand, HammerPivot);
        hammer.Transform.LocalRotation = VectorMath.Euler(HammerRaised);
        hammer.SetActive(false);
        smash._shovelHit = hammer;

        var backdrop = Shapes.Part(stand, "Backdrop", SharedMeshes.Box, DigPalette.Backdrop, new Vector3(0f, 0f, BackdropDistance), new Vector3(12f, 8f, 0.05f));
        backdrop.SetActive(false);
        smash._itemBg = backdrop;
        smash._rayBg = Rays(stand);
    }

    /// <summary>A sunburst on a canvas in the world behind the find, turning slowly.</summary>
    private static CanvasGroup Rays(SceneObject stand)
    {
        var canvasObject = Shapes.Empty(stand, "Rays Canvas", DisplayPoint with { Z = RaysDistance });
        var canvasRect = canvasObject.AddComponent<RectTransform>();
        canvasRect.SizeDelta = new Vector2(100f, 100f);
        canvasObject.Transform.LocalScale = new Vector3(RaysSize / 100f);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // Among the 3D surfaces, so the spinning find in front of it covers it.
        canvas.DepthTested = true;

        var rays = Shapes.Empty(canvasObject, "Rays");
        var rect = rays.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(100f, 100f);
        var image = rays.AddComponent<Image>();
        image.Sprite = DigArt.Sunburst();
        image.RaycastTarget = false;
        var spin = rays.AddComponent<Rotator>();
        spin._rotateAround = VectorMath.Forward;
        spin._rotateSpeed = 0.05f;
        spin._local = true;
        var group = rays.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        rays.Transform.LocalScale = Vector3.Zero;
        rays.SetActive(false);
        return group;
    }
}
