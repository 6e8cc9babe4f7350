using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Animation;
using Pravok.Engine.Physics;

namespace Dig;

/// <summary>
/// One frame of the brush or the shovel: a sphere cast straight down in front of the player works every cell of
/// the current area under it, keeps the tool's speed up while a cell is in progress (the player slows to half
/// meanwhile) and drives the tool animation. Shared by the brush and dig stages, which differ only in offset,
/// radius, physics layer and animation flag.
/// </summary>
internal static class DigToolSweep
{
    public const float CAST_LENGTH = 10f;
    public const float SPEED_DECAY = 2f;
    public const float SPEED_WORKING = 1.5f;
    public const float SLOW_ABOVE = 0.8f;
    public const float SLOW_MODIFIER = 0.5f;

    public static readonly int DIG_SPEED = Animator.StringToHash("DigSpeed");
    public static readonly int IS_DIGGING = Animator.StringToHash("IsDigging");
    public static readonly int IS_SWEEPING = Animator.StringToHash("IsSweeping");

    private static RaycastHit[] s_hits = new RaycastHit[64];

    /// <summary>Works the cells under the tool; returns the new tool speed.</summary>
    public static float Step(Player player, DigArea? area, float offset, float radius, int mask, int animationFlag, float digSpeed)
    {
        var t = player.Transform;
        var origin = t.Position + t.Forward * offset;
        int count;
        while ((count = Physics.SphereCastNonAlloc(origin, radius, VectorMath.Down, s_hits, CAST_LENGTH, mask,
                   QueryTriggerInteraction.Collide)) == s_hits.Length)
        {
            // A full buffer may have left cells out.
            s_hits = new RaycastHit[s_hits.Length * 2];
        }

        digSpeed -= SPEED_DECAY * Time.DeltaTime;
        for (int i = 0; i < count; i++)
        {
            var cell = s_hits[i].Collider!.GetComponent<DigCell>();
            if (!cell || !area || cell!.GetArea() != area) continue;
            if (cell.Dig()) digSpeed = SPEED_WORKING;
        }
        Array.Clear(s_hits, 0, count);

        player._speedModifier = digSpeed > SLOW_ABOVE ? SLOW_MODIFIER : 1f;
        var animator = player._animator;
        if (animator)
        {
            animator!.SetFloat(DIG_SPEED, digSpeed);
            // Any cell on the layer counts, of any area, brushed or not.
            animator.SetBool(animationFlag, count > 0);
        }
        return digSpeed;
    }

    /// <summary>The tool animation at rest and the player at full speed.</summary>
    public static void Rest(int animationFlag)
    {
        var player = Player.GetInstance();
        if (player) player!._speedModifier = 1f;
        SetFloat(DIG_SPEED, 0f);
        SetBool(animationFlag, false);
    }

    public static void SetBool(int hash, bool value)
    {
        var animator = Player.GetAnimator();
        if (animator) animator!.SetBool(hash, value);
    }

    public static void SetFloat(int hash, float value)
    {
        var animator = Player.GetAnimator();
        if (animator) animator!.SetFloat(hash, value);
    }
}
