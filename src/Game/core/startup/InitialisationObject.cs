using Pravok.Engine;

/// <summary>
/// A start-up job placed in a scene. It queues itself with the <see cref="InitialisationFacade"/> when created and
/// leaves the queue when destroyed. Subclasses begin their work in <see cref="startInitialising"/> (setting
/// INITIALISING or FINISHED; leaving WAITING_TO_START asks again next frame) and report progress each frame from
/// <see cref="updateInitialisation"/>. Jobs it waits for are listed in <see cref="_initDepends"/>.
/// </summary>
public class InitialisationObject : Component, JobManager.IJob
{
    [Serialized] internal List<InitialisationObject?> _initDepends = new();

    protected InitialisationState _currentState = InitialisationState.WAITING_TO_START;

    public InitialisationState _pInitialisationState => _currentState;

    public virtual string _pName => SceneObject.Name;

    public virtual bool Start()
    {
        startInitialising();
        return _currentState != InitialisationState.WAITING_TO_START;
    }

    public virtual void Update() => _currentState = updateInitialisation();

    public virtual bool _pIsFinished => _currentState == InitialisationState.FINISHED;

    protected override void OnCreated()
    {
        var facade = InitialisationFacade._pInstance;
        if (facade != null) facade.addToQueue(this);
        _currentState = InitialisationState.WAITING_TO_START;
    }

    protected override void OnDestroyed()
    {
        _currentState = InitialisationState.FINISHED;
        if (InitialisationFacade._pExists) InitialisationFacade._pInstance!.removeFromQueue(this);
    }

    public virtual void startInitialising() { }

    public virtual InitialisationState updateInitialisation() => _currentState;

    /// <summary>Adds to the list only; the facade takes it over the next time this object is queued.</summary>
    public void AddInitialisationDependency(InitialisationObject? newDep)
    {
        if (_currentState == InitialisationState.FINISHED)
            Log.Warning("[InitialisationObject] Adding dependency: New dependency will have no effect because initialisaion has already finished", this);
        if (!ContainsDependency(newDep)) _initDepends.Add(newDep);
    }

    internal bool ContainsDependency(InitialisationObject? dep)
    {
        foreach (var existing in _initDepends)
            if (ReferenceEquals(existing, dep)) return true;
        return false;
    }
}
