namespace Pravok.Engine.Audio;

/// <summary>How a clip's samples are held. Clips made in code are always decoded in memory; the value is kept for reports.</summary>
public enum AudioClipLoadType
{
    DecompressOnLoad = 0,
    CompressedInMemory = 1,
    Streaming = 2,
}
