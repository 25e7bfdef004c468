namespace KeltraEngine;

public static class SpawnObjectUtils
{
    /// <summary>Asks the spawner that spawned the object to despawn it; nothing for an object no spawner holds.</summary>
    public static void Despawn(ObjectSpawner.ISpawnObject? spawnObject)
    {
        if (spawnObject?._pSpawner is { } spawner) spawner.DespawnObject(spawnObject._pGameObject);
    }
}
