using Pravok.Engine;

/// <summary>
/// Turns the device back key (the escape key going down) into <see cref="_pOnDeviceBackButtonPressed"/>, polled
/// once per frame, unless some source asks for it to be blocked. One handler at a time; it lives with its object.
/// </summary>
public class BackButtonHandler : Component
{
    public delegate void DOnDeviceBackButtonPressed(ref bool isHandled);

    private static DOnDeviceBackButtonPressed? _onDeviceBackButtonPressed;

    private BooleanStateRequests? _backButtonDisableRequests;
    private bool _isBackButtonDisabled;

    public static BackButtonHandler? _pInstance { get; private set; }

    /// <summary>Each subscriber may set the flag; later subscribers see it set.</summary>
    public static event DOnDeviceBackButtonPressed? _pOnDeviceBackButtonPressed
    {
        add => KelvorEngine.AtomicSubscription.Add(ref _onDeviceBackButtonPressed, value);
        remove => KelvorEngine.AtomicSubscription.Remove(ref _onDeviceBackButtonPressed, value);
    }

    public bool _pIsBackButtonDisabled => _isBackButtonDisabled;

    /// <summary>Adds (<paramref name="wantBlocked"/>) or withdraws <paramref name="source"/>'s request to block the key.</summary>
    public static void BlockBackButton(bool wantBlocked, object? source)
    {
        var handler = _pInstance;
        if (handler == null || handler._backButtonDisableRequests is null)
        {
            Log.Warning("[BackButtonHandler] BlockBackButton: No handler");
            return;
        }
        Log.Info("[BackButtonHandler] BlockBackButton: " + (wantBlocked ? "True" : "False") + ", " + source);
        handler._backButtonDisableRequests.RequestState(wantBlocked, source, BooleanStateRequests.DEFAULT_PRIORITY, true);
    }

    protected override void OnCreated()
    {
        if (_pInstance != null && !ReferenceEquals(_pInstance, this))
        {
            Log.Error("[BackButtonHandler] Instance already exists", this);
            Destroy(this);
            return;
        }
        _pInstance = this;
        _backButtonDisableRequests = new BooleanStateRequests(
            state => _isBackButtonDisabled = state, () => _isBackButtonDisabled, false);
    }

    protected override void OnFrame()
    {
        if (_isBackButtonDisabled || !Input.GetKeyDown(KeyCode.Escape)) return;
        bool isHandled = false;
        _onDeviceBackButtonPressed?.Invoke(ref isHandled);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_pInstance, this)) _pInstance = null;
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        _pInstance = null;
        _onDeviceBackButtonPressed = null;
    }
}
