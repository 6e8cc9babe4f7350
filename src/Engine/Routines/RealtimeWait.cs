using System.Runtime.CompilerServices;

namespace Pravok.Engine;

/// <summary>
/// An awaitable wait of real milliseconds on the host's clock (<see cref="Time.Clock"/>), whatever the time scale:
/// the awaiting code resumes on the main thread in the routine step of the first frame whose clock has passed the
/// due time, so a headless run on its manual clock never waits for real. A wait whose owner is destroyed before it
/// is due never resumes; the abandoned method simply ends there, without an error.
/// Made by <see cref="Component.WaitRealMilliseconds(int)"/>.
/// </summary>
public readonly struct RealtimeWait
{
    private readonly Component? _owner;
    private readonly double _due;

    internal RealtimeWait(Component? owner, double due)
    {
        _owner = owner;
        _due = due;
    }

    /// <summary>The clock reading at which the wait is over.</summary>
    public double Due => _due;

    public Awaiter GetAwaiter() => new(_owner, _due);

    /// <summary>Hands the continuation to the frame loop, which holds it until the clock passes the due time.</summary>
    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly Component? _owner;
        private readonly double _due;

        internal Awaiter(Component? owner, double due)
        {
            _owner = owner;
            _due = due;
        }

        public bool IsCompleted => _due <= Time.Clock.RealtimeSinceStartup + RealtimeWaitScheduler.TOLERANCE;

        public void GetResult() { }

        public void OnCompleted(Action continuation) => Schedule(continuation);

        public void UnsafeOnCompleted(Action continuation) => Schedule(continuation);

        private void Schedule(Action continuation)
        {
            ArgumentNullException.ThrowIfNull(continuation);
            EngineRuntime.Loop.RealtimeWaits.Schedule(_due, _owner, continuation);
        }
    }
}
