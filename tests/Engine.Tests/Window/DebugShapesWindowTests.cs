/*
 * Checks that a debug line and an immediate-mode triangle appear in flat colour through a wall
 * that stands nearer the camera. A headless host steps the scene, then a real window is opened and
 * one frame is captured. World points are projected through the same camera to find the pixels to
 * compare. The window has to be open before the renderer is built, and the renderer is disposed at
 * the end of the try block, before the finally closes the window.
 */
using System.Numerics;
using Pravok.Engine.Raylib;
using Pravok.Engine.Rendering;
using Pravok.TestSupport;
using RL = Raylib_cs.Raylib;

namespace Pravok.Engine.Tests.Window;

[OneWindowAtATime]
public class DebugShapesWindowTests
{
    private static bool Near(Color actual, Color expected, float tolerance) =>
        MathF.Abs(actual.r - expected.r) <= tolerance && MathF.Abs(actual.g - expected.g) <= tolerance && MathF.Abs(actual.b - expected.b) <= tolerance;

    [WindowFact]
    public void DebugLinesAndImmediateShapesShowThroughTheSceneInFlatColour()
    {
        using var host = new HeadlessHost();
        var clear = new Color(0f, 0f, 0.3f);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -5);
        camera.ClearColor = clear;
        new SceneObject("Light").AddComponent<Light>().Color = Color.White;

        // A grey wall in front of both shapes: they must show through it.
        var wall = new SceneObject("wall").AddComponent<MeshRenderer>();
        wall.Transform.Position = new Vector3(0, 0, -2f);
        wall.Transform.LocalScale = new Vector3(6, 6, 0.1f);
        wall.Mesh = PrimitiveMeshes.Box();
        wall.Material = new Material("wall", Color.Grey);
        host.Step();

        Assert.True(RaylibWindow.Open(160, 120, "Pravok debug shapes test", resizable: false),
            $"No window could be opened (DISPLAY='{Environment.GetEnvironmentVariable("DISPLAY")}').");
        CapturedFrame frame;
        try
        {
            Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
            using var renderer = new RaylibRenderer();
            DebugLines.DrawLine(new Vector3(-2, 0.5f, 0), new Vector3(2, 0.5f, 0), Color.Green);
            // No vertex below carries a colour, so the triangle's red comes from the material this
            // call makes current.
            new Material(new Shader("flat")) { Color = Color.Red }.SetPass(0);
            ImmediateDraw.Begin(ImmediateMode.Triangles);
            ImmediateDraw.Vertex(new Vector3(-1.5f, -1.5f, 0));
            ImmediateDraw.Vertex(new Vector3(-0.5f, -1.5f, 0));
            ImmediateDraw.Vertex(new Vector3(-1f, -0.5f, 0));
            ImmediateDraw.End();
            frame = WindowFrames.Capture(renderer);
        }
        finally
        {
            RaylibWindow.Close();
        }

        Color At(Vector3 world)
        {
            // Screen points count y up from the bottom while captured rows count down from the
            // top: in a frame 120 high, y 0 is row 119.
            var s = camera.WorldToScreenPoint(world);
            return frame.GetPixel((int)s.X, frame.Height - 1 - (int)s.Y);
        }

        var line = At(new Vector3(1f, 0.5f, 0));
        Assert.True(Near(line, Color.Green, 0.1f), $"the line is {line}");
        // At y -1.2 the triangle reaches 0.35 to either side of x -1, so the sample lies well
        // inside its edges.
        var triangle = At(new Vector3(-1f, -1.2f, 0));
        Assert.True(Near(triangle, Color.Red, 0.05f), $"the triangle is {triangle}");
        // The sight line to this point crosses the wall near (0.6, -0.7), away from both shapes,
        // so a colour spilt over the whole wall fails here.
        var wallColour = At(new Vector3(1f, -1.2f, 0));
        Assert.False(Near(wallColour, Color.Red, 0.2f) || Near(wallColour, Color.Green, 0.2f), $"the wall is {wallColour}");
    }
}
