using Pravok.Engine;
using Pravok.Engine.Rendering;

/// <summary>
/// Rates the device once at start-up and, on a weak one, switches to the quality level named for low fidelity;
/// then sets the target frame rate. It joins start-up through an <see cref="InitialisationProxy"/> beside it.
/// Components that ask <see cref="_pIsLowFidelity"/> before the job has run get the device's real answer: the
/// device is scored on that first question.
/// </summary>
public class FidelityFacade : KelvorMonoSingleton<FidelityFacade>, InitialisationProxy.ITarget
{
    public const int LOW_FIDELITY_THRESHOLD_DEFAULT = 750;
    public const int TARGET_FRAME_RATE_DEFAULT = 300;

    private const string LOG_TAG = "[FidelityFacade] ";

    [Serialized] internal int _lowFidelityThreshold = LOW_FIDELITY_THRESHOLD_DEFAULT;
    /// <summary>The quality level for weak devices; empty keeps the level as it is.</summary>
    [Serialized] internal string _lowFidelityQuality = string.Empty;
    [Serialized] internal bool _isApplyFullLoFiQualitySettings;
    [Serialized] internal float _lowFidelityCameraFarClip;
    [Serialized] internal bool _isForceLowFidelity;
    /// <summary>0 or less paces frames to the display.</summary>
    [Serialized] internal int _targetFrameRate = TARGET_FRAME_RATE_DEFAULT;

    internal readonly DeviceAnalyser _deviceAnalyser = new();
    internal int _deviceScore = -1;
    internal InitialisationState _initState;

    public InitialisationState _pInitialisationState
    {
        get => _initState;
        set => _initState = value;
    }

    /// <summary>The device score, -1 until the device was scored.</summary>
    public int _pDeviceScore => _deviceScore;

    public bool _pIsLowFidelity
    {
        get
        {
            if (_isForceLowFidelity) return true;
            if (_deviceScore < 0) ScoreDevice();
            return _deviceScore < _lowFidelityThreshold;
        }
    }

    public void OnStartInitialising()
    {
        _initState = InitialisationState.INITIALISING;
        ScoreDevice();
        if (_pIsLowFidelity && !string.IsNullOrEmpty(_lowFidelityQuality)) ApplyLowFidelityQuality();
        Application.TargetFrameRate = _targetFrameRate;
        int rate = Application.TargetFrameRate;
        Log.Info(LOG_TAG + "Target frame rate: " + rate + (rate <= 0 ? " (the display's rate)" : string.Empty), this);
        _initState = InitialisationState.FINISHED;
    }

    public InitialisationState OnUpdateInitialising() => _initState;

    /// <summary>On a low-fidelity device with a far clip set, pulls the camera's far plane in to it.</summary>
    public void ApplyCameraSettings(Camera? camera)
    {
        if (camera == null || !_pIsLowFidelity || _lowFidelityCameraFarClip <= 0f) return;
        camera!.FarClipPlane = _lowFidelityCameraFarClip;
    }

    private void ScoreDevice()
    {
        _deviceAnalyser.CalculateScores();
        _deviceScore = (int)_deviceAnalyser._pOverallScore;
        Log.Info(LOG_TAG + "Device score: " + _deviceScore, this);
    }

    private void ApplyLowFidelityQuality()
    {
        int index = IndexOfLevel(_lowFidelityQuality);
        if (index < 0)
        {
            Log.Error(LOG_TAG + "Failed to find quality settings: " + _lowFidelityQuality, this);
            return;
        }
        if (index == QualitySettings.CurrentIndex) return;
        if (_isApplyFullLoFiQualitySettings)
            Log.Warning(LOG_TAG + "Changing quality to '" + _lowFidelityQuality + "', including expensive changes", this);
        else
            Log.Info(LOG_TAG + "Changing quality to '" + _lowFidelityQuality + "'", this);
        QualitySettings.SetLevel(index, _isApplyFullLoFiQualitySettings);
    }

    private static int IndexOfLevel(string name)
    {
        var names = QualitySettings.Names;
        for (int i = 0; i < names.Count; i++)
            if (names[i] == name) return i;
        return -1;
    }
}
