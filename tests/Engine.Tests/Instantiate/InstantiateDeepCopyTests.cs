/*
 * Checks how EngineObject.Instantiate copies the data in a component's [Serialized] fields. Build
 * fills a template's Bag with arrays, lists, plain objects, a struct, a grid and references to a
 * Target on the same object, including shared and circular ones. The tests instantiate that
 * template and compare the copy with the original: containers must be new, references into the
 * tree must point into the copy, and unmarked fields must keep what the constructor gave them.
 * Mapped covers a field type that is reported with a warning.
 */
namespace Pravok.Engine.Tests.Instantiate;

public class InstantiateDeepCopyTests
{
    /// <summary>
    /// Plain data reached through Bag's fields. next lets an object lead back to itself, and
    /// scratch is marked to be left out of the copy.
    /// </summary>
    [Serializable]
    internal sealed class Stats
    {
        public int hp = 10;
        public List<int> levels = new();
        public Target? target;
        [NonSerialized] public int scratch;
        public Stats? next;
    }

    /// <summary>
    /// Assigning a struct copies the reference to tags, so the list inside needs a copy of its own.
    /// </summary>
    [Serializable]
    internal struct Slot
    {
        public string label;
        public List<string> tags;
    }

    internal sealed class Target : Component
    {
    }

    internal class Base : Component
    {
        /// <summary>
        /// Private and declared on the base class: it reaches the copy only if the fields of base
        /// types are visited too.
        /// </summary>
        [Serialized] private int _baseSecret;
        internal int BaseSecret { get => _baseSecret; set => _baseSecret = value; }
    }

    internal sealed class Bag : Base
    {
        /// <summary>
        /// Counts each constructor run, Build's included, so a test must reset it just before the
        /// copy it measures.
        /// </summary>
        public static int Constructed;

        [Serialized] internal int[] numbers = Array.Empty<int>();
        [Serialized] internal List<string> names = new();
        [Serialized] internal Stats stats = new();
        [Serialized] internal Stats? sameStats;
        [Serialized] internal List<Stats> statsList = new();
        [Serialized] internal Slot slot;
        [Serialized] internal Target?[,] grid = new Target?[0, 0];
        [Serialized] internal List<Target?> targets = new();
        internal int notSerialized = 5;
        /// <summary>
        /// Not marked, so the copy must show the constructor's "fresh" without the "changed" that
        /// Build adds.
        /// </summary>
        internal readonly List<string> initialised = new() { "fresh" };

        public Bag() => Constructed++;
    }

    private static (SceneObject Root, Bag Bag, Target Inner) Build()
    {
        var root = SceneObject.CreateTemplate("bag");
        var inner = root.AddComponent<Target>();
        var bag = root.AddComponent<Bag>();
        bag.BaseSecret = 42;
        bag.numbers = new[] { 1, 2, 3 };
        bag.names = new List<string> { "a", "b" };
        bag.stats = new Stats { hp = 3, levels = { 1, 2 }, target = inner, scratch = 99 };
        // The same object is now held by two fields and, below, by statsList[0], and
        // stats.next.next leads back to it. A copier that didn't remember what it had copied would
        // split these or never finish.
        bag.sameStats = bag.stats;
        bag.stats.next = new Stats { hp = 4, next = bag.stats };
        bag.statsList = new List<Stats> { bag.stats, new() { hp = 8 } };
        bag.slot = new Slot { label = "x", tags = new List<string> { "t" } };
        bag.grid = new Target?[2, 2];
        // The other three cells stay null, which lets a test check that empty cells stay empty.
        bag.grid[1, 0] = inner;
        bag.targets = new List<Target?> { inner, null };
        bag.notSerialized = 6;
        bag.initialised.Add("changed");
        return (root, bag, inner);
    }

    [Fact]
    public void ArraysListsAndPlainObjectsAreCopiedSoTheCopyCanChangeAlone()
    {
        using var host = new HeadlessHost();
        var (root, bag, _) = Build();

        var copy = EngineObject.Instantiate(root).GetComponent<Bag>()!;

        Assert.Equal(new[] { 1, 2, 3 }, copy.numbers);
        Assert.NotSame(bag.numbers, copy.numbers);
        Assert.NotSame(bag.names, copy.names);
        Assert.NotSame(bag.stats, copy.stats);
        Assert.NotSame(bag.stats.levels, copy.stats.levels);
        Assert.NotSame(bag.slot.tags, copy.slot.tags);
        Assert.Equal("x", copy.slot.label);

        // Each write goes to the copy alone; if a container were shared, the matching check on bag
        // below would see the change.
        copy.numbers[0] = 100;
        copy.names.Add("c");
        copy.stats.levels.Add(3);
        copy.stats.hp = 1;
        copy.slot.tags.Add("u");
        // Index 1 is used because index 0 is the stats object already changed above.
        copy.statsList[1].hp = 0;

        Assert.Equal(new[] { 1, 2, 3 }, bag.numbers);
        Assert.Equal(new[] { "a", "b" }, bag.names);
        Assert.Equal(new[] { 1, 2 }, bag.stats.levels);
        Assert.Equal(3, bag.stats.hp);
        Assert.Equal(new[] { "t" }, bag.slot.tags);
        Assert.Equal(8, bag.statsList[1].hp);
    }

    [Fact]
    public void ReferencesInsideCopiedDataAreRemappedAndSharedDataStaysShared()
    {
        using var host = new HeadlessHost();
        var (root, bag, inner) = Build();

        var copyRoot = EngineObject.Instantiate(root);
        var copy = copyRoot.GetComponent<Bag>()!;
        var copiedInner = copyRoot.GetComponent<Target>()!;

        // The original pointed at the template's Target; the copy must point at its own, or it
        // would act on the template.
        Assert.Same(copiedInner, copy.stats.target);
        Assert.Same(copiedInner, copy.grid[1, 0]);
        Assert.Null(copy.grid[0, 1]);
        Assert.Equal(new Target?[] { copiedInner, null }, copy.targets);
        Assert.Same(inner, bag.stats.target);

        // One copy per original object: two fields and a list sharing it still share, and the cycle closes.
        Assert.Same(copy.stats, copy.sameStats);
        Assert.Same(copy.stats, copy.statsList[0]);
        Assert.Same(copy.stats, copy.stats.next!.next);
        Assert.Equal(4, copy.stats.next.hp);
    }

    [Fact]
    public void OnlySerializedFieldsAreCopiedOntoAFreshlyConstructedComponent()
    {
        using var host = new HeadlessHost();
        var (root, _, _) = Build();
        // Reset after Build, which has already constructed one Bag, so the 1 expected below is the
        // copy's own.
        Bag.Constructed = 0;

        var copy = EngineObject.Instantiate(root).GetComponent<Bag>()!;

        Assert.Equal(1, Bag.Constructed);
        Assert.Equal(42, copy.BaseSecret);
        Assert.Equal(5, copy.notSerialized);
        Assert.Equal(new[] { "fresh" }, copy.initialised);
        // Build set scratch to 99; the copied Stats has the default 0 instead.
        Assert.Equal(0, copy.stats.scratch);
    }

    internal sealed class Mapped : Component
    {
        [Serialized] internal Dictionary<string, int> table = new();
    }

    [Fact]
    public void AFieldThatCannotBeCopiedDeeplyIsReportedOnce()
    {
        using var host = new HeadlessHost();
        var messages = new List<string>();
        void Listen(string message, string trace, LogType type)
        {
            if (type == LogType.Warning) messages.Add(message);
        }
        Log.MessageReceived += Listen;
        try
        {
            var root = SceneObject.CreateTemplate("mapped");
            root.AddComponent<Mapped>().table["a"] = 1;
            var first = EngineObject.Instantiate(root).GetComponent<Mapped>()!;
            // A second copy of the same type must add no further warning, since Assert.Single
            // accepts exactly one match.
            EngineObject.Instantiate(root);

            Assert.Single(messages, m => m.Contains("Mapped.table", StringComparison.Ordinal));
            Assert.Equal(1, first.table["a"]);
        }
        finally
        {
            // The event is static, so a handler left behind would go on collecting messages from
            // other tests.
            Log.MessageReceived -= Listen;
        }
    }
}
