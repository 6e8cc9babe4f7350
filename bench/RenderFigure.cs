namespace Pravok.Bench;

/// <summary>One measured run of a scene in the window: frame times in ms, what the last frame drew, and the bytes allocated per frame.</summary>
internal readonly record struct RenderFigure(double Median, double P90, int DrawCalls, long Triangles, double BytesPerFrame);
