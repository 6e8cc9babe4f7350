using KelvorEngine;
using Pravok.Engine;

/// <summary>
/// Changes a flow's screen in two stages. OUT: the out screen and those of its layers that the in screen does not
/// carry exit; each holds the stage open until its soft exit. IN: the in screen and its layers that are not kept
/// show; when every show has completed the completion runs. Kept layers (carried by both screens) stay on screen
/// throughout. An OUT stage can be retargeted (<see cref="Modify(ScreenBase)"/>), an IN stage cancelled.
/// </summary>
public class ScreenTransition : IScreenTransitionManager
{
    public enum EStage
    {
        NULL = 0,
        OUT = 1,
        IN = 2,
    }

    private ScreenFlow? _screenFlow;
    private ScreenBase? _screenOut;
    private ScreenBase? _screenIn;
    private readonly List<ScreenBase> _keepLayers = new();
    private readonly List<ScreenBase> _previousKeepLayers = new();
    private Action? _onComplete;
    private EStage _currStage;
    private JobCounter? _currJobs;
    // Grows with every reset and cancel, so the end of a stage that was given up cannot end a later one.
    private int _run;

    private readonly Action<ScreenBase, Action> _showInFlow;
    private readonly Predicate<ScreenBase> _isNotKept;
    private readonly Action<ScreenBase> _cancelShow;

    public ScreenTransition()
    {
        _showInFlow = (screen, done) => screen.ShowScreen(_screenFlow, true, done);
        _isNotKept = layer => !_keepLayers.Contains(layer);
        // A screen that failed to come in because another flow shows it belongs to that flow: leave it there.
        _cancelShow = screen =>
        {
            if (ReferenceEquals(screen._pScreenFlow, _screenFlow)) screen.CancelShowScreen();
        };
    }

    public EStage _pCurrentStage => _currStage;

    public ScreenBase? _pScreenOut => _screenOut;

    public ScreenBase? _pScreenIn => _screenIn;

    /// <summary>The out screen during OUT, the in screen during IN, else none.</summary>
    public ScreenBase? _pCurrentScreen => _currStage switch
    {
        EStage.OUT => _screenOut,
        EStage.IN => _screenIn,
        _ => null,
    };

    /// <summary>A change away from <paramref name="screenOut"/>, which must be shown in its flow.</summary>
    public void Init(ScreenBase? screenOut, ScreenBase? screenIn, Action? onComplete)
    {
        Reset();
        if (screenOut == null)
        {
            Log.Error("[ScreenTransition] Null screenOut");
            return;
        }
        _screenIn = screenIn;
        _screenFlow = screenOut._pScreenFlow;
        _screenOut = screenOut;
        FindPersistantLayers();
        _onComplete = onComplete;
        BeginStageOut();
    }

    /// <summary>A change into a flow that shows nothing: the IN stage only.</summary>
    public void Init(ScreenFlow? screenFlow, ScreenBase? screenIn, Action? onComplete)
    {
        Reset();
        _screenFlow = screenFlow;
        _screenIn = screenIn;
        _onComplete = onComplete;
        BeginStageIn();
    }

    public void Modify(ScreenBase? screenIn, Action? onComplete)
    {
        if (_currStage != EStage.OUT)
        {
            Log.Error("[ScreenTransition] Can only modify transition in OUT stage!");
            return;
        }
        _onComplete = onComplete;
        ModifyScreenIn(screenIn);
    }

    public void Modify(ScreenBase? screenIn)
    {
        if (_currStage != EStage.OUT)
        {
            Log.Error("[ScreenTransition] Can only modify transition in OUT stage!");
            return;
        }
        ModifyScreenIn(screenIn);
    }

    public void Modify(Action? onComplete) => _onComplete = onComplete;

    public void ModifyOnComplete(Action? onComplete) => _onComplete = onComplete;

    public void Cancel()
    {
        if (_currStage != EStage.IN)
        {
            Log.Error("[ScreenTransition] Can only cancel transition in IN stage!");
            return;
        }
        CancelStageIn();
    }

    public void Reset()
    {
        _run++;
        _screenFlow = null;
        _screenOut = null;
        _screenIn = null;
        _keepLayers.Clear();
        _onComplete = null;
        _currStage = EStage.NULL;
        _currJobs = null;
    }

    // ---- IScreenTransitionManager ----

    public void BeginExitScreenJob() { }

    public void EndExitScreenJob() { }

    public void BeginBlockNextScreenJob()
    {
        if (_currStage != EStage.OUT || _currJobs is null)
        {
            Log.Error("[ScreenTransition] Unexpected stage: " + _currStage);
            return;
        }
        _currJobs.BeginJob();
    }

    public void EndBlockNextScreenJob()
    {
        if (_currStage != EStage.OUT || _currJobs is null)
        {
            Log.Error("[ScreenTransition] Unexpected stage: " + _currStage);
            return;
        }
        _currJobs.EndJob();
    }

    // ---- Stages ----

    private void FindPersistantLayers()
    {
        _keepLayers.Clear();
        if (_screenIn == null || _screenOut == null) return;
        var outLayers = _screenOut._pLayers;
        var inLayers = _screenIn._pLayers;
        if (outLayers is null || inLayers is null) return;
        for (int i = 0; i < outLayers.Count; i++)
        {
            var layer = outLayers[i];
            if (layer != null && inLayers.Contains(layer)) _keepLayers.Add(layer);
        }
    }

    private void BeginStageOut()
    {
        _currStage = EStage.OUT;
        if (_screenOut == null)
        {
            _currStage = EStage.NULL;
            _currJobs = null;
            BeginStageIn();
            return;
        }
        int run = _run;
        var jobs = new JobCounter(() =>
        {
            if (run == _run && _currStage == EStage.OUT) EndStageOut();
        });
        _currJobs = jobs;
        jobs.BeginJob();
        var screenOut = _screenOut;
        screenOut.ExitScreen(true, false);
        var layers = screenOut._pLayers;
        if (layers is not null)
        {
            for (int i = 0; i < layers.Count; i++)
            {
                var layer = layers[i];
                if (layer != null && !_keepLayers.Contains(layer)) layer.ExitScreen(true, false);
            }
        }
        jobs.EndJob();
    }

    private void EndStageOut()
    {
        _currStage = EStage.NULL;
        _currJobs = null;
        BeginStageIn();
    }

    private void BeginStageIn()
    {
        _currStage = EStage.IN;
        if (_screenIn == null)
        {
            FinishStageIn();
            return;
        }
        // A layer can only stay on screen if it is on screen: one that has gone or is still going (it was
        // exiting before a retarget brought it back) is shown again like any other.
        for (int i = _keepLayers.Count - 1; i >= 0; i--)
        {
            var layer = _keepLayers[i];
            if (!layer._pIsShowing || layer._pCurrentTweenType == ScreenBase.ScreenTweenType.TweenOut) _keepLayers.RemoveAt(i);
        }
        int run = _run;
        var jobs = _screenIn.ForEachLayerAsync(true, _showInFlow, () =>
        {
            if (run == _run && _currStage == EStage.IN) FinishStageIn();
        }, _isNotKept);
        // Every show may have completed inside the call, and its completion may have begun another change.
        if (run == _run && _currStage == EStage.IN) _currJobs = jobs;
    }

    private void FinishStageIn()
    {
        var onComplete = _onComplete;
        _currStage = EStage.NULL;
        _currJobs = null;
        onComplete?.Invoke();
    }

    private void ModifyScreenIn(ScreenBase? screenIn)
    {
        _screenIn = screenIn;
        _previousKeepLayers.Clear();
        _previousKeepLayers.AddRange(_keepLayers);
        FindPersistantLayers();
        for (int i = 0; i < _previousKeepLayers.Count; i++)
        {
            var layer = _previousKeepLayers[i];
            // Its block-next job joins the running OUT stage.
            if (layer != null && !_keepLayers.Contains(layer)) layer.ExitScreen(true, false);
        }
        _previousKeepLayers.Clear();
    }

    private void CancelStageIn()
    {
        if (_screenIn != null) _screenIn.ForEachLayer(true, _cancelShow, _isNotKept);
        _run++;
        _onComplete = null;
        _currStage = EStage.NULL;
        _currJobs = null;
    }
}
