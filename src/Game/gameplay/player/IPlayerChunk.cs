/// <summary>
/// What the player needs of a level chunk: its purchase collider answers the player's forward ray, and its trigger
/// reports the player's entry through <see cref="Player.OnEnterChunk"/>.
/// </summary>
public interface IPlayerChunk
{
    /// <summary>The chunk's object name.</summary>
    string Name { get; }

    bool _pIsUnLocked { get; }

    /// <summary>One purchase step at the player's growing buy speed.</summary>
    bool Buy(float speed);

    /// <summary>The player's interaction animation reached its moment inside this chunk.</summary>
    void OnPlayerInteract();
}
