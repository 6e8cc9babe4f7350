/*
 * Spawns and despawns scene objects while tracking them in one list, _objects. OnCreated must run
 * first: it resolves the serialized scene objects to their interfaces and creates the list, and
 * until then spawn calls return without effect. The public spawn methods check validity, settle a
 * position and go through Spawn, which obtains an instance, records it, places it, activates it
 * and then notifies. DespawnObject and DespawnAll go the other way, notifying first and then
 * handing the instance back to the instantiator. OnFrame prunes entries whose object has been
 * destroyed.
 */
using System.Numerics;
using Pravok.Engine;

namespace KelvorEngine;

/// <summary>
/// Places objects drawn from an <see cref="IObjectInstantiator"/> at given or chosen points, keeps a list of what it
/// spawned, and takes objects away again; the owner and each spawned object's <see cref="ISpawnObject"/> hear of
/// every spawn and despawn. With a reusing instantiator an instance can come back while still spawned: its earlier
/// spawn then ends with a despawn notification and it keeps its one entry. An object destroyed by someone else is
/// dropped from the list in the next frame, and nobody hears of it.
/// </summary>
public class ObjectSpawner : Component
{
    public const string LOG_TAG = "[ObjectSpawner] ";

    public interface IOwner
    {
        void OnSpawned(SceneObject obj);

        void OnDespawn(SceneObject obj);
    }

    public interface ISpawnObject
    {
        SceneObject _pGameObject { get; }

        ObjectSpawner? _pSpawner { get; set; }

        void OnSpawned();

        void OnDespawn();
    }

    public interface ISpawnPoints
    {
        /// <summary>Overwrites <paramref name="position"/> (given as the spawner's own position); false when no point could be chosen.</summary>
        bool ChooseSpawnPoint(ref Vector3 position);
    }

    /// <summary>
    /// Yields one fixed point for every request; the parameterless constructor leaves it at (0, 0,
    /// 0) until _pos is set.
    /// </summary>
    public class SimpleSpawnPoint : ISpawnPoints
    {
        public Vector3 _pos;

        public SimpleSpawnPoint()
        {
        }

        public SimpleSpawnPoint(Vector3 pos) => _pos = pos;

        public bool ChooseSpawnPoint(ref Vector3 position)
        {
            position = _pos;
            return true;
        }
    }

    public struct ObjectData
    {
        public SceneObject? _gameObject;
        public ISpawnObject? _spawnObject;

        /// <summary>
        /// The component is looked up once, when the entry is made, and stays null for an object
        /// without one; a respawn of the same instance uses this stored result.
        /// </summary>
        public ObjectData(SceneObject gameObject)
        {
            _gameObject = gameObject;
            _spawnObject = gameObject.GetComponent<ISpawnObject>();
        }

        public void Clear()
        {
            _gameObject = null;
            _spawnObject = null;
        }
    }

    [Serialized] internal SceneObject? _owner;
    [Serialized] internal SceneObject? _objectInstantiator;
    [Serialized] internal Transform? _objectContainer;
    [Serialized] internal SceneObject? _defaultSpawnPoints;
    /// <summary>
    /// Gates the warnings about failed spawns only; setup errors and the failed despawn warning are
    /// logged regardless.
    /// </summary>
    [Serialized] internal bool _isFailedSpawnError;

    private IOwner? _ownerInt;
    private IObjectInstantiator? _objectInstantiatorInt;
    private ISpawnPoints? _defaultSpawnPointsInt;
    private List<ObjectData>? _objects;
    private bool _isCheckRespawn;

    private bool IsValid => _objectInstantiatorInt is not null && _objects is not null;

    /// <summary>The spawned objects in spawn order.</summary>
    public int _pSpawnedCount => _objects?.Count ?? 0;

    /// <summary>
    /// Needs an index from 0 to _pSpawnedCount - 1; the result can be an object destroyed since the
    /// last prune.
    /// </summary>
    public SceneObject? GetSpawned(int index) => _objects![index]._gameObject;

    protected override void OnCreated()
    {
        if (_owner)
        {
            _ownerInt = _owner!.GetComponent<IOwner>();
            if (_ownerInt is null) Log.Error(LOG_TAG + "Bad owner", SceneObject);
        }
        if (_objectInstantiator)
        {
            _objectInstantiatorInt = _objectInstantiator!.GetComponent<IObjectInstantiator>();
            if (_objectInstantiatorInt is null) Log.Error(LOG_TAG + "Bad object instantiator", SceneObject);
        }
        else
        {
            Log.Error(LOG_TAG + "No object instantiator", SceneObject);
        }
        if (_defaultSpawnPoints)
        {
            _defaultSpawnPointsInt = _defaultSpawnPoints!.GetComponent<ISpawnPoints>();
            if (_defaultSpawnPointsInt is null) Log.Error(LOG_TAG + "Bad spawn points", SceneObject);
        }
        _objects = new List<ObjectData>();
        // Read once here, so a later change of the instantiator's answer has no effect on this
        // spawner.
        if (_objectInstantiatorInt is not null) _isCheckRespawn = _objectInstantiatorInt._pCanReuseInstances;
    }

    protected override void OnFrame()
    {
        // A destroyed object tests false while its reference is still stored, which is why the
        // test is not a plain null check.
        _objects?.RemoveAll(static d => !d._gameObject);
    }

    public SceneObject? SpawnObject(Vector3 position)
    {
        if (!CheckValid()) return null;
        return Spawn(position, null);
    }

    public void SpawnObjects(int count, Vector3 position, Action<SceneObject>? onSpawned = null)
    {
        if (!CheckValid()) return;
        // A failed instantiation does not end the loop, so fewer than count objects may appear; a
        // count of zero or less spawns nothing.
        for (int i = 0; i < count; i++) Spawn(position, onSpawned);
    }

    /// <summary>Spawns at points chosen by <paramref name="spawnPoints"/>, else by the default provider, else at the
    /// spawner's own position; stops at the first point that cannot be chosen.</summary>
    public void SpawnObjects(int count, ISpawnPoints? spawnPoints = null, Action<SceneObject>? onSpawned = null)
    {
        if (!CheckValid()) return;
        var provider = spawnPoints ?? _defaultSpawnPointsInt;
        for (int i = 0; i < count; i++)
        {
            // Reset on every pass, because the provider overwrites it and is to be given the
            // spawner's own position each time.
            var position = Transform.Position;
            if (provider is not null && !provider.ChooseSpawnPoint(ref position))
            {
                if (_isFailedSpawnError) Log.Warning(LOG_TAG + "Failed to choose spawn point", SceneObject);
                return;
            }
            Spawn(position, onSpawned);
        }
    }

    public void DespawnObject(SceneObject? obj)
    {
        if (_objectInstantiatorInt is null || _objects is null) return;
        int index = IndexOf(obj);
        if (index < 0)
        {
            Log.Warning(LOG_TAG + "Cannot despawn object", obj);
            return;
        }
        // A struct copy, so it can still be used after RemoveAt has dropped the entry from the
        // list.
        var data = _objects[index];
        NotifyDespawn(data);
        _objects.RemoveAt(index);
        if (data._gameObject) _objectInstantiatorInt.DestroyInstance(data._gameObject);
    }

    public void DespawnAll()
    {
        if (_objectInstantiatorInt is null || _objects is null) return;
        // Entries stay listed until the loop is over, so _pSpawnedCount does not shrink while the
        // notifications run.
        for (int i = 0; i < _objects.Count; i++)
        {
            var data = _objects[i];
            NotifyDespawn(data);
            if (data._gameObject) _objectInstantiatorInt.DestroyInstance(data._gameObject);
        }
        _objects.Clear();
    }

    private bool CheckValid()
    {
        if (IsValid) return true;
        if (_isFailedSpawnError) Log.Warning(LOG_TAG + "Cannot spawn objects", SceneObject);
        return false;
    }

    private SceneObject? Spawn(Vector3 position, Action<SceneObject>? onSpawned)
    {
        // Null, an engine object of another type and an already destroyed scene object all count
        // as failures.
        if (_objectInstantiatorInt!.CreateInstance() is not SceneObject instance || !instance)
        {
            if (_isFailedSpawnError) Log.Warning(LOG_TAG + "Failed to instantiate object", SceneObject);
            return null;
        }

        // The search is skipped when instances are not reused. With three entries and the instance
        // found at index 1, its old spawn is ended, the index stays 1 and the count stays 3.
        int index = _isCheckRespawn ? IndexOf(instance) : -1;
        if (index >= 0)
        {
            NotifyDespawn(_objects![index]);
        }
        else
        {
            _objects!.Add(new ObjectData(instance));
            index = _objects.Count - 1;
        }

        // Parenting comes before positioning so that the object ends at the requested position,
        // and activation comes last so that it is already in place when it becomes active.
        if (_objectContainer) instance.Transform.SetParent(_objectContainer, true);
        instance.Transform.Position = position;
        instance.SetActive(true);

        // The owner hears first, then the object, whose _pSpawner is set before OnSpawned so that
        // it can use it there, and last the caller's callback.
        _ownerInt?.OnSpawned(instance);
        var spawnObject = _objects[index]._spawnObject;
        if (spawnObject is not null)
        {
            spawnObject._pSpawner = this;
            spawnObject.OnSpawned();
        }
        onSpawned?.Invoke(instance);
        return instance;
    }

    /// <summary>
    /// Tells the object before the owner and clears _pSpawner only after OnDespawn, which can
    /// therefore still read it. A destroyed object is passed over in silence.
    /// </summary>
    private void NotifyDespawn(ObjectData data)
    {
        if (!data._gameObject) return;
        if (data._spawnObject is not null)
        {
            data._spawnObject.OnDespawn();
            data._spawnObject._pSpawner = null;
        }
        _ownerInt?.OnDespawn(data._gameObject!);
    }

    /// <summary>
    /// Compares references, so a destroyed object that is still listed is found and DespawnObject
    /// can drop its entry.
    /// </summary>
    private int IndexOf(SceneObject? obj)
    {
        if (obj is null) return -1;
        for (int i = 0; i < _objects!.Count; i++)
            if (ReferenceEquals(_objects[i]._gameObject, obj)) return i;
        return -1;
    }
}
