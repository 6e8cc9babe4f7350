/*
 * Raises the mining flag on the player's animator at Initialise and lowers it at Finish.
 */
using Pravok.Engine.Animation;

/// <summary>Shows the player mining while installed.</summary>
public class PlayerBehaviourMine : PlayerBehaviourBase
{
    private static readonly int IS_MINING_HASH = Animator.StringToHash("IsMining");

    public override void Initialise(Player? player)
    {
        _player = player;
        if (_player) SetMining(true);
    }

    public override void Finish()
    {
        // Relies on the player stored by Initialise; with none, the flag stays as it was.
        if (_player) SetMining(false);
    }

    private void SetMining(bool mining)
    {
        var animator = _player!._pAnimator;
        if (animator) animator!.SetBool(IS_MINING_HASH, mining);
    }
}
