using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Content.Screens;

/// <summary>
/// The first screen: the game's name over the yard and "Tap to start". A tap anywhere takes the title away and
/// leaves the world in view; the back key has nowhere to go back to from here.
/// </summary>
public sealed class ScreenTitle : ScreenBase<ScreenTitle>
{
    private const string LOG_TAG = "[ScreenTitle] ";

    [Serialized] internal Button? _startButton;

    private Action? _onStart;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (_startButton == null) return;
        _onStart = OnTapToStart;
        _startButton.OnClick.AddListener(_onStart);
    }

    protected override void OnDestroyed()
    {
        if (_startButton != null && _onStart is not null) _startButton.OnClick.RemoveListener(_onStart);
    }

    /// <summary>Leaves the title for the game screen (or for no screen, before one is registered) once the title is
    /// fully in; a tap during a tween is ignored.</summary>
    public void OnTapToStart()
    {
        if (!_pIsShowing || _pIsTweening || _pScreenFlow is null) return;
        Log.Info(LOG_TAG + "Start");
        var game = ScreenGame._pInstance;
        if (game != null) _pScreenFlow.ShowScreen(game, true, false, null);
        else _pScreenFlow.ShowNoScreen(false, true, null);
    }

    protected override void OnDeviceBackButtonPressed(ref bool isHandled)
    {
        Log.Info(LOG_TAG + "Back key: nothing to go back to");
        isHandled = true;
    }
}
