using System.Numerics;
using Pravok.Content.Art;
using Pravok.Content.Bubbles;
using Pravok.Engine;
using Pravok.Engine.Animation;
using Pravok.Engine.Navigation;

namespace Pravok.Content.MuseumHall;

/// <summary>
/// The museum visitor and the coin it shows when it pays. A visitor is a capsule figure with no collider, so it
/// trips no trigger and blocks no one; its navigation agent walks it, its <see cref="MovementAI"/> feeds
/// "MoveSpeed" to an animator whose walking state bobs and sways the figure, and a sprite bubble over its head shows
/// its moods. The coin pops up, spins and rises; the visitor destroys it after a second.
/// </summary>
public static class VisitorTemplate
{
    public const float Speed = 2.5f;
    public const float BubbleHeight = 2.45f;
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string FigurePath = "Figure";

    private const float WalkThreshold = 0.2f;
    private const float StepTime = 0.45f;

    // The same for every run; rebuilt only when destroyed.
    [SurvivesReset] private static Visitor? s_visitor;
    [SurvivesReset] private static SceneObject? s_coin;

    public static Visitor Visitor()
    {
        if (s_visitor) return s_visitor!;
        var root = SceneObject.CreateTemplate("Visitor");
        var agent = root.AddComponent<NavigationAgent>();
        agent.Speed = Speed;
        agent.Radius = MuseumLayout.VisitorRadius;
        agent.AngularSpeed = 420f;
        agent.Acceleration = 6f;

        var figure = Shapes.Empty(root, FigurePath);
        Shapes.Part(figure, "Body", SharedMeshes.Capsule, MuseumPalette.VisitorBody, new Vector3(0f, 0.75f, 0f), new Vector3(0.6f, 0.75f, 0.6f));
        Shapes.Part(figure, "Head", SharedMeshes.Sphere, World.WorldPalette.Skin, new Vector3(0f, 1.62f, 0f), new Vector3(0.5f));
        Shapes.Part(figure, "Hair", SharedMeshes.Sphere, MuseumPalette.VisitorHair, new Vector3(0f, 1.74f, -0.05f), new Vector3(0.52f, 0.36f, 0.5f));
        Shapes.Part(figure, "Nose", SharedMeshes.Sphere, Painter.Darker(World.WorldPalette.Skin, 0.1f), new Vector3(0f, 1.6f, 0.25f), new Vector3(0.12f));

        var animator = root.AddComponent<Animator>();
        animator.Controller = WalkController();

        var walker = root.AddComponent<MovementAI>();
        walker._navAgent = agent;
        walker._animator = animator;

        var visitor = root.AddComponent<Visitor>();
        visitor._movementAi = walker;
        visitor._coinVfx = CoinPop();
        visitor._speechBubble = MoodBubble(root);
        visitor._happyEmoji.Add(VisitorArt.Happy());
        visitor._sadEmoji.Add(VisitorArt.Sad());
        visitor._wanderingEmoji.Add(VisitorArt.Wandering());
        s_visitor = visitor;
        return visitor;
    }

    /// <summary>A coin that grows in, spins twice and rises a little over the second it lives.</summary>
    public static SceneObject CoinPop()
    {
        if (s_coin) return s_coin!;
        var root = SceneObject.CreateTemplate("Coin Pop");
        var coin = Shapes.Empty(root, "Coin");
        coin.Transform.LocalScale = Vector3.Zero;
        Shapes.Part(coin, "Face", SharedMeshes.Cylinder, MuseumPalette.Coin, Vector3.Zero, new Vector3(0.7f, 0.1f, 0.7f), new Vector3(90f, 0f, 0f));
        Shapes.Part(coin, "Rim", SharedMeshes.Cylinder, Painter.Darker(MuseumPalette.Coin, 0.25f), Vector3.Zero, new Vector3(0.5f, 0.12f, 0.5f), new Vector3(90f, 0f, 0f));

        var grow = AnimationCurve.SmoothThrough((0f, 0f), (0.15f, 1.2f), (0.25f, 1f), (1f, 1f));
        var clip = new AnimationClip("Coin Pop")
            .SetCurve("Coin", AnimationProperty.LocalScaleX, grow)
            .SetCurve("Coin", AnimationProperty.LocalScaleY, grow)
            .SetCurve("Coin", AnimationProperty.LocalScaleZ, grow)
            .SetCurve("Coin", AnimationProperty.LocalPositionY, AnimationCurve.EaseInOut(0f, 0f, 1f, 0.6f))
            .SetCurve("Coin", AnimationProperty.LocalEulerY, AnimationCurve.Linear(0f, 0f, 1f, 720f));
        var controller = new AnimatorController("Coin Pop");
        controller.DefaultState = controller.AddState("Pop", clip);
        root.AddComponent<Animator>().Controller = controller;
        s_coin = root;
        return root;
    }

    /// <summary>Idle and walking states over "MoveSpeed" for a figure under <see cref="FigurePath"/>; villagers walk with it too.</summary>
    public static AnimatorController WalkController()
    {
        var controller = new AnimatorController("Visitor");
        controller.AddParameter("MoveSpeed", AnimatorControllerParameterType.Float);
        var idle = controller.AddState(Idle, new AnimationClip("Visitor Idle")
            .SetCurve(FigurePath, AnimationProperty.LocalPositionY, AnimationCurve.Constant(0f, 1f, 0f))
            .SetCurve(FigurePath, AnimationProperty.LocalEulerZ, AnimationCurve.Constant(0f, 1f, 0f)));
        idle.Loop = true;
        // Up at each step, leaning onto the foot that lands.
        var walk = controller.AddState(Walk, new AnimationClip("Visitor Walk")
            .SetCurve(FigurePath, AnimationProperty.LocalPositionY,
                AnimationCurve.SmoothThrough((0f, 0f), (StepTime * 0.5f, 0.12f), (StepTime, 0f), (StepTime * 1.5f, 0.12f), (StepTime * 2f, 0f)))
            .SetCurve(FigurePath, AnimationProperty.LocalEulerZ,
                AnimationCurve.SmoothThrough((0f, 0f), (StepTime * 0.5f, 5f), (StepTime, 0f), (StepTime * 1.5f, -5f), (StepTime * 2f, 0f))));
        walk.Loop = true;
        controller.DefaultState = idle;
        idle.AddTransition(walk).AddCondition(AnimatorConditionMode.Greater, WalkThreshold, "MoveSpeed");
        walk.AddTransition(idle).AddCondition(AnimatorConditionMode.Less, WalkThreshold, "MoveSpeed");
        return controller;
    }

    private static SpeechBubble? MoodBubble(SceneObject root)
    {
        var bubble = SpeechBubbleTemplate.BuildSpriteBubble();
        bubble.Name = "Mood Bubble";
        bubble.Transform.SetParent(root.Transform, false);
        bubble.Transform.LocalPosition = new Vector3(0f, BubbleHeight, 0f);
        return bubble.GetComponent<SpeechBubble>();
    }
}
