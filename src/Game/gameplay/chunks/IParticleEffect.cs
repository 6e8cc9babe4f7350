/// <summary>A burst of particles played on demand; content puts the engine's particle system behind it.</summary>
public interface IParticleEffect
{
    void Play();
}
