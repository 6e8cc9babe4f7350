namespace Pravok.Engine;

/// <summary>
/// Base of data assets: authored settings and tables that live outside every scene. <see cref="OnEnabled"/> runs
/// when the asset is created (or loaded); <see cref="OnDestroyed"/> when it is destroyed, before it counts as
/// destroyed.
/// </summary>
public abstract class DataAsset : EngineObject
{
    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnDestroyed() { }

    /// <summary>A new, empty asset, enabled at once.</summary>
    public static T Create<T>() where T : DataAsset, new()
    {
        var asset = new T();
        asset.OnEnabled();
        return asset;
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        try
        {
            OnDestroyed();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
        }
        MarkDestroyed();
    }
}
