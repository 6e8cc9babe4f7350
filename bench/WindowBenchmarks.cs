using System.Diagnostics;
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Raylib;
using Pravok.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Pravok.Bench;

/// <summary>
/// Whole frames drawn in a real 1280 x 720 window: a field of 700 cubes sharing one mesh and one material, as a dig
/// site's cells do, drawn with one call per cube and then with instanced calls. Without a display the rows are n/a.
/// </summary>
internal static class WindowBenchmarks
{
    private const int Columns = 28, Rows = 25, Frames = 40;

    public static readonly Benchmark CubesOneCallEach = new(
        $"Window frame, {Columns * Rows} cubes of one mesh and material, one call each (1280x720)", "ms/frame", "0.00",
        () => Cubes(instancing: false));

    public static readonly Benchmark CubesInstanced = new(
        $"Window frame, {Columns * Rows} cubes of one mesh and material, instanced (1280x720)", "ms/frame", "0.00",
        () => Cubes(instancing: true));

    private static Func<double>? Cubes(bool instancing)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return () =>
        {
            using var host = new HeadlessHost();
            BuildField();
            if (!RaylibWindow.Open(1280, 720, "Pravok bench", resizable: false)) throw new InvalidOperationException("No window could be opened.");
            try
            {
                Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
                using var renderer = new RaylibRenderer { Instancing = instancing };
                void Frame()
                {
                    RL.BeginDrawing();
                    renderer.RenderFrame();
                    RL.EndDrawing();
                }
                // The first frames upload the mesh and settle the driver.
                for (int i = 0; i < 3; i++) Frame();
                int expectedCalls = instancing ? 1 : Columns * Rows;
                if (renderer.SurfaceDrawCalls != expectedCalls)
                    throw new InvalidOperationException($"{renderer.SurfaceDrawCalls} draw calls, not {expectedCalls}: the field is not all in view.");
                var watch = Stopwatch.StartNew();
                for (int i = 0; i < Frames; i++) Frame();
                return watch.Elapsed.TotalMilliseconds / Frames;
            }
            finally
            {
                RaylibWindow.Close();
            }
        };
    }

    /// <summary>The cubes in rows on the ground, seen from above and behind as the game's camera sees a dig site.</summary>
    private static void BuildField()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 22f, -20f);
        camera.Transform.Rotation = VectorMath.Euler(48f, 0f, 0f);
        new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = VectorMath.Euler(50f, -30f, 0f);
        var cube = PrimitiveMeshes.Box();
        var ground = new Material("ground", new Color(0.55f, 0.42f, 0.3f));
        for (int z = 0; z < Rows; z++)
        for (int x = 0; x < Columns; x++)
        {
            var cell = new SceneObject($"Cell {x},{z}").AddComponent<MeshRenderer>();
            cell.Transform.Position = new Vector3((x - Columns / 2f + 0.5f) * 1.05f, 0f, (z - Rows / 2f + 0.5f) * 1.05f);
            cell.Transform.LocalScale = new Vector3(1f, 0.5f + 0.02f * ((x * 7 + z * 3) % 10), 1f);
            cell.Mesh = cube;
            cell.Material = ground;
        }
    }
}
