using Pravok.Engine;

/// <summary>Keeps a reference to a screen loader in the scene.</summary>
public class ScreenDownloader : Component
{
    [Serialized] internal ScreenLoader? _loader;
}
