using System.Collections;
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.UI;

/// <summary>
/// A museum visitor: it walks in through an entrance, then visits once, in random order, every slot that was
/// unlocked when it got there, strolling along the exhibit path between them; it looks at each slot for a while,
/// pays the exhibit's money value when the slot is filled, shows a mood icon now and then, and finally walks out
/// and is gone. It keeps no saved state.
/// </summary>
public class Visitor : Component
{
    private const string DEBUG_LOG_PREFIX = "[Visitor] ";
    private const float COIN_HEIGHT = 4f;
    private const float COIN_LIFETIME = 1f;
    private const float TURN_RATE = 4f;

    private static readonly WaitForSeconds s_emojiWait = new(1f);

    [Serialized] internal MovementAI? _movementAi;
    /// <summary>Range of every wait and look time in a visit, seconds.</summary>
    [Serialized] internal float _attentionTimerMin = 5f;
    [Serialized] internal float _attentionTimerMax = 20f;
    [Serialized] internal float _interestTimerMin = 5f;
    [Serialized] internal float _interestTimerMax = 20f;
    [Serialized] internal float _traverseDistMin = 3f;
    [Serialized] internal float _traverseDistMax = 6f;
    /// <summary>Shown above the visitor when it pays.</summary>
    [Serialized] internal SceneObject? _coinVfx;
    [Serialized] internal SpeechBubble? _speechBubble;
    [Serialized] internal List<Sprite?> _happyEmoji = new();
    [Serialized] internal List<Sprite?> _sadEmoji = new();
    [Serialized] internal List<Sprite?> _wanderingEmoji = new();
    /// <summary>Chance that a mood icon shows when there is occasion for one.</summary>
    [Serialized] internal float _emojiChance = 0.2f;

    internal float _interestTimer;
    internal SimplePath? path;
    internal Museum? museum;

    public void Init(Museum museum)
    {
        this.museum = museum;
        path = museum ? museum.GetExhibitPath() : null;
        StartRoutine(RunVisit());
    }

    public float GetAttentionTimer() => RandomSource.Shared.Range(_attentionTimerMin, _attentionTimerMax);

    public float GetInterestTimer() => RandomSource.Shared.Range(_interestTimerMin, _interestTimerMax);

    public float GetTraverseDist() => RandomSource.Shared.Range(_traverseDistMin, _traverseDistMax);

    private bool Arrived() => !_movementAi || _movementAi!._hasReachedDestination;

    /// <summary>
    /// The visit. A destination the walker refuses (a point off the walkable surface, or one asked for while it
    /// crosses a link) is asked again the next frame with a new draw, so a visitor never stands waiting for good.
    /// </summary>
    public IEnumerator RunVisit()
    {
        var ai = _movementAi;
        var hall = museum;
        if (!ai || !hall)
        {
            Log.Error(DEBUG_LOG_PREFIX + "'" + Name + "' has " + (ai ? "no museum" : "no MovementAI") + "; it leaves at once", this);
            Destroy(SceneObject);
            yield break;
        }

        while (!ai!.SetDestination(hall!.GetEntrancePoint())) yield return null;
        while (!Arrived()) yield return WaitForEndOfFrame.Instance;

        var slots = hall.GetAvailableMuseumSlots();
        var random = RandomSource.Shared;
        while (slots.Count > 0)
        {
            while (!ai.SetDestination(StrollPoint(hall))) yield return null;
            while (!Arrived()) yield return WaitForEndOfFrame.Instance;

            StartRoutine(EmojiWander());
            yield return new WaitForSeconds(GetAttentionTimer());

            int pick = random.Range(0, slots.Count);
            var slot = slots[pick];
            slots.RemoveAt(pick);
            if (!slot) continue;

            while (slot && !ai.SetDestination(slot.GetLookPoint())) yield return null;
            while (!Arrived()) yield return WaitForEndOfFrame.Instance;
            if (!slot) continue;

            float look = GetAttentionTimer();
            while (look > 0f && slot)
            {
                look -= Time.DeltaTime;
                LookAt(slot.Transform.Position);
                yield return null;
            }
            if (!slot) continue;

            if (slot.GetItemData())
            {
                Pay(slot.GetCash());
                StartRoutine(EmojiPositive());
            }
            else
            {
                StartRoutine(EmojiNegative());
            }
            yield return new WaitForSeconds(GetAttentionTimer());
        }

        while (!ai.SetDestination(hall ? hall.GetDespawnPoint() : Transform.Position)) yield return null;
        while (!Arrived()) yield return WaitForEndOfFrame.Instance;
        Destroy(SceneObject);
    }

    private Vector3 StrollPoint(Museum hall)
    {
        var route = path ? path : hall.GetExhibitPath();
        if (!route) return hall.GetEntrancePoint();
        return route!.GetRandomPoint(hall.GetPathWidth());
    }

    private void Pay(double cash)
    {
        if (_coinVfx)
        {
            var coins = Instantiate(_coinVfx!, Transform.Position + VectorMath.Up * COIN_HEIGHT, _coinVfx!.Transform.Rotation);
            Destroy(coins, COIN_LIFETIME);
        }
        CurrencyController.AddMoney(cash);
    }

    /// <summary>Turns a little towards <paramref name="pos"/>: a frame's share of the way.</summary>
    public void LookAt(Vector3 pos)
    {
        var towards = VectorMath.SafeNormalize(pos - Transform.Position);
        if (towards == Vector3.Zero) return;
        var target = VectorMath.LookRotation(towards, VectorMath.Up);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, target, MathF.Min(TURN_RATE * Time.DeltaTime, 1f));
    }

    public IEnumerator EmojiPositive() => Emoji(_happyEmoji);

    public IEnumerator EmojiNegative() => Emoji(_sadEmoji);

    public IEnumerator EmojiWander() => Emoji(_wanderingEmoji);

    private IEnumerator Emoji(List<Sprite?> icons)
    {
        if (icons.Count == 0) yield break;
        var random = RandomSource.Shared;
        if (random.Value > _emojiChance) yield break;
        var icon = icons[random.Range(0, icons.Count)];
        if (_speechBubble) _speechBubble!.ShowSprite(icon);
        yield return s_emojiWait;
        if (_speechBubble) _speechBubble!.Hide();
    }
}
