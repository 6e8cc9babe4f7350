using System.Runtime.InteropServices;

namespace Pravok.Engine.Raylib;

/// <summary>Finds OpenGL entry points in the system's GL library, for the few queries Raylib does not offer.</summary>
internal static class OpenGlLibrary
{
    private static readonly string[] s_libraries = { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" };

    /// <summary>The named functions from the first library that has all of them.</summary>
    public static bool TryGetExports(ReadOnlySpan<string> names, Span<IntPtr> exports)
    {
        foreach (var library in s_libraries)
        {
            if (!NativeLibrary.TryLoad(library, out var handle)) continue;
            bool all = true;
            for (int i = 0; i < names.Length && all; i++) all = NativeLibrary.TryGetExport(handle, names[i], out exports[i]);
            if (all) return true;
        }
        return false;
    }
}
