using Pravok.Engine;

/// <summary>A marker for a later extension of the museum; it has no behaviour yet.</summary>
public class MuseumUpgrade : Component
{
}
