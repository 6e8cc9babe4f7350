namespace Pravok.Engine.Raylib;

/// <summary>
/// Asks the current OpenGL context how much video memory it has, through the two vendor queries drivers answer
/// (total memory in KB, else free texture memory in KB). Software renderers and most other drivers answer neither;
/// then the figure is 0 and the engine falls back to system memory. Any error the queries raise is cleared so the
/// renderer never sees it.
/// </summary>
internal static unsafe class GraphicsMemoryProbe
{
    private const int GpuMemoryInfoTotalAvailableKb = 0x9048;
    private const int TextureFreeMemoryKb = 0x87FC;
    private const int NoError = 0;

    /// <summary>Megabytes of video memory, or 0 when the driver does not say. Call with the window's context current.</summary>
    public static int ReadMegabytes()
    {
        try
        {
            if (!TryLoad(out var getIntegerv, out var getError)) return 0;
            int kilobytes = Query(getIntegerv, getError, GpuMemoryInfoTotalAvailableKb);
            if (kilobytes <= 0) kilobytes = Query(getIntegerv, getError, TextureFreeMemoryKb);
            return Math.Max(0, kilobytes / 1024);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return 0;
        }
    }

    private static int Query(delegate* unmanaged<int, int*, void> getIntegerv, delegate* unmanaged<int> getError, int name)
    {
        // The texture query fills four numbers; room for all of them.
        int* values = stackalloc int[4];
        for (int i = 0; i < 4; i++) values[i] = 0;
        while (getError() != NoError) { }
        getIntegerv(name, values);
        bool refused = false;
        while (getError() != NoError) refused = true;
        return refused ? 0 : values[0];
    }

    private static bool TryLoad(out delegate* unmanaged<int, int*, void> getIntegerv, out delegate* unmanaged<int> getError)
    {
        Span<IntPtr> exports = stackalloc IntPtr[2];
        bool found = OpenGlLibrary.TryGetExports(["glGetIntegerv", "glGetError"], exports);
        getIntegerv = found ? (delegate* unmanaged<int, int*, void>)exports[0] : null;
        getError = found ? (delegate* unmanaged<int>)exports[1] : null;
        return found;
    }
}
