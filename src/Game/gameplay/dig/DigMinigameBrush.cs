using System.Collections;
using Pravok.Engine;

namespace Dig;

/// <summary>
/// The brush stage: the player sweeps the current area's tufts away with the brush; it ends by itself in the frame
/// the last tuft goes, showing the fence.
/// </summary>
public class DigMinigameBrush : DigMinigameBase
{
    private const string PANEL = "BrushPanel";
    private const string BUTTON = "BrushButton";

    public const float DIG_RADIUS = 2f;
    public const float DIG_OFFSET = 1f;

    [Serialized] internal SceneObject? _brushPrefab;
    [Serialized] internal DigSite? _digSite;
    /// <summary>Kept between runs; no lower bound.</summary>
    [Serialized] internal float _digSpeed = 1f;

    private readonly Action _setStart;
    private Routine? _routine;

    public DigMinigameBrush() => _setStart = SetStart;

    /// <summary>Offers the brush button.</summary>
    public override void StartMinigame()
    {
        DigStageHud.Show(PANEL);
        DigStageHud.Listen(BUTTON, _setStart);
    }

    public void StartMinigameImmediate() => SetStart();

    /// <summary>
    /// Brush in hand, sweeping, tufts outlined, then the routine: set up first, because the routine's first step
    /// may already find the area brushed and end the stage.
    /// </summary>
    public void SetStart()
    {
        CameraManager.SwitchToToolCam();
        DigToolSweep.SetBool(DigToolSweep.IS_SWEEPING, true);
        DigToolSweep.SetFloat(DigToolSweep.DIG_SPEED, 0f);
        Player.Equip(_brushPrefab);
        Player.Hold();
        var area = CurrentArea();
        if (area) area!.OutlineBrushable(true);
        StopRoutine(_routine);
        _routine = StartRoutine(Brush());
    }

    private DigArea? CurrentArea() => _digSite ? _digSite!.GetCurrentDigArea() : null;

    private IEnumerator Brush()
    {
        DigStageHud.Hide(PANEL);
        DigStageHud.Clear(BUTTON);
        var player = Player.GetInstance();
        while (true)
        {
            var area = CurrentArea();
            if (area && area!.IsFinishedBrushable())
            {
                area.ShowFence();
                AbandonMinigame();
                _onComplete?.Invoke();
                yield break;
            }
            if (player)
                _digSpeed = DigToolSweep.Step(player!, area, DIG_OFFSET, DIG_RADIUS, GameLayers.BRUSH_CELL_MASK, DigToolSweep.IS_SWEEPING, _digSpeed);
            yield return WaitForEndOfFrame.Instance;
        }
    }

    public override void AbandonMinigame()
    {
        DigStageHud.Hide(PANEL);
        DigStageHud.Clear(BUTTON);
        Player.Holster();
        DigToolSweep.Rest(DigToolSweep.IS_SWEEPING);
        Log.Info("Abandoned Brush");
        var area = CurrentArea();
        if (area) area!.OutlineBrushable(false);
        StopRoutine(_routine);
        _routine = null;
    }
}
