/// <summary>Registers every spawn behaviour the sound facade can be asked for.</summary>
public static class SoundSpawnBehaviourRegistrar
{
    public static void Register()
    {
        SoundSpawnBehaviourBase.Register();
        SoundSpawnBehaviourRetrigger.Register();
        SoundSpawnBehaviourIncreaseExistingVolume.Register();
        SoundSpawnBehaviourIncreasePitch.Register();
    }
}
