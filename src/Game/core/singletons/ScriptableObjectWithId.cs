/*
 * Keeps two static tables in step, object to id and id to object, so that an asset can be found by
 * its id. The serialization callbacks and OnEnabled lead into RegisterId, which settles the id and
 * enters the asset in both tables through Register. OnDestroyed takes it out, and ResetStatics
 * empties both tables together.
 */
using Pravok.Engine;

/// <summary>
/// A data asset with a persistent unique id (a GUID made the first time it registers), findable by that id. A
/// copied asset that arrives with its original's id is given a new one.
/// </summary>
public class ScriptableObjectWithId : DataAsset, ISerializationCallbacks
{
    public const string DEBUG_LOG_PREFIX = "[ScriptableObjectWithId] ";

    private static readonly Dictionary<ScriptableObjectWithId, string> _objectToString = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<string, ScriptableObjectWithId> _stringToObject = new(StringComparer.Ordinal);

    [Serialized] internal string? _id;
    [Serialized] internal long _createdAtTicks;
    [Serialized] internal bool _internalIdWasUpdated;

    public string? _pId => _id;

    public static ScriptableObjectWithId? GetObjectWithId(string? id)
    {
        if (id is null) return null;
        return _stringToObject.TryGetValue(id, out var found) ? found : null;
    }

    public void OnBeforeSerialize() => RegisterId();

    public void OnAfterDeserialize() => RegisterId();

    protected override void OnEnabled()
    {
        RegisterId();
        // GenerateId raises this flag, so an id made by the call above ends up unflagged; one made
        // in a serialization callback stays flagged until the next OnEnabled.
        _internalIdWasUpdated = false;
    }

    protected override void OnDestroyed()
    {
        Log.Warning(DEBUG_LOG_PREFIX + " Unexpected object destroyed. " + _id, this);
        _objectToString.Remove(this);
        // Another asset may have taken this id over in the table, so the entry goes only if it
        // still points here.
        if (_id is not null && _stringToObject.TryGetValue(_id, out var entry) && ReferenceEquals(entry, this))
            _stringToObject.Remove(_id);
        _id = null;
    }

    private void RegisterId()
    {
        // For a tracked asset the table wins over the field: with "a" stored and "b" in _id, _id
        // goes back to "a".
        if (_objectToString.TryGetValue(this, out var storedId))
        {
            if (_id != storedId)
            {
                Log.Error(DEBUG_LOG_PREFIX + " Inconsistency: " + Name + " " + _id + " / " + storedId, this);
                _id = storedId;
            }
            if (!_stringToObject.ContainsKey(storedId))
            {
                Log.Warning(DEBUG_LOG_PREFIX + " Inconsistent database tracking.", this);
                _stringToObject.Add(storedId, this);
            }
            return;
        }

        if (string.IsNullOrEmpty(_id))
        {
            GenerateId();
            Register(false);
            return;
        }

        // With X holding "a", a copy Y carrying "a" gets a fresh GUID and X keeps its id; if X
        // compares equal to null although its reference is still stored, Y takes "a" over.
        if (_stringToObject.TryGetValue(_id, out var holder))
        {
            if (ReferenceEquals(holder, this))
            {
                Log.Warning(DEBUG_LOG_PREFIX + " Inconsistent database tracking.", this);
                _objectToString.Add(this, _id);
            }
            else if (holder == null)
            {
                Log.Warning(DEBUG_LOG_PREFIX + " Unexpected registration problem.", this);
                Register(true);
            }
            else
            {
                // A copy of a live asset: it needs an id of its own.
                GenerateId();
                Register(false);
            }
            return;
        }

        Register(false);
    }

    private void GenerateId()
    {
        _id = Guid.NewGuid().ToString();
        _createdAtTicks = Time.Clock.Now.Ticks;
        _internalIdWasUpdated = true;
    }

    /// <summary>
    /// Both Add calls throw on a key already present; RegisterId comes here only for an untracked
    /// object.
    /// </summary>
    private void Register(bool replace)
    {
        string id = _id!;
        if (replace) _stringToObject[id] = this;
        else _stringToObject.Add(id, this);
        _objectToString.Add(this, id);
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        _objectToString.Clear();
        _stringToObject.Clear();
    }
}
