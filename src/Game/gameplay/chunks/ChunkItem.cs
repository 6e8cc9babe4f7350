using Pravok.Engine;

/// <summary>A prop of a level chunk: it glows while the player is inside the chunk and reacts to the player's interaction.</summary>
public abstract class ChunkItem : Component
{
    [Serialized] internal IParticleEffect? _interactPfx;
    [Serialized] internal IOutlineHighlight? _outline;

    protected override void OnCreated()
    {
        if (!EngineObject.IsAlive(_outline)) _outline = GetComponent<IOutlineHighlight>();
        if (!EngineObject.IsAlive(_outline)) return;
        _outline!.VisibleOnly = true;
        _outline.Enabled = false;
    }

    public virtual void OnInteract()
    {
        if (EngineObject.IsAlive(_interactPfx)) _interactPfx!.Play();
    }

    public void ToggleHighlight(bool isAcive)
    {
        if (EngineObject.IsAlive(_outline)) _outline!.Enabled = isAcive;
    }
}
