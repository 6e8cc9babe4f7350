using Pravok.Content.MuseumHall;
using Pravok.Content.Village;
using Quests;

namespace Pravok.Content.Quests;

/// <summary>
/// The quests in the built world: the two lines, the Mayor in the village with the villager of his line, and the
/// Collector in the meadow. The Mayor's second quest reveals the museum's East Wing.
/// </summary>
public static class QuestWorldBuilder
{
    public const string MayorName = "Mayor";
    public const string CollectorName = "Collector";

    public static (QuestGiver Mayor, QuestGiver Collector) Build(IReadOnlyDictionary<(int X, int Z), LevelChunk> chunks)
    {
        ArgumentNullException.ThrowIfNull(chunks);
        var hall = chunks[MuseumLayout.HallCell].GetUnlockGameObject()!;
        var eastWing = hall.Transform.Find(MuseumHallBuilder.EastWingName)?.SceneObject
            ?? throw new InvalidOperationException("The museum hall has no \"" + MuseumHallBuilder.EastWingName + "\".");
        var (mayorLine, collectorLine) = QuestLineBuilder.Build(cell => chunks[cell], eastWing);

        var village = chunks[QuestLayout.VillageCell];
        var meadow = chunks[QuestLayout.MeadowCell];
        var mayor = QuestGiverBuilder.Build(village.GetUnlockGameObject()!, MayorName, QuestLayout.MayorOffset, mayorLine, village,
            VillagePalette.MayorCoat, CharacterFigure.Hat.Top);
        var collector = QuestGiverBuilder.Build(meadow.GetUnlockGameObject()!, CollectorName, QuestLayout.CollectorOffset, collectorLine, meadow,
            VillagePalette.CollectorCoat, CharacterFigure.Hat.Cap);
        VillageBuilder.BuildVillager(village.GetUnlockGameObject()!, village, mayorLine);
        return (mayor, collector);
    }
}
