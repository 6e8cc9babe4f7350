namespace Pravok.Engine;

/// <summary>
/// Base of settings and definition assets: plain data held outside every scene.
/// <para>
/// <see cref="OnEnabled"/> runs once per asset: at once for <see cref="Create{T}"/>; for an asset that Content
/// builds with <c>new</c> and registers, when it is first loaded through <see cref="Resources"/>, after its
/// after-deserialize callback (loading stands for reading it from disk, so both see the authored fields); for a
/// copy, inside <c>Instantiate</c> after its fields and its after-deserialize callback.
/// <see cref="OnDestroyed"/> runs when the asset is destroyed, while it is still readable.
/// </para>
/// </summary>
public abstract class DataAsset : EngineObject
{
    private bool _enabledRan;
    private bool _destroying;

    protected DataAsset() { }

    /// <summary>A new empty asset of type T made in code; its enabled handler has run when this returns.</summary>
    public static T Create<T>() where T : DataAsset => (T)Create(typeof(T));

    /// <inheritdoc cref="Create{T}"/>
    public static DataAsset Create(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete data asset type.", nameof(type));
        var asset = (DataAsset)FieldPlans.CreateEngineObject(type);
        asset.EnsureEnabled();
        return asset;
    }

    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnDestroyed() { }

    /// <summary>A first load: the after-deserialize callback, then the enabled handler; nothing once enabled ran.</summary>
    internal void EnsureLoaded()
    {
        if (_enabledRan || IsDestroyed) return;
        if (this is ISerializationCallbacks callbacks)
        {
            try
            {
                callbacks.OnAfterDeserialize();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, this);
            }
        }
        EnsureEnabled();
    }

    /// <summary>Runs the enabled handler unless it already ran; an exception is logged.</summary>
    internal void EnsureEnabled()
    {
        if (_enabledRan || IsDestroyed) return;
        _enabledRan = true;
        try
        {
            OnEnabled();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
        }
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed || _destroying) return;
        _destroying = true;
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
