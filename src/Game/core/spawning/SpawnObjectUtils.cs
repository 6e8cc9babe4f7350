using Pravok.Engine;

namespace KelvorEngine;

/// <summary>Lets a spawned object take itself away through the spawner that placed it.</summary>
public static class SpawnObjectUtils
{
    public const string LOG_TAG = "[SpawnObjectUtils] ";

    /// <summary>Despawns the object through its current spawner; an object that is not spawned is left alone, with a warning.</summary>
    public static void Despawn(ObjectSpawner.ISpawnObject? spawnObject)
    {
        if (spawnObject is null) return;
        var spawner = spawnObject._pSpawner;
        if (!spawner)
        {
            var obj = EngineObject.IsAlive(spawnObject) ? spawnObject._pGameObject : null;
            Log.Warning(LOG_TAG + "Cannot despawn '" + (obj?.Name ?? spawnObject.ToString()) + "': it is not spawned", obj);
            return;
        }
        spawner!.DespawnObject(spawnObject._pGameObject);
    }
}
