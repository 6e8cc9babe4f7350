using System.Collections;
using System.Numerics;
using Dig;
using KelvorEngine.SaveData;
using Pravok.Engine;

/// <summary>
/// The first run's walk through the game's loop: move, dig up a find at the dig site, carry it to a museum slot and
/// place it. While it runs the money is reset to 100, a set of HUD objects is kept hidden, the hall chunk is kept
/// off until a find is in hand, and the player's guide arrow points the way. Placing the find shows the HUD objects
/// again and writes "tutorialComplete"; from then on the tutorial removes itself at start. Quitting earlier starts
/// it over at the next run.
/// </summary>
public class Tutorial : Component
{
    private const string DEBUG_LOG_PREFIX = "[Tutorial] ";
    internal const string SAVE_KEY_COMPLETE = "tutorialComplete";
    private const string MOVEMENT_PANEL = "TutorialMovementPanel";
    private const double TUTORIAL_MONEY = 100;
    private const float MOVE_DISTANCE = 5f;
    private const float ARROW_HIDE_DISTANCE = 9f;
    private const int FIRST_DIG_AREA = 2;

    [Serialized] internal SceneObject?[] _hiddenPanels = Array.Empty<SceneObject?>();
    /// <summary>Switched off at start and never shown.</summary>
    [Serialized] internal SceneObject? _digsiteArrow;
    /// <summary>Points at the museum slot while the player carries the find outside it.</summary>
    [Serialized] internal SceneObject? _itemArrow;
    [Serialized] internal LevelChunk? _unlockChunk;
    [Serialized] internal MuseumSlot? _museumSlot;
    [Serialized] internal DigSite? _digSite;

    /// <summary>Where the player stood when the tutorial started, after its saved position was restored.</summary>
    internal Vector3 _initalPos;

    // The level's wall refresh shows a chunk next to open land; until the find is in hand the hall must stay off.
    private bool _holdChunkOff;

    protected override void OnBeforeFirstFrame()
    {
        _initalPos = PlayerPosition();
        SetActive(_itemArrow, false);
        SetActive(_digsiteArrow, false);
        if (SaveDataFacade.HasKey(SAVE_KEY_COMPLETE))
        {
            Destroy(this);
            return;
        }
        if (!_digSite) Log.Error(DEBUG_LOG_PREFIX + "'" + Name + "' has no dig site; the tutorial cannot get past digging", this);
        if (!_museumSlot) Log.Error(DEBUG_LOG_PREFIX + "'" + Name + "' has no museum slot; the tutorial ends once a find is in hand", this);
        StartRoutine(Steps());
    }

    protected override void OnAfterUpdates()
    {
        if (SaveDataFacade.HasKey(SAVE_KEY_COMPLETE)) return;
        SetAll(_hiddenPanels, false);
        if (_holdChunkOff) SetChunkActive(false);
    }

    private IEnumerator Steps()
    {
        // Set-up.
        _holdChunkOff = true;
        SetChunkActive(false);
        SetAll(_hiddenPanels, false);
        // The currency reads its saved figures as a start-up job; a reset made before that would be overwritten.
        var currency = SceneManager.FindFirst<CurrencyController>(true);
        while (currency && !currency!._pIsFinished) yield return WaitForEndOfFrame.Instance;
        CurrencyController.DeductMoney(CurrencyController._pMoney);
        CurrencyController.AddMoney(TUTORIAL_MONEY);
        // By the end of a frame with a physics step the player has restored its saved position and the site has
        // seen whether the player stands in it.
        float since = Time.FixedTime;
        do yield return WaitForEndOfFrame.Instance;
        while (Time.FixedTime <= since);
        _initalPos = PlayerPosition();

        // Movement.
        if (!PlayerInSite())
        {
            DigStageHud.Show(MOVEMENT_PANEL);
            while (Vector3.Distance(PlayerPosition(), _initalPos) < MOVE_DISTANCE) yield return WaitForEndOfFrame.Instance;
            DigStageHud.Hide(MOVEMENT_PANEL);
        }

        // Dig. Outside the site the hands are not looked at: a find is only noticed once the player is in it.
        while (!HoldsItem())
        {
            if (PlayerInSite())
            {
                var area = Area(_digSite!.GetCurrentDigAreaIndex());
                var arrow = Player.GetArrow();
                if (arrow)
                {
                    arrow!.SetTarget(area);
                    if (area && Vector3.Distance(PlayerPosition(), area!.Position) > ARROW_HIDE_DISTANCE) arrow.Show();
                    else arrow.Hide();
                }
                SetAll(_hiddenPanels, false);
                yield return WaitForEndOfFrame.Instance;
                continue;
            }
            while (!PlayerInSite())
            {
                var arrow = Player.GetArrow();
                if (arrow)
                {
                    arrow!.SetTarget(Area(FIRST_DIG_AREA));
                    arrow.Show();
                }
                yield return WaitForEndOfFrame.Instance;
            }
        }

        // Carry.
        _holdChunkOff = false;
        OpenChunk();
        var guide = Player.GetArrow();
        if (guide)
        {
            guide!.Show();
            guide.SetTarget(_museumSlot ? _museumSlot!.Transform : null);
        }

        // Place.
        while (_museumSlot && !_museumSlot!._itemData)
        {
            SetActive(_itemArrow, !_museumSlot._containsPlayer);
            SetAll(_hiddenPanels, false);
            yield return WaitForEndOfFrame.Instance;
        }

        // End. The item arrow goes too: a find placed from outside the slot's area would leave it pointing for good.
        SetAll(_hiddenPanels, true);
        SetActive(_itemArrow, false);
        var last = Player.GetArrow();
        if (last) last!.Hide();
        SaveDataFacade.SetBool(SAVE_KEY_COMPLETE, true);
    }

    // The level collects only the chunks that are on when it starts. A hall switched off before then is handed to
    // it here, initialised with its price and any payment saved in an earlier run, so it is bought like the others.
    private void OpenChunk()
    {
        var chunk = _unlockChunk;
        if (!chunk) return;
        chunk!.SceneObject.SetActive(true);
        var known = LevelController._levelChunks;
        if (known is not null && Array.IndexOf(known, chunk) < 0)
        {
            chunk.Initialise();
            LevelController.AddLevelChunk(chunk);
        }
        LevelController.UpdateAllChunkBounds();
    }

    private void SetChunkActive(bool on)
    {
        if (_unlockChunk) _unlockChunk!.SceneObject.SetActive(on);
    }

    private Transform? Area(int index)
    {
        var areas = _digSite ? _digSite!.digAreas : null;
        if (areas is null || index < 0 || index >= areas.Length) return null;
        var area = areas[index];
        return area ? area!.Transform : null;
    }

    private bool PlayerInSite() => _digSite && _digSite!._containsPlayer;

    private Vector3 PlayerPosition()
    {
        var player = Player.GetTransform();
        return player ? player!.Position : _initalPos;
    }

    private static bool HoldsItem()
    {
        var storage = Player.GetInventoryStorage();
        return storage && storage!.Peek(0).stack > 0;
    }

    private static void SetActive(SceneObject? obj, bool on)
    {
        if (obj) obj!.SetActive(on);
    }

    private static void SetAll(SceneObject?[] objects, bool on)
    {
        for (int i = 0; i < objects.Length; i++) SetActive(objects[i], on);
    }
}
