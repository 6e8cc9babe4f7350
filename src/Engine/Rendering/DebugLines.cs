using System.Numerics;

namespace Pravok.Engine.Rendering;

/// <summary>
/// Debug lines for development: queued during a frame, drawn over the 3D scene after it (without depth test, so
/// they show through what they describe) and cleared when the next frame begins. Headless runs queue them just
/// the same, so tests can read what was drawn.
/// </summary>
public static class DebugLines
{
    /// <summary>A frame that queues more than this is drawing in a runaway loop; the rest is dropped once, with a warning.</summary>
    public const int MaxSegmentsPerFrame = 1 << 16;

    private static DebugSegment[] s_segments = new DebugSegment[256];
    private static int s_count;
    private static bool s_warnedFull;

    /// <summary>The segments queued since the frame began.</summary>
    public static ReadOnlySpan<DebugSegment> Segments => s_segments.AsSpan(0, s_count);

    public static void DrawLine(Vector3 start, Vector3 end, Color color) => Add(start, end, color, DebugLineKind.Debug);

    internal static void Add(Vector3 start, Vector3 end, Color color, DebugLineKind kind)
    {
        if (s_count == s_segments.Length)
        {
            if (s_count >= MaxSegmentsPerFrame)
            {
                if (!s_warnedFull) Log.Warning("[DebugLines] More than " + MaxSegmentsPerFrame + " debug lines in one frame; the rest are not drawn.");
                s_warnedFull = true;
                return;
            }
            Array.Resize(ref s_segments, s_segments.Length * 2);
        }
        s_segments[s_count++] = new DebugSegment(start, end, color, kind);
    }

    /// <summary>Called as each frame begins: the last frame's lines and shapes go.</summary>
    internal static void BeginFrame()
    {
        s_count = 0;
        s_warnedFull = false;
        ImmediateDraw.Clear();
    }

    [StaticReset]
    internal static void ResetStatics() => BeginFrame();
}
