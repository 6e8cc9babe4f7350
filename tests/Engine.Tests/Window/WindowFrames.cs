using Pravok.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Pravok.Engine.Tests.Window;

/// <summary>Whole frames drawn into the open test window.</summary>
internal static class WindowFrames
{
    public static void Draw(RaylibRenderer renderer)
    {
        RL.BeginDrawing();
        renderer.RenderFrame();
        RL.EndDrawing();
    }

    /// <summary>One whole frame drawn and read back as it stands in the window.</summary>
    public static CapturedFrame Capture(RaylibRenderer renderer)
    {
        RL.BeginDrawing();
        renderer.RenderFrame();
        var frame = ScreenCapture.Read();
        RL.EndDrawing();
        return frame;
    }

    /// <summary>
    /// Bytes allocated on this thread over <paramref name="frames"/> frames. A few frames go first: a busy machine
    /// can still be finishing first-use work (caches, stubs).
    /// </summary>
    public static long AllocatedOver(RaylibRenderer renderer, int frames)
    {
        for (int i = 0; i < 10; i++) Draw(renderer);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) Draw(renderer);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
