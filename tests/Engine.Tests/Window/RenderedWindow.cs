using Pravok.Engine.Raylib;
using Pravok.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Pravok.Engine.Tests.Window;

/// <summary>A small real window with a renderer over the engine's current world: draws frames and reads them back.</summary>
internal sealed class RenderedWindow : IDisposable
{
    public RenderedWindow(string title)
    {
        Assert.True(RaylibWindow.Open(160, 120, title, resizable: false),
            $"No window could be opened (DISPLAY='{Environment.GetEnvironmentVariable("DISPLAY")}').");
        try
        {
            Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
            Renderer = new RaylibRenderer();
        }
        catch
        {
            RaylibWindow.Close();
            throw;
        }
    }

    public RaylibRenderer Renderer { get; }

    /// <summary>Draws a frame and returns its pixels as drawn before the frame ends.</summary>
    public CapturedFrame Draw()
    {
        RL.BeginDrawing();
        Renderer.RenderFrame();
        var captured = ScreenCapture.Read();
        RL.EndDrawing();
        return captured;
    }

    /// <summary>The bytes allocated while drawing one frame.</summary>
    public long FrameAllocations()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        RL.BeginDrawing();
        Renderer.RenderFrame();
        RL.EndDrawing();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public void Dispose()
    {
        Renderer.Dispose();
        RaylibWindow.Close();
    }
}
