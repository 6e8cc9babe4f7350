using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Animation;
using Pravok.Engine.UI;

namespace Pravok.Content.Screens;

/// <summary>
/// Builds screen templates the way every screen of the game is put together: a root canvas (scaled from a
/// 1280 x 720 layout) with a canvas group, the screen component, an animator and a <see cref="ScreenAnimator"/>,
/// and a full-screen child "Panel" that holds the screen's widgets. The animator's bool "SHOW" moves it through
/// Hidden, TweenIn, Shown and TweenOut: the group fades while the panel slides up and grows into place, over
/// <see cref="TweenSeconds"/> of unscaled time, and each tween clip ends with the event that tells the screen.
/// </summary>
public static class ScreenTemplates
{
    public const string PanelName = "Panel";
    public const float TweenSeconds = 0.35f;
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>How far below its place the panel starts, in layout units, and how small.</summary>
    private const float SlideDistance = 70f, StartScale = 0.9f;

    public static readonly AnimationProperty CanvasGroupAlpha =
        AnimationProperty.Create<CanvasGroup>("CanvasGroup.alpha", static o => o.GetComponent<CanvasGroup>(), static (g, v) => g.Alpha = v);

    public static readonly AnimationProperty AnchoredPositionY =
        AnimationProperty.Create<RectTransform>("RectTransform.anchoredPosition.y", static o => o.GetComponent<RectTransform>(), static (r, v) =>
        {
            var p = r.AnchoredPosition;
            if (p.Y != v) r.AnchoredPosition = new Vector2(p.X, v);
        });

    // The same controller for every run; rebuilt only when destroyed.
    [SurvivesReset] private static AnimatorController? s_controller;

    /// <summary>The controller every screen template shares (each animator keeps its own state).</summary>
    public static AnimatorController Controller => s_controller ? s_controller! : s_controller = BuildController();

    /// <summary>A template root carrying a <typeparamref name="T"/>; <paramref name="panel"/> is where its widgets go.</summary>
    public static T Create<T>(string name, int depth, out RectTransform panel) where T : ScreenBase, new()
    {
        var root = SceneObject.CreateTemplate(name);
        // Full screen also when the screen facade nests it under its root canvas.
        Stretch(root.AddComponent<RectTransform>());
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = depth;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var screen = root.AddComponent<T>();
        screen._uguiScreenDepth = depth;
        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller;
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var tweener = root.AddComponent<ScreenAnimator>();
        tweener._isAutoTweenIn = true;
        tweener._isAutoTweenOut = true;
        tweener._isAutoTweenOutBlocking = true;

        panel = Stretch(Child(root, PanelName));
        return screen;
    }

    /// <summary>A new object under <paramref name="parent"/> with a rectangle.</summary>
    public static RectTransform Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj.AddComponent<RectTransform>();
    }

    /// <summary>Fills the parent rectangle.</summary>
    public static RectTransform Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    /// <summary>A rectangle of this size centred on a point given as fractions of the parent (0.5, 0.5 is the middle).</summary>
    public static RectTransform Place(RectTransform rect, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
        return rect;
    }

    public static Image AddImage(RectTransform rect, Color color)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text AddText(RectTransform rect, string value, int size, Color color, FontStyle style = FontStyle.Normal, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = rect.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.FontStyle = style;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    private static AnimatorController BuildController()
    {
        string panel = PanelName;
        float t = TweenSeconds;
        // Eased out: fast at first, settling into place.
        var slideIn = new AnimationCurve(new Keyframe(0f, -SlideDistance, 0f, 2f * SlideDistance / t), new Keyframe(t, 0f, 0f, 0f));
        var growIn = new AnimationCurve(new Keyframe(0f, StartScale, 0f, 2f * (1f - StartScale) / t), new Keyframe(t, 1f, 0f, 0f));
        var fadeIn = AnimationCurve.Linear(0f, 0f, t, 1f);
        // Eased in on the way out: it leaves slowly, then quickly.
        var slideOut = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(t, -SlideDistance, 2f * -SlideDistance / t, 0f));
        var shrinkOut = new AnimationCurve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(t, StartScale, 2f * (StartScale - 1f) / t, 0f));
        var fadeOut = AnimationCurve.Linear(0f, 1f, t, 0f);

        var tweenIn = Pose(new AnimationClip("ScreenTweenIn"), panel, fadeIn, slideIn, growIn).AddEvent(t, "ANIM_EVENT_EndTweenIn");
        var tweenOut = Pose(new AnimationClip("ScreenTweenOut"), panel, fadeOut, slideOut, shrinkOut).AddEvent(t, "ANIM_EVENT_EndTweenOut");
        var hidden = Pose(new AnimationClip("ScreenHidden"), panel,
            AnimationCurve.Constant(0f, 0f, 0f), AnimationCurve.Constant(0f, 0f, -SlideDistance), AnimationCurve.Constant(0f, 0f, StartScale));
        var shown = Pose(new AnimationClip("ScreenShown"), panel,
            AnimationCurve.Constant(0f, 0f, 1f), AnimationCurve.Constant(0f, 0f, 0f), AnimationCurve.Constant(0f, 0f, 1f));

        var c = new AnimatorController("Screen");
        c.AddParameter("SHOW", AnimatorControllerParameterType.Bool);
        var hiddenState = c.AddState("Hidden", hidden);
        var inState = c.AddState("TweenIn", tweenIn);
        var shownState = c.AddState("Shown", shown);
        var outState = c.AddState("TweenOut", tweenOut);
        hiddenState.AddTransition(inState).When("SHOW");
        // Sent away while still coming in: go straight out, so the tween-in's end is never reported.
        inState.AddTransition(outState).When("SHOW", false);
        inState.AddTransition(shownState, exitTime: 1f);
        shownState.AddTransition(outState).When("SHOW", false);
        outState.AddTransition(hiddenState, exitTime: 1f);
        return c;
    }

    private static AnimationClip Pose(AnimationClip clip, string panel, AnimationCurve alpha, AnimationCurve y, AnimationCurve scale) =>
        clip.SetCurve("", CanvasGroupAlpha, alpha)
            .SetCurve(panel, AnchoredPositionY, y)
            .SetCurve(panel, AnimationProperty.LocalScaleX, scale)
            .SetCurve(panel, AnimationProperty.LocalScaleY, scale);
}
