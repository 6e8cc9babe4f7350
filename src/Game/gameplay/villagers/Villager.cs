using System.Collections;
using System.Numerics;
using Pravok.Engine;
using Quests;

/// <summary>
/// A character that strolls about a chunk: to random points of a square around the chunk's centre, with pauses in
/// between. Before its quest line has started it keeps to the chunk whose unlocking brings it (and lives in that
/// chunk's content), afterwards to its home chunk. Whoever holds its attention (the scene's relay on its attention
/// area reports the player) stops it, and it turns to face them. It keeps no saved state.
/// </summary>
public class Villager : Component
{
    private const int DESTINATION_ATTEMPTS = 6;
    private const float TURN_RATE = 4f;

    [Serialized] internal LevelChunk? _unlockSquare;
    [Serialized] internal LevelChunk? _homeSquare;
    /// <summary>Half the side of the square of destinations.</summary>
    [Serialized] internal float _wanderDistance = 10f;
    [Serialized] internal float _idleTimeMin = 2f;
    [Serialized] internal float _idleTimeMax = 12f;
    [Serialized] internal MovementAI? _movementAI;
    [Serialized] internal QuestLine? _questLine;
    /// <summary>Stands still at its start position.</summary>
    [Serialized] internal bool _disableWander;

    internal SceneObject? attentionObject;
    internal Vector3 _initalPosition;

    protected override void OnCreated()
    {
        _initalPosition = Transform.Position;
        var content = _unlockSquare ? _unlockSquare!.GetUnlockGameObject() : null;
        if (content) Transform.SetParent(content!.Transform, true);
    }

    // Routines stop when the object is switched off with its chunk's content, so each enabling starts one afresh.
    protected override void OnEnabled()
    {
        if (!_disableWander && IsActiveAndEnabled) StartRoutine(Wander());
    }

    // Pauses are counted down frame by frame rather than with a new wait object, so the walk costs nothing.
    private IEnumerator Wander()
    {
        while (true)
        {
            if (!attentionObject)
            {
                var square = ChooseSquare();
                if (!square) yield break;

                var mover = _movementAI;
                bool accepted = false;
                for (int i = 0; i < DESTINATION_ATTEMPTS && !accepted && mover; i++)
                    accepted = mover!.SetDestination(RandomPointOf(square!));

                while (!attentionObject && accepted && mover && !mover!.HasReachedDestination() && !mover.IsStopped())
                    yield return WaitForEndOfFrame.Instance;
            }

            float idle = RandomSource.Shared.Range(_idleTimeMin, _idleTimeMax);
            while (idle > 0f)
            {
                yield return null;
                idle -= Time.DeltaTime;
            }
        }
    }

    // A villager without a quest line counts as one whose line has not started.
    private LevelChunk? ChooseSquare()
    {
        int quest = _questLine ? _questLine!.GetQuestNumber() : 0;
        var square = quest <= 0 ? _unlockSquare : _homeSquare;
        return square ? square : null;
    }

    private Vector3 RandomPointOf(LevelChunk square)
    {
        var random = RandomSource.Shared;
        float x = random.Range(-_wanderDistance, _wanderDistance);
        float z = random.Range(-_wanderDistance, _wanderDistance);
        return square._pPosition + new Vector3(x, 0f, z);
    }

    protected override void OnFrame()
    {
        if (_disableWander) Transform.Position = _initalPosition;
        var other = attentionObject;
        if (!other) return;
        bool halted = _movementAI && _movementAI!.Enabled && _movementAI.IsStopped();
        if (halted || _disableWander) Face(other!.Transform.Position);
    }

    private void Face(Vector3 point)
    {
        var towards = VectorMath.SafeNormalize(point - Transform.Position);
        if (towards == Vector3.Zero) return;
        var look = VectorMath.LookRotation(towards, VectorMath.Up);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, MathF.Min(TURN_RATE * Time.DeltaTime, 1f));
    }

    private void OnAttentionEnter(SceneObject other)
    {
        attentionObject = other;
        if (_movementAI && _movementAI!.Enabled) _movementAI.Stop();
    }

    // Staying in the attention area changes nothing, so "OnAttentionStay" has no receiver here.

    private void OnAttentionExit(SceneObject other)
    {
        _ = other;
        attentionObject = null;
        Log.Info("Left attention");
    }
}
