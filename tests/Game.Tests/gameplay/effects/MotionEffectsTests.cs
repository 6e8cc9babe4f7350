/*
 * Runs four small motion effects frame by frame and compares the outcome with values worked out
 * from the elapsed time. xUnit builds a new instance for each test, so the constructor seeds the
 * shared random source before any effect exists, and Dispose ends the scope afterwards. Each test
 * sets up its objects, advances them through Step and reads transforms or active flags. Ranges are
 * used where a frame more or less is allowed.
 */
using System.Numerics;
using Pravok.Engine;

namespace Pravok.Game.Tests.Gameplay.Effects;

/// <summary>The spinner, the bobber, the pulsing scaler and the flip-book, in frames of 0.02 s.</summary>
public sealed class MotionEffectsTests : IDisposable
{
    private const float STEP = 0.02f;
    private readonly GameplayScope _scope = new();

    public MotionEffectsTests() => RandomSource.Shared.Seed(11);

    public void Dispose() => _scope.Dispose();

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _scope.Host.StepDelta(STEP);
    }

    /// <summary>
    /// Rounding can push the dot product of two unit vectors slightly past 1, where Acos gives NaN,
    /// hence the clamp. The result is in degrees from 0 to 180, without a direction of turn.
    /// </summary>
    private static float AngleBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(System.Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARotatorTurnsItsSpeedInTurnsPerSecondAboutItsAxis(bool local)
    {
        var parent = new SceneObject("Parent");
        // The tilted parent makes its up axis differ from the world's, so a spinner that lost its
        // parent's orientation would fail the last assertion.
        parent.Transform.Rotation = VectorMath.Euler(0, 0, 90);
        var spinner = new SceneObject("Spinner").AddComponent<Rotator>();
        spinner.Transform.SetParent(parent.Transform, false);
        spinner.Setup(new Vector3(0, 3, 0), 0.25f, local);
        var start = spinner.Transform.Forward;

        Step(50);

        // 50 frames of 0.02 s make 1 s, and 0.25 turns per second then give 90 degrees. The axis
        // has length 3, so its length must not scale the speed.
        Assert.Equal(90f, AngleBetween(start, spinner.Transform.Forward), 1);
        // Repeated multiplication must not let the quaternion drift away from unit length.
        Assert.Equal(1f, spinner.Transform.Rotation.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(spinner.Transform.Up, parent.Transform.Up) - 1f, 3);
    }

    [Fact]
    public void ARotatorWithoutAnAxisStaysPut()
    {
        var spinner = new SceneObject("Spinner").AddComponent<Rotator>();
        spinner.Setup(Vector3.Zero, 3f, false);
        Step(10);
        Assert.Equal(Quaternion.Identity, spinner.Transform.Rotation);
    }

    [Fact]
    public void BobbersSwingWithinTheirHeightAboutWhereTheyStoodEachAtItsOwnPhaseAndComeBackEachPeriod()
    {
        var a = new SceneObject("A");
        a.Transform.Position = new Vector3(1, 2, 3);
        var bobA = a.AddComponent<WaterBob>();
        bobA.period = MathF.PI;
        var b = new SceneObject("B");
        b.Transform.Position = new Vector3(1, 2, 3);
        // Same place and same period as the first bobber, so any difference in height can come
        // only from the phase.
        b.AddComponent<WaterBob>().period = MathF.PI;

        var heights = new List<float>();
        float differences = 0f;
        for (int i = 0; i < 100; i++)
        {
            Step();
            var p = a.Transform.Position;
            Assert.Equal((1f, 3f), (p.X, p.Z));
            // The swing is 0.1 either side of the starting height 2, with a little room for float
            // rounding.
            Assert.InRange(p.Y, 2f - 0.1f - 1e-5f, 2f + 0.1f + 1e-5f);
            heights.Add(p.Y);
            differences += MathF.Abs(p.Y - b.Transform.Position.Y);
        }

        // 100 frames cover one whole period, so nearly the full 0.2 between lowest and highest
        // point must have been seen.
        Assert.True(heights.Max() - heights.Min() > 0.15f);
        Assert.True(differences > 0.5f);
        // A period of pi radians per second comes round every 2 s, that is 100 frames.
        Step(100);
        Assert.Equal(heights[^1], a.Transform.Position.Y, 3);
    }

    [Fact]
    public void AScalerEasesTowardsEachScaleInTurn()
    {
        var scaler = new SceneObject("Pulse").AddComponent<Scaler>();
        scaler._scales = new[] { new Vector3(2f), new Vector3(1f, 3f, 1f) };

        // Each frame closes 4 x 0.02 of the gap; the target moves on every 0.5 s.
        Step(25);
        // 25 frames leave 0.92^25, about 0.124, of the gap: from 1 towards 2 that gives about
        // 1.876.
        Assert.InRange(scaler.Transform.LocalScale.X, 1.85f, 1.9f);
        Assert.Equal(scaler.Transform.LocalScale.X, scaler.Transform.LocalScale.Y);
        Step(25);
        // The second target pulls the axes apart: Y goes from 1.876 towards 3 and reaches about
        // 2.86, while X falls back towards 1 and reaches about 1.11.
        Assert.InRange(scaler.Transform.LocalScale.Y, 2.8f, 2.9f);
        Assert.InRange(scaler.Transform.LocalScale.X, 1.1f, 1.15f);
        Step(25);
        // After the last scale the first is the target again, so Y sinks from about 2.86 towards
        // 2.
        Assert.InRange(scaler.Transform.LocalScale.Y, 2.1f, 2.2f);
    }

    [Fact]
    public void AScalerWithNothingToCycleLeavesTheScale()
    {
        var scaler = new SceneObject("Pulse").AddComponent<Scaler>();
        scaler.Transform.LocalScale = new Vector3(4f);
        scaler._scales = Array.Empty<Vector3>();
        Step(5);
        Assert.Equal(new Vector3(4f), scaler.Transform.LocalScale);
    }

    private static string Shown(SceneObject[] frames) => string.Concat(frames.Select(f => f.ActiveSelf ? "#" : "."));

    [Fact]
    public void AFlipBookShowsOneFrameAtATimeCyclesOnAndStartsOverWhenEnabledAgain()
    {
        var frames = Enumerable.Range(0, 3).Select(i => new SceneObject("Frame " + i)).ToArray();
        var owner = new SceneObject("Book");
        // The owner stays inactive until the frames and the delay are set, because enabling the
        // book already shows its first frame.
        owner.SetActive(false);
        var book = owner.AddComponent<GameObjectSequence>();
        book._gameObjects = frames;
        book._delay = 0.1f;
        owner.SetActive(true);

        var seen = new List<string> { Shown(frames) };
        for (int i = 0; i < 40; i++)
        {
            Step();
            seen.Add(Shown(frames));
        }

        // Holds the indices at which the picture differs from the one before; the prepended 0 adds
        // the opening picture, which is no change.
        var changes = Enumerable.Range(1, seen.Count - 1).Where(i => seen[i] != seen[i - 1]).ToList();
        Assert.Equal(new[] { "#..", ".#.", "..#", "#..", ".#.", "..#", "#.." }, changes.Prepend(0).Select(i => seen[i]).Take(7));
        // A tenth of a second, then the end of the frame: every fifth or sixth frame, always the same.
        Assert.InRange(changes[0], 5, 6);
        Assert.All(changes.Zip(changes.Skip(1), (a, b) => b - a), gap => Assert.Equal(changes[0], gap));

        // One full cycle is enough to meet the middle frame, so the bound keeps a stuck book from
        // looping forever and the next assertion reports it.
        for (int i = 0; i < 3 * changes[0] && Shown(frames) != ".#."; i++) Step();
        Assert.Equal(".#.", Shown(frames));
        book.Enabled = false;
        Step(20);
        Assert.Equal(".#.", Shown(frames));
        book.Enabled = true;
        // No step lies between enabling and this check, so the restart has to happen in the
        // enabling itself.
        Assert.Equal("#..", Shown(frames));
    }

    [Fact]
    public void AFlipBookWithoutFramesDoesNothing()
    {
        var book = new SceneObject("Book").AddComponent<GameObjectSequence>();
        Step(30);
        Assert.True(book.Enabled);
    }
}
