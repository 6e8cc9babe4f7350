namespace Pravok.Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components, data assets, meshes, materials, clips, fonts.
/// <para>
/// A destroyed object compares equal to null through <c>==</c>, <c>!=</c> and the implicit bool. It counts as
/// destroyed only once its destroyed handlers have run, so inside them it is still readable. <c>is null</c>,
/// <c>?.</c> and <c>??</c> stay plain reference tests; for references typed as an interface or <c>object</c> use
/// <see cref="IsAlive"/>.
/// </para>
/// </summary>
public abstract class EngineObject
{
    // Keeps running over resets, so ids never repeat.
    [SurvivesReset]
    private static int s_nextInstanceId = 1;

    private string _name = string.Empty;

    protected EngineObject()
    {
        InstanceId = s_nextInstanceId++;
        ObjectRegistry.Add(this);
    }

    /// <summary>Unique for the run; ids grow in creation order.</summary>
    public int InstanceId { get; }

    /// <summary>A component's name is its scene object's name.</summary>
    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>Set once the destroyed handlers have run; from then on the object compares equal to null.</summary>
    internal bool IsDestroyed { get; private set; }

    /// <summary>A destroy has been requested and will happen at the end of the frame (or after its delay).</summary>
    internal bool IsDestroyPending { get; set; }

    /// <summary>An estimate of the bytes this object holds, for the asset report and memory browsers.</summary>
    public virtual long EstimatedMemorySize => 64;

    /// <summary>True for a live engine object, or for any non-null object that is not an engine object.</summary>
    public static bool IsAlive(object? obj) => obj switch
    {
        null => false,
        EngineObject e => !e.IsDestroyed,
        _ => true,
    };

    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>
    /// Identity (a destroyed object also equals null), so two different destroyed objects stay apart in lists and
    /// hashed collections, consistent with <see cref="GetHashCode"/>.
    /// </summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj) || (obj is null && IsDestroyed);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        EngineRuntime.Loop.Destroyer.Request(obj, delay);
    }

    /// <summary>Destroys the object now. For builders and tests; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    /// <summary>Runs the object's destroyed handlers and marks it destroyed.</summary>
    internal virtual void DestroyNow() => MarkDestroyed();

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsDestroyPending = false;
        ObjectRegistry.Remove(this);
    }

    /// <summary>Copies a live object or a template; see <see cref="Instantiation"/>.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject =>
        Instantiation.Instantiate(original, null, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        Instantiation.Instantiate(original, parent, null, null, worldPositionStays);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        Instantiation.Instantiate(original, parent, position, rotation, true);
}
