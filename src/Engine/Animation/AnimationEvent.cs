namespace Pravok.Engine.Animation;

/// <summary>
/// A call at a time of a clip: the method <see cref="FunctionName"/> on every component of the animator's object
/// (a named message), with <see cref="Parameter"/> when the method takes one.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName, object? parameter = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        Time = time;
        FunctionName = functionName;
        Parameter = parameter;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }

    public string FunctionName { get; }

    public object? Parameter { get; }

    public override string ToString() => $"{FunctionName} at {Time}s";
}
