using System.Collections;
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Rendering;

namespace Dig;

/// <summary>
/// The detect stage: the player sweeps the metal detector about; its pings quicken and its lamps turn from the far
/// colour to the close colour as the player nears the current area. Close by, the brush button shows, and
/// pressing it ends detection.
/// </summary>
public class DigMinigameDetect : DigMinigameBase
{
    private const string DETECTOR_PANEL = "DetectorPanel";
    private const string DETECTOR_BUTTON = "DetectorButton";
    private const string BRUSH_PANEL = "BrushPanel";
    private const string BRUSH_BUTTON = "BrushButton";
    private const string INDICATOR_01 = "Indicator01";
    private const string INDICATOR_02 = "Indicator02";

    /// <summary>Within this far beyond 5 units of the area the brush button shows.</summary>
    public const float ARRIVE_DISTANCE = 1f;
    private const float NEAR_RADIUS = 5f;
    private const float DISTANCE_PER_SECOND = 10f;
    private const float SHORTEST_INTERVAL = 0.1f;
    private const float BEEP_BELOW = 2f;
    private const float FLASH_TIME = 1f;

    /// <summary>Its model has the lamps "Indicator01" (flashes on each ping) and "Indicator02" (only changes colour).</summary>
    [Serialized] internal SceneObject? _detectorPrefab;
    [Serialized] internal DigSite? _digSite;
    [Serialized] internal Color _colorFar = new(1f, 0f, 0f, 1f);
    [Serialized] internal Color _colorClose = new(0f, 1f, 0f, 1f);

    /// <summary>Seconds until the next ping.</summary>
    internal float _beepTimeCurrent;
    internal MeshRenderer? _indicator01;
    internal MeshRenderer? _indicator02;

    // The first lamp's flash fades out by hand: a ping comes every 0.1 s close by, and a tween per ping would make
    // garbage at that rate.
    private float _flashStartAlpha;
    private float _flashElapsed = FLASH_TIME;

    private readonly Action _setStart;
    private readonly Action _complete;
    private Routine? _routine;

    public DigMinigameDetect()
    {
        _setStart = SetStart;
        _complete = Complete;
    }

    /// <summary>Offers the detector button; the brush button, once it shows, ends detection.</summary>
    public override void StartMinigame()
    {
        DigStageHud.Show(DETECTOR_PANEL);
        DigStageHud.Listen(DETECTOR_BUTTON, _setStart);
        DigStageHud.Listen(BRUSH_BUTTON, _complete);
    }

    public void SetStart()
    {
        var detector = Player.Equip(_detectorPrefab);
        _indicator01 = Lamp(detector, INDICATOR_01);
        _indicator02 = Lamp(detector, INDICATOR_02);
        _flashElapsed = FLASH_TIME;
        CameraManager.SwitchToToolCam();
        Player.Hold();
        DigToolSweep.SetBool(DigToolSweep.IS_DIGGING, true);
        StopRoutine(_routine);
        _routine = StartRoutine(Detect());
    }

    // Each lamp gets a material of its own: the template's is shared with every copy of the detector.
    private static MeshRenderer? Lamp(SceneObject? detector, string name)
    {
        if (!detector) return null;
        var child = detector!.Transform.Find(name);
        var renderer = child ? child!.GetComponent<MeshRenderer>() : null;
        if (!renderer) return null;
        if (renderer!.Material) renderer.Material = new Material(renderer.Material!);
        return renderer;
    }

    private IEnumerator Detect()
    {
        DigStageHud.Hide(DETECTOR_PANEL);
        DigStageHud.Clear(DETECTOR_BUTTON);
        var player = Player.GetInstance();
        while (true)
        {
            Flash();
            var area = _digSite ? _digSite!.GetCurrentDigArea() : null;
            if (player && area)
            {
                float d = Vector3.Distance(player!.Transform.Position, area!.Transform.Position);
                float m = MathF.Max(d - NEAR_RADIUS, 0f);
                float interval = MathF.Max(SHORTEST_INTERVAL, m / DISTANCE_PER_SECOND);

                _beepTimeCurrent -= Time.DeltaTime;
                if (_beepTimeCurrent < 0f) Ping(interval);
                // Approaching shortens a pending wait.
                if (_beepTimeCurrent > interval || _beepTimeCurrent < 0f) _beepTimeCurrent = interval;

                if (m < ARRIVE_DISTANCE)
                {
                    DigStageHud.Show(BRUSH_PANEL);
                    Player.SetAlertSpeechBubble(true);
                }
                else
                {
                    DigStageHud.Hide(BRUSH_PANEL);
                    Player.SetAlertSpeechBubble(false);
                }
            }
            yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>One ping: a beep within 25 units, both lamps in the blend from the close to the far colour, a flash of the first.</summary>
    public void Ping(float dist)
    {
        if (dist < BEEP_BELOW) GameFeedback.PlaySound("DetectorBeep", null);
        EndFlash();
        var colour = Color.Lerp(_colorClose, _colorFar, Math.Clamp(dist * 0.5f, 0f, 1f));
        SetColour(_indicator01, colour);
        SetColour(_indicator02, colour);
        if (_indicator01 && _indicator01!.Material)
        {
            _flashStartAlpha = _indicator01.Material!.Color.a;
            _flashElapsed = 0f;
        }
    }

    private static void SetColour(MeshRenderer? lamp, Color colour)
    {
        if (lamp && lamp!.Material) lamp.Material!.Color = colour;
    }

    private void Flash()
    {
        if (_flashElapsed >= FLASH_TIME) return;
        _flashElapsed += Time.DeltaTime;
        SetFlashAlpha(_flashElapsed >= FLASH_TIME ? 0f : _flashStartAlpha * (1f - _flashElapsed / FLASH_TIME));
    }

    private void EndFlash()
    {
        if (_flashElapsed >= FLASH_TIME) return;
        _flashElapsed = FLASH_TIME;
        SetFlashAlpha(0f);
    }

    private void SetFlashAlpha(float alpha)
    {
        if (_indicator01 && _indicator01!.Material) _indicator01.Material!.Color = _indicator01.Material.Color.WithAlpha(alpha);
    }

    /// <summary>The brush button: detection is over and brushing begins.</summary>
    public void Complete()
    {
        AbandonMinigame();
        _onComplete?.Invoke();
    }

    public override void AbandonMinigame()
    {
        DigStageHud.Hide(DETECTOR_PANEL);
        DigStageHud.Hide(BRUSH_PANEL);
        DigStageHud.Clear(DETECTOR_BUTTON);
        DigStageHud.Clear(BRUSH_BUTTON);
        DigToolSweep.SetBool(DigToolSweep.IS_DIGGING, false);
        Player.SetAlertSpeechBubble(false);
        Player.Holster();
        if (_indicator01)
        {
            EndFlash();
            Destroy(_indicator01);
            SetColour(_indicator02, new Color(0f, 0f, 0f, 0f));
        }
        StopRoutine(_routine);
        _routine = null;
    }
}
