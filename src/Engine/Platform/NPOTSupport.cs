namespace Pravok.Engine;

/// <summary>How far textures whose sides are not powers of two are supported.</summary>
public enum NPOTSupport
{
    None = 0,
    Restricted = 1,
    Full = 2,
}
