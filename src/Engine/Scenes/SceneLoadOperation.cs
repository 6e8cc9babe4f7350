namespace Pravok.Engine;

/// <summary>
/// An asynchronous scene load or unload. It advances only at frame boundaries: a load reports
/// <see cref="ReadyProgress"/> at the first boundary after it was asked for and activates at a later one, once
/// <see cref="AllowSceneActivation"/> is set; an unload finishes at the first boundary.
/// </summary>
public sealed class SceneLoadOperation
{
    /// <summary>The progress of a load whose scene is ready and waits for activation.</summary>
    public const float ReadyProgress = 0.9f;

    private Action<SceneLoadOperation>? _completed;

    internal SceneLoadOperation() { }

    /// <summary>0 when asked for, <see cref="ReadyProgress"/> while waiting for activation, 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>The scene a load brought in, once it is done; null for an unload or a load that failed.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>While false, a load stops at <see cref="ReadyProgress"/>; loads asked for after it wait behind it.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once when the operation is done; a handler added after that runs at once.</summary>
    public event Action<SceneLoadOperation>? Completed
    {
        add
        {
            if (value is null) return;
            if (IsDone)
            {
                Invoke(value);
                return;
            }
            _completed += value;
        }
        remove => _completed -= value;
    }

    internal static SceneLoadOperation Done()
    {
        var op = new SceneLoadOperation();
        op.Complete();
        return op;
    }

    internal void Complete()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList()) Invoke((Action<SceneLoadOperation>)d);
    }

    private void Invoke(Action<SceneLoadOperation> handler)
    {
        try { handler(this); }
        catch (Exception ex) { Log.Exception(ex); }
    }
}
