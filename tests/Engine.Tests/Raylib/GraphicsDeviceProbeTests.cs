/*
 * Checks that a shading language version becomes major times ten plus the first minor digit, or 0
 * when either digit is missing.
 */
using Pravok.Engine.Raylib;

namespace Pravok.Engine.Tests.Raylib;

public class GraphicsDeviceProbeTests
{
    [Theory]
    [InlineData("3.30", 33)]
    [InlineData("4.60 NVIDIA", 46)]
    [InlineData("1.20", 12)]
    [InlineData("4.", 0)]
    [InlineData("", 0)]
    [InlineData("OpenGL ES GLSL", 0)]
    public void TheShadingLevelIsTheVersionsMajorAndFirstMinorDigit(string version, int level) =>
        Assert.Equal(level, GraphicsDeviceProbe.ShaderLevel(version));
}
