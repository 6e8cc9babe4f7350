using System.Runtime.InteropServices;

namespace Pravok.Engine.Raylib;

/// <summary>
/// Reads the current OpenGL context's description: vendor, renderer and version strings, the largest texture side
/// and the shading language version. Errors the queries raise are cleared so the renderer never sees them.
/// </summary>
internal static unsafe class GraphicsDeviceProbe
{
    private const int Vendor = 0x1F00, Renderer = 0x1F01, Version = 0x1F02, ShadingLanguageVersion = 0x8B8C, MaxTextureSize = 0x0D33;
    private const int NoError = 0;

    /// <summary>The driver's description, or null when the GL library cannot be reached. Call with the window's context current.</summary>
    public static GraphicsDriverInfo? Read()
    {
        try
        {
            Span<IntPtr> exports = stackalloc IntPtr[3];
            if (!OpenGlLibrary.TryGetExports(["glGetString", "glGetIntegerv", "glGetError"], exports)) return null;
            var getString = (delegate* unmanaged<int, byte*>)exports[0];
            var getIntegerv = (delegate* unmanaged<int, int*, void>)exports[1];
            var getError = (delegate* unmanaged<int>)exports[2];
            while (getError() != NoError) { }
            int maxTexture = 0;
            getIntegerv(MaxTextureSize, &maxTexture);
            var info = new GraphicsDriverInfo(Text(getString, Vendor), Text(getString, Renderer), Text(getString, Version), Math.Max(0, maxTexture),
                ShaderLevel(Text(getString, ShadingLanguageVersion)));
            while (getError() != NoError) { }
            return info;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    private static string Text(delegate* unmanaged<int, byte*> getString, int name) => Marshal.PtrToStringUTF8((IntPtr)getString(name)) ?? string.Empty;

    // "3.30 NVIDIA ..." reads 33: major × 10 + the first digit of the minor.
    internal static int ShaderLevel(string version)
    {
        int dot = version.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0 || dot + 1 >= version.Length) return 0;
        if (!int.TryParse(version.AsSpan(0, dot), out int major)) return 0;
        char minor = version[dot + 1];
        return char.IsDigit(minor) ? major * 10 + (minor - '0') : major * 10;
    }
}
