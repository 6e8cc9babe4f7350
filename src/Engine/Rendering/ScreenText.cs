namespace Pravok.Engine.Rendering;

/// <summary>
/// Plain text drawn over the frame after the 3D world: read-outs such as the frame rate. Texts are queued during a
/// frame and drawn at its end; a frame that queues nothing clears them. Positions are GUI pixels: origin at the top
/// left, y down. While the game is suspended (no frames run) the last frame's texts stay on screen.
/// </summary>
public static class ScreenText
{
    /// <summary>One queued text.</summary>
    public readonly struct Entry
    {
        internal Entry(float x, float y, string text, int size, Color color)
        {
            X = x;
            Y = y;
            Text = text;
            Size = size;
            Color = color;
        }

        public float X { get; }
        public float Y { get; }
        public string Text { get; }

        /// <summary>Height of the letters in pixels.</summary>
        public int Size { get; }
        public Color Color { get; }
    }

    private static Entry[] s_entries = new Entry[16];
    private static int s_count;
    private static int s_frame = -1;

    /// <summary>Queues <paramref name="text"/> for this frame at (x, y) from the top left of the screen.</summary>
    public static void Draw(float x, float y, string text, int size, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        StartFrameIfNew();
        if (s_count == s_entries.Length) Array.Resize(ref s_entries, s_entries.Length * 2);
        s_entries[s_count++] = new Entry(x, y, text, Math.Max(size, 1), color);
    }

    /// <summary>The texts to draw now: those queued in the latest frame that ran.</summary>
    public static ReadOnlySpan<Entry> Current
    {
        get
        {
            StartFrameIfNew();
            return new ReadOnlySpan<Entry>(s_entries, 0, s_count);
        }
    }

    private static void StartFrameIfNew()
    {
        if (s_frame == Time.FrameCount) return;
        s_frame = Time.FrameCount;
        Array.Clear(s_entries, 0, s_count);
        s_count = 0;
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        Array.Clear(s_entries, 0, s_count);
        s_count = 0;
        s_frame = -1;
    }
}
