/*
 * Checks the debug shapes by what they leave in static per-frame queues: DebugLines for line
 * segments, ImmediateDraw for filled triangles and their outlines. A test opens a TestScope, calls
 * DebugDraw and then reads the queues and the logged warnings. The line-function override is
 * static state too, used up by the next outermost draw call, so the order of setting and drawing
 * matters in those tests.
 */
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Rendering;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.DebugDrawing;

public sealed class DebugDrawTests : IDisposable
{
    private readonly TestScope _scope = new(scene: null);

    public void Dispose() => _scope.Dispose();

    private static int Lines => DebugLines.Segments.Length;

    /// <summary>
    /// Tests that expect an empty result for some other reason call this first, so a missing shader
    /// can't be the cause.
    /// </summary>
    private static void WithShader() => Resources.Register(Shader.ResourceFolder + "DebugDrawShader", new Shader("DebugDrawShader"));

    /// <summary>
    /// A unit circle with arc length 10 would need less than one segment (2π / 10) but gets 4; at
    /// 0.1 it needs 62.8 and gets 63, and radius 2 at 1 needs 12.6 and gets 13. A plane has size /
    /// res + 1 lines in each direction, so size 2 gives 3 + 3 and size 3 gives 4 + 4. A normal
    /// along the (0, 0, 1) hint has a zero cross product with it, which leaves no direction to draw
    /// in.
    /// </summary>
    public static TheoryData<string, Action, int> Shapes => new()
    {
        { "circle r1 arc10", () => DebugDraw.DrawCircle(Vector3.Zero, 1f, 10f, Color.White, null), 4 },
        { "circle r1 arc0.1", () => DebugDraw.DrawCircle(Vector3.Zero, 1f, 0.1f, Color.White, null), 63 },
        { "circle xz r2 arc1", () => DebugDraw.DrawCircleXZ(Vector3.Zero, 2f, 1f, Color.White, null), 13 },
        { "cylinder r1 arc10", () => DebugDraw.DrawCylinder(Vector3.Zero, 1f, 2f, 10f, Color.White, null), 12 },
        { "rectangle", () => DebugDraw.DrawRectangleXZ(Vector3.Zero, 2f, 1f, Color.White, null), 4 },
        { "box", () => DebugDraw.DrawBox(Vector3.Zero, Vector3.One, Color.White), 12 },
        { "star", () => DebugDraw.DrawStar(Vector3.Zero, 0.2f, 1f, Color.White), 24 },
        { "transform", () => DebugDraw.DrawTransform(Vector3.Zero, Quaternion.Identity, Vector3.One), 3 },
        { "plane size 2 res 1", () => DebugDraw.DrawPlane(Vector3.Zero, Vector3.UnitY, 2f, Color.White), 6 },
        { "plane size 3 res 1", () => DebugDraw.DrawPlane(Vector3.Zero, Vector3.UnitY, 3f, Color.White), 8 },
        { "plane normal along hint", () => DebugDraw.DrawPlane(Vector3.Zero, Vector3.UnitZ, 2f, Color.White), 0 },
        { "plane zero normal", () => DebugDraw.DrawPlane(Vector3.Zero, Vector3.Zero, 2f, Color.White), 0 },
        { "plane negative size", () => DebugDraw.DrawPlane(Vector3.Zero, Vector3.UnitY, -2f, Color.White), 0 },
        { "plane4", () => DebugDraw.DrawPlane4(Vector3.Zero, new Vector4(0, 1, 0, -3), 2f, Color.White), 6 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesDrawTheirSegmentCounts(string shape, Action draw, int segments)
    {
        draw();
        Assert.True(segments == Lines, shape + ": " + Lines + " segments");
        // The three empty planes must be silent as well, unlike a bad step length, which warns.
        Assert.Empty(_scope.Warnings);
    }

    [Fact]
    public void APlaneOfSizeTwoHasLinesAtMinusOneZeroAndOne()
    {
        DebugDraw.DrawPlane(new Vector3(0, 5, 0), Vector3.UnitY, 2f, Color.White);
        var segs = DebugLines.Segments.ToArray();
        // s = normal × (0,0,1) = +x; the first three run along f at x = −1, 0, 1.
        Assert.Equal(new[] { -1f, 0f, 1f }, segs.Take(3).Select(s => s.Start.X));
        Assert.All(segs, s => Assert.Equal(5f, s.Start.Y));
    }

    [Fact]
    public void APlaneGivenADistanceLiesOnItsPlane()
    {
        // The plane (0, 1, 0, -3) means y - 3 = 0, so the centre's height of 9 is replaced by 3.
        DebugDraw.DrawPlane4(new Vector3(1, 9, 2), new Vector4(0, 1, 0, -3), 2f, Color.White);
        Assert.All(DebugLines.Segments.ToArray(), s => Assert.Equal(3f, s.Start.Y, 4));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void ABadStepOrArcLengthDrawsNothingWithAWarning(float length)
    {
        // NaN compares false with any number, so it needs its own case beside 0 and -1. Each of
        // the five calls here adds one warning.
        DebugDraw.DrawCircle(Vector3.Zero, 1f, length, Color.White, null);
        DebugDraw.DrawCircleXZ(Vector3.Zero, 1f, length, Color.White, null);
        DebugDraw.DrawCylinder(Vector3.Zero, 1f, 1f, length, Color.White, null);
        DebugDraw.DrawPlane(Vector3.Zero, Vector3.UnitY, 2f, Color.White, res: length);
        WithShader();
        DebugDraw.DrawCircleSectorImmediate(Vector3.Zero, Quaternion.Identity, 1f, 2f, 0f, 1f, length, Color.White, Color.White);
        Assert.Equal(0, Lines);
        Assert.True(ImmediateDraw.Triangles.IsEmpty && ImmediateDraw.Lines.IsEmpty);
        Assert.Equal(5, _scope.Warnings.Count());
    }

    [Fact]
    public void AnOverrideAppliesToTheNextOutermostCallOnly()
    {
        // DrawTransform draws its three axes as inner line calls. The override holds for all three
        // and is dropped when the outer call returns, so the cyan line falls back to Debug.
        DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Gizmos;
        DebugDraw.DrawTransform(Vector3.Zero, Quaternion.Identity, Vector3.One);
        DebugDraw.DrawLine(Vector3.Zero, Vector3.One, Color.Cyan);
        var kinds = DebugLines.Segments.ToArray().Select(s => s.Kind);
        Assert.Equal(new[] { DebugLineKind.Gizmo, DebugLineKind.Gizmo, DebugLineKind.Gizmo, DebugLineKind.Debug }, kinds);
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Blue, Color.Cyan }, DebugLines.Segments.ToArray().Select(s => s.Color));

        // Null means no override, so setting it twice is not a second override and logs nothing.
        DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Null;
        DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Null;
        Assert.Empty(_scope.Warnings);
    }

    [Fact]
    public void ASecondOverrideIsRefusedAndTheFirstKept()
    {
        // Null leaves the slot free, so Gizmos is accepted; Debug then finds it taken and is
        // refused with the one warning.
        DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Null;
        DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Gizmos;
        DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Debug;
        Assert.Equal(1, _scope.CountLogs(LogType.Warning, "Override draw-line function already set"));
        DebugDraw.DrawLine(Vector3.Zero, Vector3.One, Color.White);
        Assert.Equal(DebugLineKind.Gizmo, DebugLines.Segments[0].Kind);
    }

    [Fact]
    public void AThrowingTransformFunctionStillReleasesTheOverride()
    {
        DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Gizmos;
        // The exception leaves DrawCircle before any segment is queued. The release has to happen
        // on that path too, or the next line would come out as a Gizmo.
        Assert.Throws<InvalidOperationException>(() =>
            DebugDraw.DrawCircle(Vector3.Zero, 1f, 1f, Color.White, _ => throw new InvalidOperationException()));
        DebugDraw.DrawLine(Vector3.Zero, Vector3.One, Color.White);
        Assert.Equal(DebugLineKind.Debug, Assert.Single(DebugLines.Segments.ToArray()).Kind);
    }

    [Fact]
    public void TheTransformFunctionMovesEveryVertexAndABoxFollowsItsTransform()
    {
        DebugDraw.DrawRectangleXZ(Vector3.Zero, 2f, 2f, Color.White, p => p + new Vector3(0, 10, 0));
        Assert.All(DebugLines.Segments.ToArray(), s => Assert.Equal((10f, 10f), (s.Start.Y, s.End.Y)));

        var tm = new SceneObject("tm").Transform;
        tm.Position = new Vector3(5, 0, 0);
        tm.LocalScale = new Vector3(2, 2, 2);
        _scope.Step(); // a new frame clears the queue
        // Corners at ±1 are scaled by 2 and moved by 5, so x is 5 - 2 = 3 or 5 + 2 = 7.
        DebugDraw.DrawBox(Vector3.Zero, Vector3.One, Color.White, tm);
        var xs = DebugLines.Segments.ToArray().SelectMany(s => new[] { s.Start.X, s.End.X }).Distinct().Order();
        Assert.Equal(new[] { 3f, 7f }, xs);
    }

    [Fact]
    public void ImmediateShapesNeedTheShaderAndLookItUpAgainWhileMissing()
    {
        // Without the shader this call draws nothing. It comes first so that a failed lookup kept
        // for good would show up once the shader is registered.
        DebugDraw.DrawTriImmediate(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Color.Red, Color.White);
        Assert.True(ImmediateDraw.Triangles.IsEmpty && ImmediateDraw.Lines.IsEmpty);

        WithShader();
        DebugDraw.DrawTriImmediate(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Color.Red, Color.White);
        DebugDraw.DrawQuadImmediate(Vector3.Zero, Vector3.UnitX, Vector3.One, Vector3.UnitY, Color.Clear, Color.Green);
        // The quad's fill is Clear and adds no triangle, so the single one is the red triangle;
        // the outlines still give 3 white and 4 green lines.
        Assert.Equal(Color.Red, Assert.Single(ImmediateDraw.Triangles.ToArray()).Color);
        Assert.Equal(new[] { Color.White, Color.White, Color.White, Color.Green, Color.Green, Color.Green, Color.Green },
            ImmediateDraw.Lines.ToArray().Select(l => l.Color));
    }

    [Theory]
    // angle 1 rad, radii 0.5 and 1, edge 0.1: 5 and 10 segments, under the buffer.
    [InlineData(0.5f, 1f, 1f, 0.1f, 6, 11)]
    // |d| · outer / edge = 70 with a small inner radius: cut to fit.
    [InlineData(0.01f, 7f, 1f, 0.1f, 1, 62)]
    [InlineData(1f, 1f, 6.4f, 0.1f, 32, 32)]
    public void SectorCountsFitTheVertexBuffer(float inner, float outer, float angle, float edge, int ni, int no)
    {
        // The counts are vertices, one more than the segments: 0.5 · 1 / 0.1 = 5 segments give 6.
        // In the last case both arcs want 64 segments and are cut to 32 vertices each, which just
        // fills the limit of 64.
        Assert.True(DebugDraw.SectorCounts(inner, outer, 0f, angle, edge, out int gotNi, out int gotNo, out _));
        Assert.Equal((ni, no), (gotNi, gotNo));
        Assert.True(gotNi + gotNo <= 64);
    }

    [Fact]
    public void ASectorFillsItsRingAndOutlinesItsFourEdges()
    {
        WithShader();
        // The inner arc is 1 · 1.571 / 0.5 = 3.14 edge lengths long and the outer 6.28, rounded up
        // to 4 and 7 segments.
        DebugDraw.DrawCircleSectorImmediate(Vector3.Zero, Quaternion.Identity, 1f, 2f, 0f, MathF.PI / 2, 0.5f, Color.Red, Color.White);
        // 4 inner and 7 outer segments: one triangle per outer step plus one per change of inner vertex.
        Assert.True(DebugDraw.SectorCounts(1f, 2f, 0f, MathF.PI / 2, 0.5f, out int ni, out int no, out _));
        Assert.Equal((5, 8), (ni, no));
        Assert.Equal(7 + 4, ImmediateDraw.Triangles.Length);
        // 4 inner edges, 7 outer edges and the 2 straight sides.
        Assert.Equal(4 + 7 + 2, ImmediateDraw.Lines.Length);
        Assert.All(ImmediateDraw.Triangles.ToArray(), t =>
        {
            // The centre is the origin, so a corner's length is its radius; the margin of 0.001
            // absorbs float error.
            foreach (var p in new[] { t.A, t.B, t.C }) Assert.InRange(p.Length(), 0.999f, 2.001f);
        });
        Assert.Empty(_scope.Warnings);
    }

    [Fact]
    public void ASectorWithoutTwoOuterVerticesDrawsNothing()
    {
        WithShader();
        // Start and end angle are both 1, so the span is zero and there is no outer edge to build
        // a triangle on.
        DebugDraw.DrawCircleSectorImmediate(Vector3.Zero, Quaternion.Identity, 1f, 2f, 1f, 1f, 0.5f, Color.Red, Color.White);
        Assert.True(ImmediateDraw.Triangles.IsEmpty && ImmediateDraw.Lines.IsEmpty);
    }

    [Fact]
    public void EachFrameStartsWithNoLinesOrShapes()
    {
        WithShader();
        DebugDraw.DrawLine(Vector3.Zero, Vector3.One, Color.White);
        DebugDraw.DrawTriImmediate(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Color.Red, Color.White);
        // The step starts a new frame, which must empty the line queue and both immediate queues.
        _scope.Step();
        Assert.Equal(0, Lines);
        Assert.True(ImmediateDraw.Triangles.IsEmpty && ImmediateDraw.Lines.IsEmpty);
    }
}
