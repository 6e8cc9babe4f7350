using Pravok.Engine;

/// <summary>A pluggable player behaviour: initialised with the player, updated every frame while installed, then finished.</summary>
public class PlayerBehaviourBase : DataAsset
{
    protected Player? _player;

    public virtual void Initialise(Player? player) => _player = player;

    public virtual void Update()
    {
    }

    public virtual void Finish()
    {
    }
}
