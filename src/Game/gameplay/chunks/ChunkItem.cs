using Pravok.Engine;
using Pravok.Engine.Effects;

/// <summary>A prop of a level chunk: it glows while the player is inside the chunk and reacts to the player's interaction.</summary>
public abstract class ChunkItem : Component
{
    [Serialized] internal ParticleSystem? _interactPfx;
    [Serialized] internal Outline? _outline;

    /// <summary>Finds its outline or adds one (the engine's outline is drawn on visible parts only) and switches it off.</summary>
    protected override void OnCreated()
    {
        if (!_outline) _outline = GetComponent<Outline>();
        if (!_outline) _outline = SceneObject.AddComponent<Outline>();
        _outline!.Enabled = false;
    }

    public virtual void OnInteract()
    {
        if (_interactPfx) _interactPfx!.Play();
    }

    public void ToggleHighlight(bool isAcive)
    {
        if (_outline) _outline!.Enabled = isAcive;
    }
}
