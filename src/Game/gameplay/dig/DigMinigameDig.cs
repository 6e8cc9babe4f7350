using System.Collections;
using Pravok.Engine;

namespace Dig;

/// <summary>
/// The dig stage: the player digs the current area's pit with the shovel; it ends by itself one frame after enough
/// cells of the bottom layer are gone.
/// </summary>
public class DigMinigameDig : DigMinigameBase
{
    private const string PANEL = "DigPanel";
    private const string BUTTON = "DigButton";

    public const float DIG_RADIUS = 1f;
    public const float DIG_OFFSET = 2f;

    [Serialized] internal SceneObject? _shovelPrefab;
    [Serialized] internal DigSite? _digSite;
    /// <summary>Kept between runs; no lower bound.</summary>
    [Serialized] internal float _digSpeed = 1f;

    private readonly Action _setStart;
    private Routine? _routine;

    public DigMinigameDig() => _setStart = SetStart;

    /// <summary>Offers the dig button.</summary>
    public override void StartMinigame()
    {
        DigStageHud.Show(PANEL);
        DigStageHud.Listen(BUTTON, _setStart);
    }

    /// <summary>The real cells shown and the shovel in hand, then the routine.</summary>
    public void SetStart()
    {
        CameraManager.SwitchToToolCam();
        var area = CurrentArea();
        if (area) area!.SetAsDigArea();
        DigToolSweep.SetFloat(DigToolSweep.DIG_SPEED, 0f);
        Player.Equip(_shovelPrefab);
        Player.Hold();
        StopRoutine(_routine);
        _routine = StartRoutine(Dig());
    }

    private DigArea? CurrentArea() => _digSite ? _digSite!.GetCurrentDigArea() : null;

    private IEnumerator Dig()
    {
        DigStageHud.Hide(PANEL);
        DigStageHud.Clear(BUTTON);
        var player = Player.GetInstance();
        while (true)
        {
            var area = CurrentArea();
            if (area && area!.IsFinishedDiggable())
            {
                // The last cell's effect gets its frame before the stage tidies up.
                yield return WaitForEndOfFrame.Instance;
                AbandonMinigame();
                _onComplete?.Invoke();
                yield break;
            }
            if (player)
                _digSpeed = DigToolSweep.Step(player!, area, DIG_OFFSET, DIG_RADIUS, GameLayers.DIG_CELL_MASK, DigToolSweep.IS_DIGGING, _digSpeed);
            yield return WaitForEndOfFrame.Instance;
        }
    }

    public override void AbandonMinigame()
    {
        DigStageHud.Hide(PANEL);
        DigStageHud.Clear(BUTTON);
        Player.Holster();
        DigToolSweep.Rest(DigToolSweep.IS_DIGGING);
        Log.Info("Abandoned Dig");
        StopRoutine(_routine);
        _routine = null;
    }
}
