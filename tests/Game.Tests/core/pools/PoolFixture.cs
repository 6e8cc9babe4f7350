using System.Numerics;
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Core.Pools;

/// <summary>Pools of small templates whose callback components write what they hear into one shared list.</summary>
internal sealed class PoolFixture : IDisposable
{
    public sealed class Recorder : Component, PrefabPool.IPoolCallbacks
    {
        [Serialized] internal string _label = string.Empty;

        internal List<string>? Calls;

        private string Who => SceneObject.Name + "/" + _label;

        public void OnInstantiated(PrefabPool pool) => Calls?.Add(Who + " made");

        public void OnAllocatedFromPool() => Calls?.Add(Who + " out");

        public void OnReturnToPool() => Calls?.Add(Who + " back");
    }

    private readonly Dictionary<string, SceneObject> _templates = new();

    public PoolFixture() => Scope = new TestScope();

    public TestScope Scope { get; }

    public List<string> Calls { get; } = new();

    /// <summary>A template with one recorder per label, in order.</summary>
    public SceneObject Template(string name, params string[] labels)
    {
        if (_templates.TryGetValue(name, out var known)) return known;
        var template = SceneObject.CreateTemplate(name);
        foreach (var label in labels) template.AddComponent<Recorder>()._label = label;
        _templates[name] = template;
        return template;
    }

    /// <summary>An initialised pool of <paramref name="count"/> copies of each named template, in order.</summary>
    public PrefabPool Pool(PrefabPool.EInstantiateFailedPolicy policy, int count, params string[] templates)
    {
        var pool = new SceneObject("Pool").AddComponent<PrefabPool>();
        pool._onInstantiateFailed = policy;
        pool._prefabs = templates.Select(t => new PrefabPool.PrefabInfo { _prefab = Template(t), _count = count }).ToArray<PrefabPool.PrefabInfo?>();
        pool._OnInstanceCreated += obj => { foreach (var r in obj.GetComponents<Recorder>()) r.Calls = Calls; };
        pool.Initialize();
        return pool;
    }

    /// <summary>The template each instance was made from, in creation order ("-" for one copied from an instance).</summary>
    public static string Sources(PrefabPool pool) =>
        string.Join(",", pool._instanceDatas!.Select(d => d._prefab ? d._prefab!.Name : "-"));

    public static SceneObject At(PrefabPool pool, int index) => pool._instanceDatas![index]._instance!;

    public static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    public void Dispose() => Scope.Dispose();
}
