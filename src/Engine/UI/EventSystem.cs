using Pravok.Engine.Rendering;
namespace Pravok.Engine.UI;

/// <summary>
/// Runs the UI's input once per frame in its per-frame handler: lays every canvas out for the current
/// <see cref="Screen"/> size, then lets the <see cref="PointerInputModule"/> on its object send pointer events.
/// Per-frame handlers run in creation order, so an event system built first (the boot scene's first object)
/// delivers this frame's touches before the game's own per-frame handlers read what they set. Only the
/// <see cref="Current"/> one, the most recently enabled, works; disabling it ends its pointers without clicks.
/// </summary>
public sealed class EventSystem : Component
{
    private static readonly List<EventSystem> s_enabled = new();

    [Serialized] internal int _pixelDragThreshold = 10;

    [StaticReset]
    internal static void ResetStatics() => s_enabled.Clear();

    /// <summary>The event system that works, or null.</summary>
    public static EventSystem? Current => s_enabled.Count > 0 ? s_enabled[^1] : null;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public int PixelDragThreshold
    {
        get => _pixelDragThreshold;
        set => _pixelDragThreshold = Math.Max(0, value);
    }

    public PointerInputModule? CurrentInputModule
    {
        get
        {
            var module = GetComponent<PointerInputModule>();
            return module is not null && module.IsActiveAndEnabled ? module : null;
        }
    }

    protected internal override void OnFrame()
    {
        if (!ReferenceEquals(Current, this)) return;
        Canvas.UpdateLayouts(Screen.Width, Screen.Height);
        CurrentInputModule?.Process(this);
    }

    internal override void EngineRunningChanged(bool running)
    {
        s_enabled.Remove(this);
        if (running) s_enabled.Add(this);
        else GetComponent<PointerInputModule>()?.ReleaseAll();
    }
}
