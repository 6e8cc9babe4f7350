/// <summary>Something that owns a timed event of the <see cref="TimedEventManager"/>, known to it by id.</summary>
public interface ITimedEvent
{
    string _pTimedEventId { get; }

    void StartTimedEvent(ITimedEvent timedEvent, double duration);

    void RegisterTimedEventListener(ITimedEvent timedEvent, Action onComplete);

    void UnRegisterTimedEventListener(ITimedEvent timedEvent);
}
