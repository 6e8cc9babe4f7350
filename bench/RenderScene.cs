namespace Pravok.Bench;

/// <summary>
/// A view of the game drawn by the render benchmark: <see cref="SetUp"/> runs in the game view and yields once
/// per frame it needs; the action it leaves in <see cref="EachFrame"/> keeps the scene going while it is measured.
/// </summary>
internal sealed class RenderScene
{
    public RenderScene(string name, Func<RenderScene, IEnumerable<object?>> setUp, bool compareInstancing = false)
    {
        Name = name;
        SetUp = setUp;
        CompareInstancing = compareInstancing;
    }

    public string Name { get; }

    public Func<RenderScene, IEnumerable<object?>> SetUp { get; }

    /// <summary>The scene is measured a second time with instancing off, in the same run.</summary>
    public bool CompareInstancing { get; }

    public Action? EachFrame { get; set; }
}
