/*
 * Checks how Engine.Input turns changes made between two samples into per-frame state: held keys
 * and buttons with their down and up edges, summed scroll, and touches with phases and deltas.
 * Start installs a ScriptedInputSource, the test changes that source, and host.Step samples it;
 * reading before the step still gives the earlier state. Touches renders the current touch list as
 * text, so whole sequences of frames can be compared at once. The source and the sampled state sit
 * behind the static Engine.Input, which is why each test starts with a source of its own.
 */
using System.Numerics;

namespace Pravok.Engine.Tests.Input;

public class InputTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. SetSource comes after the host is
    /// built, so the scripted source is the one in force when the first step samples.
    /// </summary>
    private static (HeadlessHost Host, ScriptedInputSource Source) Start()
    {
        var host = new HeadlessHost();
        var source = new ScriptedInputSource();
        Engine.Input.SetSource(source);
        return (host, source);
    }

    /// <summary>
    /// Writes each touch as id:phase@x,y+dx,dy in index order, separated by spaces; a frame without
    /// touches gives an empty string.
    /// </summary>
    private static string Touches()
    {
        var parts = new List<string>();
        for (int i = 0; i < Engine.Input.TouchCount; i++)
        {
            var t = Engine.Input.GetTouch(i);
            parts.Add($"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}+{t.DeltaPosition.X},{t.DeltaPosition.Y}");
        }
        return string.Join(" ", parts);
    }

    [Fact]
    public void KeysGoDownOnceStayHeldAndComeUpOnce()
    {
        var (host, source) = Start();
        // Here _ is a real variable, not a discard, so the host is disposed when the test ends.
        using var _ = host;
        var seen = new List<string>();
        // Order is down/held/up, so "False/False/True" is the frame of the release.
        void Record() => seen.Add($"{Engine.Input.GetKeyDown(KeyCode.Escape)}/{Engine.Input.GetKey(KeyCode.Escape)}/{Engine.Input.GetKeyUp(KeyCode.Escape)}");

        source.PressKey(KeyCode.Escape);
        Assert.False(Engine.Input.GetKey(KeyCode.Escape)); // seen from the next sample on
        host.Step(); Record();
        host.Step(); Record();
        source.ReleaseKey(KeyCode.Escape);
        host.Step(); Record();
        host.Step(); Record();
        Assert.Equal(new[] { "True/True/False", "False/True/False", "False/False/True", "False/False/False" }, seen);
        // A code outside the enum's named keys reads as not held instead of throwing.
        Assert.False(Engine.Input.GetKey((KeyCode)9999));
    }

    [Fact]
    public void TheHeldMouseIsTouchZero()
    {
        var (host, source) = Start();
        using var _ = host;
        var frames = new List<string>();
        source.MousePosition = new Vector2(100, 50);
        host.Step(); frames.Add(Touches());
        source.SetMouseButton(0, true);
        host.Step(); frames.Add(Touches());
        // Deltas are measured from the previous sample: 110 - 100 = 10 and 45 - 50 = -5. The next
        // step has no movement, so the touch turns Stationary with delta 0,0.
        source.MousePosition = new Vector2(110, 45);
        host.Step(); frames.Add(Touches());
        host.Step(); frames.Add(Touches());
        // The release leaves the touch listed for one more frame as Ended at its last position,
        // and the frame after that is empty.
        source.SetMouseButton(0, false);
        host.Step(); frames.Add(Touches());
        host.Step(); frames.Add(Touches());
        Assert.Equal(new[]
        {
            "",
            "0:Began@100,50+0,0",
            "0:Moved@110,45+10,-5",
            "0:Stationary@110,45+0,0",
            "0:Ended@110,45+0,0",
            "",
        }, frames);
        Assert.Equal(new Vector2(110, 45), Engine.Input.MousePosition);
        Assert.False(Engine.Input.GetMouseButton(0));
    }

    [Fact]
    public void RealTouchesReplaceTheMouseAndEndOrCancelOnce()
    {
        var (host, source) = Start();
        using var _ = host;
        // The mouse is held throughout, yet it gives no touch as long as a finger is listed, even
        // one that is just ending.
        source.SetMouseButton(0, true);
        source.SetTouch(4, new Vector2(10, 10));
        source.SetTouch(7, new Vector2(20, 20));
        host.Step();
        Assert.Equal("4:Began@10,10+0,0 7:Began@20,20+0,0", Touches());

        // Finger 4 ends where it was last seen and moves behind finger 7, which is still down, so
        // an index doesn't stay with one finger between frames.
        source.LiftTouch(4);
        source.SetTouch(7, new Vector2(25, 20));
        host.Step();
        Assert.Equal("7:Moved@25,20+5,0 4:Ended@10,10+0,0", Touches());

        source.CancelTouch(7);
        host.Step();
        Assert.Equal("7:Canceled@25,20+0,0", Touches());

        // With no fingers left, the held mouse is touch 0 again.
        host.Step();
        // The position is 0,0 because nothing has moved the scripted mouse. With one touch listed,
        // index 1 is already out of range.
        Assert.Equal("0:Began@0,0+0,0", Touches());
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.GetTouch(1));
    }

    [Fact]
    public void ScrollCountsForOneFrameAndButtonsHaveEdges()
    {
        var (host, source) = Start();
        using var _ = host;
        // Scroll adds up between samples, 1 + 2 = 3, and drops back to zero at the next one.
        source.Scroll(new Vector2(0, 1));
        source.Scroll(new Vector2(0, 2));
        source.SetMouseButton(1, true);
        host.Step();
        Assert.Equal(new Vector2(0, 3), Engine.Input.MouseScrollDelta);
        Assert.True(Engine.Input.GetMouseButtonDown(1));
        // No key is down here: a held mouse button is enough for AnyKey.
        Assert.True(Engine.Input.AnyKey);
        host.Step();
        Assert.Equal(Vector2.Zero, Engine.Input.MouseScrollDelta);
        Assert.False(Engine.Input.GetMouseButtonDown(1));
        Assert.True(Engine.Input.GetMouseButton(1));
        Assert.False(Engine.Input.GetMouseButton(7));
    }

    /// <summary>What happened between two samples: "down" and "up" are presses and releases, in order.</summary>
    [Theory]
    [InlineData("key", false, "down up", "True/False/True", "False/False/False")]
    [InlineData("key", true, "up down", "True/True/True", "False/True/False")]
    [InlineData("key", false, "down up down", "True/True/False", "False/True/False")]
    [InlineData("key", false, "", "False/False/False", "False/False/False")]
    [InlineData("button", false, "down up", "True/False/True", "False/False/False")]
    [InlineData("button", true, "up down", "True/True/True", "False/True/False")]
    [InlineData("button", true, "up", "False/False/True", "False/False/False")]
    public void APressAndAReleaseBeforeOneSampleAreBothSeenThatFrame(string device, bool heldBefore, string changes, string thisFrame, string nextFrame)
    {
        var (host, source) = Start();
        using var _ = host;
        // Applies a press or release to the device under test, so one table covers Escape and
        // mouse button 1.
        void Set(bool held)
        {
            if (device == "key") source.SetKey(KeyCode.Escape, held);
            else source.SetMouseButton(1, held);
        }
        string Seen() => device == "key"
            ? $"{Engine.Input.GetKeyDown(KeyCode.Escape)}/{Engine.Input.GetKey(KeyCode.Escape)}/{Engine.Input.GetKeyUp(KeyCode.Escape)}"
            : $"{Engine.Input.GetMouseButtonDown(1)}/{Engine.Input.GetMouseButton(1)}/{Engine.Input.GetMouseButtonUp(1)}";

        Set(heldBefore);
        // Two steps let the edge of the starting press pass; after one step its down edge would
        // still show and mix with the changes under test.
        host.Step(2);
        // Held shows the final state, while the edges show what happened on the way. From held,
        // "up down" gives True/True/True; from released, "down up down" gives True/True/False, so
        // the release in the middle is not reported.
        foreach (var change in changes.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Set(change == "down");
        host.Step();
        Assert.Equal(thisFrame, Seen());
        host.Step();
        Assert.Equal(nextFrame, Seen());
    }

    /// <summary>
    /// Frames are separated by "|"; each runs its steps, then one sample. press/release/move: the left mouse button
    /// and the mouse (from 30,40 to 35,40); touch/slide/lift/cancel: finger 5 (from 10,10 to 40,10).
    /// </summary>
    [Theory]
    [InlineData("press release |", "0:Began@30,40+0,0 0:Ended@30,40+0,0 | ")]
    [InlineData("press | move release press |", "0:Began@30,40+0,0 | 0:Ended@30,40+0,0 0:Began@35,40+0,0 | 0:Stationary@35,40+0,0")]
    [InlineData("press | move release", "0:Began@30,40+0,0 | 0:Ended@30,40+0,0")]
    [InlineData("touch lift |", "5:Began@10,10+0,0 5:Ended@10,10+0,0 | ")]
    [InlineData("touch | slide lift |", "5:Began@10,10+0,0 | 5:Moved@40,10+30,0 5:Ended@40,10+0,0 | ")]
    [InlineData("touch | lift", "5:Began@10,10+0,0 | 5:Ended@10,10+0,0")]
    [InlineData("touch cancel |", "5:Canceled@10,10+0,0 | ")]
    [InlineData("press touch lift release |", "5:Began@10,10+0,0 5:Ended@10,10+0,0 | ")]
    public void TouchesKeepTheOrderOfWhatHappenedBetweenSamples(string script, string expected)
    {
        var (host, source) = Start();
        using var _ = host;
        source.MousePosition = new Vector2(30, 40);
        var frames = new List<string>();
        // A trailing "|" yields one more frame with no steps, which proves that an ended touch is
        // gone by then or that a held one turns Stationary.
        foreach (var frame in script.Split('|'))
        {
            foreach (var step in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                switch (step)
                {
                    case "press": source.SetMouseButton(0, true); break;
                    case "release": source.SetMouseButton(0, false); break;
                    // A mouse touch that ends in the same frame keeps its sampled place: after
                    // "move release" it is Ended@30,40, and a new press begins at 35,40. A finger
                    // differs: "slide lift" gives Moved@40,10+30,0 and then Ended.
                    case "move": source.MousePosition = new Vector2(35, 40); break;
                    case "touch": source.SetTouch(5, new Vector2(10, 10)); break;
                    case "slide": source.SetTouch(5, new Vector2(40, 10)); break;
                    case "lift": source.LiftTouch(5); break;
                    // A finger put down and cancelled between two samples shows up as Canceled
                    // alone, without a Began.
                    case "cancel": source.CancelTouch(5); break;
                    // A misspelt step fails the test instead of being skipped.
                    default: throw new ArgumentException(step);
                }
            }
            host.Step();
            frames.Add(Touches());
        }
        Assert.Equal(expected, string.Join(" | ", frames));
    }

    [Fact]
    public void DroppingTheOverrideReadsNothingWithoutAHostSource()
    {
        var (host, source) = Start();
        using var _ = host;
        source.PressKey(KeyCode.Space);
        host.Step();
        Assert.True(Engine.Input.GetKey(KeyCode.Space));
        // With the override gone, Source is null and the next sample reads every key as released,
        // so the held Space gives an up edge instead of staying stuck.
        Engine.Input.SetSource(null);
        host.Step();
        Assert.False(Engine.Input.GetKey(KeyCode.Space));
        Assert.True(Engine.Input.GetKeyUp(KeyCode.Space));
        Assert.Null(Engine.Input.Source);
    }

    [Fact]
    public void SamplingAllocatesNothingOnceWarm()
    {
        var (host, source) = Start();
        using var _ = host;
        source.SetMouseButton(0, true);
        source.SetTouch(1, new Vector2(1, 1));
        source.PressKey(KeyCode.W);
        // The first sample may allocate while buffers grow and code is compiled, so it runs before
        // the count is taken. Sample is called directly to keep the rest of a host step out of the
        // measurement.
        Engine.Input.Sample();
        // This counter covers the current thread alone, so tests running in parallel don't disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            // The finger moves in every round (1,1 to 0,0, then 1,1 and on), so the path for moved
            // touches is measured. SetTouch is inside the measured stretch and must not allocate
            // either.
            source.SetTouch(1, new Vector2(i, i));
            Engine.Input.Sample();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
