/*
 * Runs object pools through short scripts of taking, freeing and resizing, and compares the order
 * in which names come out with the expected one. MakePool names objects A, B, C and so on through
 * the shared counter _made, and its free delegate adds the name of each released object to _freed,
 * so plain strings show both list order and releases. xUnit builds a new instance of the class for
 * each test, so both fields start afresh.
 */
using KelvorEngine;

namespace Pravok.Game.Tests.Core.Pools;

public sealed class ObjectPoolTests
{
    private sealed class Item
    {
        public Item(string name) => Name = name;

        public string Name { get; }

        public override string ToString() => Name;
    }

    /// <summary>
    /// The node is made once, with the item as its value, so a pool can link the item into a list
    /// without allocating a node and can reach the node from the item.
    /// </summary>
    private sealed class LogLine : IObjectPoolFFItem<LogLine>
    {
        public LogLine(string name)
        {
            Name = name;
            _pObjectPoolListNode = new LinkedListNode<LogLine?>(this);
        }

        public string Name { get; }

        public LinkedListNode<LogLine?> _pObjectPoolListNode { get; }
    }

    private readonly List<string> _freed = new();
    private int _made;

    private ObjectPool<Item> MakePool(int size) =>
        new(size, () => new Item(((char)('A' + _made++)).ToString()), item => _freed.Add(item!.Name));

    private static string Names(IEnumerable<Item?> items) => string.Join(",", items.Select(i => i!.Name));

    [Fact]
    public void AllocationHandsOutObjectsInCreationOrderAndDoesNotGrow()
    {
        var pool = MakePool(3);

        var taken = new[] { pool.Allocate(), pool.Allocate(), pool.Allocate() };

        Assert.Equal("A,B,C", Names(taken));
        Assert.Null(pool.Allocate());
        Assert.Equal(3, pool.Size);
        Assert.Equal(3, pool.ActiveCount);
    }

    [Fact]
    public void FreedObjectsAreReusedInTheOrderTheyWereFreed()
    {
        var pool = MakePool(4);
        var a = pool.Allocate();
        var b = pool.Allocate();
        pool.Allocate();

        pool.Free(b);
        pool.Free(a);
        pool.Free(a);
        pool.Free(null);

        // D was never taken, so it heads the free list, and B and A queue behind it in the order
        // of their Free calls. The repeated Free of A and the Free of null neither throw nor alter
        // this order.
        Assert.Equal("D,B,A", Names(new[] { pool.Allocate(), pool.Allocate(), pool.Allocate() }));
    }

    [Fact]
    public void FreeOldestFreesFromTheHeadOfTheActiveList()
    {
        var pool = MakePool(3);
        for (int i = 0; i < 3; i++) pool.Allocate();

        pool.FreeOldest(2);

        Assert.Equal("C", Names(pool.ActiveObjects));
        // Only C is still active, so a request for five frees one and stops without an error.
        pool.FreeOldest(5);
        Assert.Equal(0, pool.ActiveCount);
    }

    [Fact]
    public void FreeSomeAndFreeAllKeepAllocationOrderOnTheFreeList()
    {
        var pool = MakePool(4);
        for (int i = 0; i < 4; i++) pool.Allocate();

        pool.FreeSome(item => item!.Name is "B" or "D");
        Assert.Equal("A,C", Names(pool.ActiveObjects));

        pool.FreeAll();
        // B and D were freed first, in allocation order, and FreeAll then appends A and C behind
        // them.
        Assert.Equal("B,D,A,C", Names(new[] { pool.Allocate(), pool.Allocate(), pool.Allocate(), pool.Allocate() }));
    }

    [Fact]
    public void FreeingEachYieldedObjectDuringTheWalkFreesThemAll()
    {
        var pool = MakePool(3);
        for (int i = 0; i < 3; i++) pool.Allocate();
        var walked = new List<Item?>();

        // The body unlinks the item it was just given, so the walk must not depend on that item's
        // node; a plain LinkedList enumerator would throw at the next step.
        foreach (var item in pool.ActiveObjects)
        {
            walked.Add(item);
            pool.Free(item);
        }

        Assert.Equal("A,B,C", Names(walked));
        Assert.Equal(0, pool.ActiveCount);
        Assert.Equal(3, pool.FreeCount);
    }

    [Fact]
    public void ShrinkingReleasesFreeObjectsFirstThenTheNewestActiveOnes()
    {
        var pool = MakePool(4);
        for (int i = 0; i < 3; i++) pool.Allocate();

        pool.Size = 1;

        // Going from 4 to 1 releases three objects: D, the only free one, then C and B from the
        // newest end of the active list.
        Assert.Equal(new[] { "D", "C", "B" }, _freed);
        Assert.Equal("A", Names(pool.ActiveObjects));
        Assert.Equal(0, pool.FreeCount);
    }

    [Fact]
    public void GrowingAppendsNewObjectsAfterTheFreedOnes()
    {
        var pool = MakePool(2);
        var a = pool.Allocate();
        pool.Allocate();
        pool.Free(a);

        pool.Size = 4;

        // A was freed before the growth, so it comes out ahead of the new C and D, while B is
        // still active.
        Assert.Equal("A,C,D", Names(new[] { pool.Allocate(), pool.Allocate(), pool.Allocate() }));
        Assert.Empty(_freed);
    }

    [Fact]
    public void PoolWithoutCallbacksOwnsNullObjects()
    {
        var pool = new ObjectPool<Item>(2, null, null);

        Assert.Equal(2, pool.FreeCount);
        // Null here does not mean the pool is exhausted: without a create delegate the entries are
        // null but still counted, so ActiveCount rises to 1.
        Assert.Null(pool.Allocate());
        Assert.Equal(1, pool.ActiveCount);
        pool.Size = 0;
        Assert.Equal(0, pool.Size);
    }

    [Fact]
    public void SelfNodedPoolUsesTheItemsOwnNodesAndIgnoresADoubleFree()
    {
        int made = 0;
        var pool = new ObjectPoolFF<LogLine>(3, () => new LogLine("line " + made++), null);
        var first = pool.Allocate()!;
        var second = pool.Allocate()!;

        Assert.Same(first._pObjectPoolListNode, pool.ActiveList.First);

        pool.Free(first);
        pool.Free(first);
        Assert.Equal(1, pool.ActiveCount);
        Assert.Equal(2, pool.FreeCount);

        Assert.Equal("line 2", pool.Allocate()!.Name);
        Assert.Same(first, pool.Allocate());
        Assert.Same(second, pool.ActiveList.First!.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RemoveTakesAFreeOrActiveObjectOutForGoodWithoutTheFreeDelegate(bool ownNodes)
    {
        var names = new[] { "A", "B", "C" };
        int made = 0;
        // Both pool types must pass the same assertions. The names array has three entries, so
        // creating a fourth object would throw.
        ObjectPool<LogLine> pool = ownNodes
            ? new ObjectPoolFF<LogLine>(3, () => new LogLine(names[made++]), l => _freed.Add(l!.Name))
            : new ObjectPool<LogLine>(3, () => new LogLine(names[made++]), l => _freed.Add(l!.Name));
        var a = pool.Allocate()!;

        Assert.True(pool.Remove(a));
        Assert.True(pool.Remove(pool.Allocate())); // B, active
        Assert.False(pool.Remove(a));
        Assert.False(pool.Remove(new LogLine("stranger")));
        Assert.False(pool.Remove(null));

        // Two removals bring Size from 3 down to 1 and leave only C. Removed objects bypass the
        // free delegate, so _freed stays empty.
        Assert.Equal(1, pool.Size);
        Assert.Equal("C", pool.Allocate()!.Name);
        Assert.Empty(_freed);
    }
}
