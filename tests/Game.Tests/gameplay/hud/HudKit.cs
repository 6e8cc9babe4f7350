using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Rendering;
using Pravok.Engine.UI;

namespace Pravok.Game.Tests.Gameplay.Hud;

/// <summary>
/// The HUD as the boot scene builds it, on a 1280 × 720 screen: the event system first, a main camera looking down
/// at the origin, and a root canvas (an overlay scaled from 1280 × 720, so canvas units are screen pixels) carrying
/// the screen facade. Screens made here are children of the facade, hidden, and registered by its first frame.
/// Touches are scripted; frames are 1/64 s, an exact binary fraction.
/// </summary>
internal sealed class HudKit : IDisposable
{
    public const float Step = 1f / 64f;

    private readonly ITouchSource _oldTouches;

    public HudKit(IDictionary<string, object>? disk = null)
    {
        Scope = new GameplayScope(disk);
        _oldTouches = InputSource.TouchSource;
        InputSource.TouchSource = Touches;

        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 10, -10);
        cameraObject.Transform.LookAt(Vector3.Zero);
        Camera = cameraObject.AddComponent<Camera>();

        Root = new SceneObject("HUD");
        Canvas = Root.AddComponent<Canvas>();
        Root.AddComponent<CanvasScaler>();
        Facade = Root.AddComponent<ScreenFacade>();
        Facade._uguiMainCanvas = Canvas;
    }

    public GameplayScope Scope { get; }

    public HeadlessHost Host => Scope.Host;

    public HudTouches Touches { get; } = new();

    public Camera Camera { get; }

    public SceneObject Root { get; }

    public Canvas Canvas { get; }

    public ScreenFacade Facade { get; }

    /// <summary>A hidden full-screen screen under the facade; nothing on it wakes before it is first shown.</summary>
    public T Screen<T>(string name, int depth, bool isLayer = true) where T : ScreenBase, new()
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        obj.Transform.SetParent(Root.Transform, false);
        Stretch(obj.AddComponent<RectTransform>());
        obj.AddComponent<Canvas>();
        var screen = obj.AddComponent<T>();
        screen._uguiScreenDepth = depth;
        screen._isLayer = isLayer;
        return screen;
    }

    public static RectTransform Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    /// <summary>A rectangle whose centre sits <paramref name="centre"/> from its parent's lower-left corner.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = centre;
        return rect;
    }

    /// <summary>A sprite of a plain square, as item icons are.</summary>
    public static Sprite Icon(string name)
    {
        var texture = new Texture2D(8, 8) { Name = name };
        return Sprite.Create(texture);
    }

    /// <summary>Registers the screens made so far (the facade's first frame).</summary>
    public void Register() => Frames();

    public void ShowGame() => Facade.ShowScreen(nameof(ScreenGame), false, true, null);

    public void Frames(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame(Touches.Current.ToArray());
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Step - 1e-4f));

    /// <summary>Runs one frame with these touches; afterwards ended ones are gone and the rest held still, as real fingers would be.</summary>
    public void Frame(params PointerTouch[] touches)
    {
        Touches.Set(touches);
        Host.StepDelta(Step);
        Touches.Current.RemoveAll(t => t.Phase is PointerPhase.Ended or PointerPhase.Canceled);
        for (int i = 0; i < Touches.Current.Count; i++)
            Touches.Current[i] = Touches.Current[i] with { Phase = PointerPhase.Stationary };
    }

    /// <summary>A finger that goes down at <paramref name="from"/>, moves to <paramref name="to"/> and stays there.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        Frame(HudTouches.At(from, PointerPhase.Began));
        Frame(HudTouches.At(to, PointerPhase.Moved));
    }

    public void Release(Vector2 at) => Frame(HudTouches.At(at, PointerPhase.Ended));

    public void Dispose()
    {
        InputSource.TouchSource = _oldTouches;
        Scope.Dispose();
    }
}

/// <summary>Touches set by a test for the next frames.</summary>
internal sealed class HudTouches : ITouchSource
{
    public List<PointerTouch> Current { get; } = new();

    public int TouchCount => Current.Count;

    public PointerTouch GetTouch(int index) => Current[index];

    public void Set(params PointerTouch[] touches)
    {
        Current.Clear();
        Current.AddRange(touches);
    }

    public static PointerTouch At(Vector2 position, PointerPhase phase, int finger = 0) => new(finger, position, phase);
}
