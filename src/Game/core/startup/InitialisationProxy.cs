using Pravok.Engine;

/// <summary>
/// Lets a component that already has another base class take part as a start-up job: the proxy queues itself and
/// forwards start and update to its target.
/// </summary>
public class InitialisationProxy : InitialisationObject
{
    public const string LOG_TAG = "[InitialisationProxy] ";

    public interface ITarget
    {
        InitialisationState _pInitialisationState { get; set; }

        void OnStartInitialising();

        InitialisationState OnUpdateInitialising();
    }

    [Serialized] internal Component? _targetScript;

    internal ITarget? _target;

    protected override void OnCreated()
    {
        if (_targetScript != null)
        {
            _target = _targetScript as ITarget;
            if (_target is null)
            {
                Log.Error(LOG_TAG + "Target script '" + _targetScript + "' does not implement ITarget interface", this);
                return;
            }
            _target._pInitialisationState = InitialisationState.WAITING_TO_START;
        }
        else if (_target is not null)
        {
            _target._pInitialisationState = InitialisationState.WAITING_TO_START;
        }
        else
        {
            // With nothing to forward to, the job would never start and start-up would never report finished.
            Log.Warning(LOG_TAG + "'" + this + "' has no target; it finishes at once", this);
        }
        base.OnCreated();
    }

    protected override void OnDestroyed()
    {
        if (_target is not null) _target._pInitialisationState = InitialisationState.FINISHED;
        base.OnDestroyed();
    }

    public override void startInitialising()
    {
        if (_target is null)
        {
            _currentState = InitialisationState.FINISHED;
            return;
        }
        _target.OnStartInitialising();
        _currentState = _target._pInitialisationState;
    }

    public override InitialisationState updateInitialisation()
    {
        if (_target is not null) _currentState = _target.OnUpdateInitialising();
        return _currentState;
    }
}
