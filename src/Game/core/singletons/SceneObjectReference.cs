/*
 * Maintains a static table from name to component that the static finders read. An instance enters
 * the table in OnCreated, which first records the type used for matching, and is taken out by name
 * in OnDestroyed. Both finders go through Find, so a name resolves only after its holder's
 * OnCreated has run, and an unknown name gives null rather than an exception. Names are compared
 * ordinally, so "Door" and "door" are separate entries.
 */
using System.Globalization;
using Pravok.Engine;

/// <summary>
/// Registers its scene object (and optionally one of its components) under a name, so code can reach objects of a
/// loaded scene without a search. The name is <see cref="_nameOverride"/> or the object's own name.
/// </summary>
public sealed class SceneObjectReference : Component
{
    public const string LOG_TAG = "[SceneObjectReference] ";

    private static readonly Dictionary<string, SceneObjectReference> _sReferencesDict = new(StringComparer.Ordinal);

    [Serialized] internal string? _nameOverride;
    [Serialized] internal Component? _component;

    /// <summary>
    /// Null until OnCreated runs, and both match tests return false until then. With no component
    /// assigned it is SceneObject's type.
    /// </summary>
    private Type? _type;

    /// <summary>
    /// Worked out on each read, while the table key is fixed at registration; removal finds the
    /// entry only if the name is unchanged.
    /// </summary>
    private string _pName => !string.IsNullOrEmpty(_nameOverride) ? _nameOverride : SceneObject.Name;

    public static SceneObject? FindGameObject(string? name)
    {
        var reference = Find(name);
        return reference != null ? reference.SceneObject : null;
    }

    /// <summary>The referenced component when it is a T, else the first T on the referenced object.</summary>
    public static T? FindComponent<T>(string? name) where T : class
    {
        var reference = Find(name);
        if (reference == null) return default;
        if (reference._component != null && reference._type is not null && typeof(T).IsAssignableFrom(reference._type))
            return reference._component as T;
        return reference.SceneObject.GetComponent<T>();
    }

    /// <summary>
    /// Accepts base types and interfaces of the recorded type: a reference recorded as a
    /// RunFromMain matches Component here, but not in the exact test.
    /// </summary>
    public static bool DoesReferenceMatchType(SceneObjectReference? reference, Type? type) =>
        reference is not null && type is not null && reference._type is not null && type.IsAssignableFrom(reference._type);

    public static bool DoesReferenceExactlyMatchType(SceneObjectReference? reference, Type? type) =>
        reference is not null && type is not null && type == reference._type;

    private static SceneObjectReference? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (!_sReferencesDict.TryGetValue(name, out var reference) || reference == null) return null;
        return reference;
    }

    protected override void OnCreated()
    {
        _type = _component != null ? _component.GetType() : typeof(SceneObject);
        RegisterReference();
    }

    protected override void OnDestroyed() => UnregisterReference();

    private void RegisterReference()
    {
        string name = _pName;
        // The first holder of a name keeps it; Add would throw on a repeated key.
        if (_sReferencesDict.ContainsKey(name))
        {
            Log.Error(LOG_TAG + string.Format(CultureInfo.InvariantCulture, "Already registered reference named '{0}'", name), this);
            return;
        }
        _sReferencesDict.Add(name, this);
    }

    private void UnregisterReference()
    {
        string name = _pName;
        if (!_sReferencesDict.Remove(name)) Log.Warning(LOG_TAG + string.Format(CultureInfo.InvariantCulture, "Reference named '{0}' not registered", name), this);
    }

    [StaticReset]
    internal static void ResetStatics() => _sReferencesDict.Clear();
}
