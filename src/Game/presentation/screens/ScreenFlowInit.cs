using Pravok.Engine;

/// <summary>
/// A start-up job that shows the screen of the given name in the main flow, unless initial flows are switched off
/// (the scene loader switches them off around a level load). Without a screen facade it never finishes.
/// </summary>
public class ScreenFlowInit : InitialisationObject
{
    [Serialized] internal string _screenName = string.Empty;
    [Serialized] internal bool _doClearHistory;

    private static bool _isDisableAll;
    private static BooleanStateRequests _disableAddRequests = NewRequests();

    /// <summary>Initial flows are off while any requester asks for it.</summary>
    public static bool _pIsDisableAll => _isDisableAll;

    public static void DisableAll(object? requester)
    {
        Log.Info("[ScreenFlowInit] DisableAll: " + requester);
        _disableAddRequests.RequestState(true, requester, BooleanStateRequests.DEFAULT_PRIORITY, true);
    }

    public static void ReenableAll(object? requester)
    {
        Log.Info("[ScreenFlowInit] ReenableAll: " + requester);
        _disableAddRequests.RequestState(false, requester, BooleanStateRequests.DEFAULT_PRIORITY, true);
    }

    public override void startInitialising()
    {
        _currentState = InitialisationState.INITIALISING;
        if (!_isDisableAll)
        {
            var facade = Facades<ScreenFacade>.Instance;
            if (facade == null)
            {
                Log.Error("[ScreenFlowInit] Screen Facade not found!", this);
                return;
            }
            facade.ShowScreen(_screenName, _doClearHistory, true, null);
        }
        _currentState = InitialisationState.FINISHED;
    }

    private static BooleanStateRequests NewRequests() =>
        new(static state => _isDisableAll = state, static () => _isDisableAll, false);

    [StaticReset]
    internal static void ResetStatics()
    {
        _isDisableAll = false;
        _disableAddRequests = NewRequests();
    }
}
