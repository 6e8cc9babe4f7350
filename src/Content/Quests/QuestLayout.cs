using System.Numerics;
using Pravok.Content.World;

namespace Pravok.Content.Quests;

/// <summary>
/// Where the quest givers stand and how far they reach. The Mayor waits in the village near its side towards the
/// start, so the player meets him on coming in; the Collector in the meadow's corner nearest the hall. Each giver
/// notices the player within <see cref="AttentionRadius"/> (his bubble shows the request) and offers the hand-in
/// within <see cref="InteractRadius"/>; the two givers stand far enough apart that no zone of one touches a zone of
/// the other. Positions are offsets from the centre of the giver's chunk.
/// </summary>
public static class QuestLayout
{
    public const string MayorLineId = "mayor";
    public const string CollectorLineId = "collector";

    public const float AttentionRadius = 6f;
    public const float InteractRadius = 2.5f;

    /// <summary>Real seconds before a new game's first quest, and between a completion and the next quest.</summary>
    public const float StartDelay = 2f, NextQuestDelay = 3f;

    public static readonly (int X, int Z) VillageCell = (-1, 0);
    public static readonly (int X, int Z) MeadowCell = (1, -1);

    public static readonly Vector3 MayorOffset = new(3.4f, 0f, 2.6f);
    public static readonly Vector3 CollectorOffset = new(-2.6f, 0f, 2.4f);

    /// <summary>How much of the walkable ground a standing giver takes.</summary>
    public const float GiverObstacleRadius = 0.5f;

    /// <summary>Height of the speech bubble's tail and of the "!" over a giver's feet.</summary>
    public const float BubbleHeight = 2.75f, IndicatorHeight = 3.1f;

    public static Vector3 Centre((int X, int Z) cell) => new(ChunkPlan.Size * cell.X, 0f, ChunkPlan.Size * cell.Z);

    public static Vector3 MayorPosition => Centre(VillageCell) + MayorOffset;

    public static Vector3 CollectorPosition => Centre(MeadowCell) + CollectorOffset;
}
