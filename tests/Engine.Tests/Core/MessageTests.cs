/*
 * Checks how the engine calls component methods by name: which overload an argument selects, the
 * order of receivers, what a throwing receiver does, the walk up the parents and the allocation
 * cost. Listener and DerivedListener append a line per call to the static list s_received, which
 * the tests compare with the expected lines. The constructor empties that list, and xUnit
 * constructs the class anew for each test case, so no case sees another's calls. Counter keeps
 * plain numbers instead, because building strings would allocate.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Pravok.Engine.Tests.Core;

public class MessageTests
{
    private static readonly List<string> s_received = new();

    private class Listener : Component
    {
        /// <summary>
        /// Hit exists with and without a parameter, so the recorded text tells which one was
        /// chosen: "a.Hit()" or "a.Hit(x)".
        /// </summary>
        private void Hit() => s_received.Add($"{Name}.Hit()");

        private void Hit(object? value) => s_received.Add($"{Name}.Hit({value ?? "null"})");

        private void OnlyPlain() => s_received.Add($"{Name}.OnlyPlain()");

        private void NullableOnly(string? value) => s_received.Add($"{Name}.NullableOnly({value ?? "null"})");

        private void DefaultedInt(int value = 7) => s_received.Add($"{Name}.DefaultedInt({value})");

        private void MaybeInt(int? value) => s_received.Add($"{Name}.MaybeInt({value?.ToString(CultureInfo.InvariantCulture) ?? "null"})");

        public void Damage(int amount) => s_received.Add($"{Name}.Damage({amount})");

        /// <summary>
        /// Records a different text from the override, so a lookup that ended in the base body
        /// would show.
        /// </summary>
        protected virtual void Virtual() => s_received.Add($"{Name}.Listener.Virtual()");
    }

    private sealed class DerivedListener : Listener
    {
        protected override void Virtual() => s_received.Add($"{Name}.Derived.Virtual()");
    }

    private sealed class Thrower : Component
    {
        [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Called by name; the engine finds only instance methods.")]
        private void Hit() => throw new InvalidOperationException("receiver broke");
    }

    private sealed class Counter : Component
    {
        public int Contacts;
        public int Asked;
        public int Damage;

        /// <summary>
        /// Counts only a non-null argument, so a call that lost its argument would leave the total
        /// short.
        /// </summary>
        private void OnContact(SceneObject other) => Contacts += other is null ? 0 : 1;

        // A receiver's result is dropped.
        private bool Ask(object? _) => ++Asked > 0;

        private void Hurt(int amount) => Damage += amount;
    }

    public MessageTests() => s_received.Clear();

    /// <summary>
    /// Each row holds a method name, the argument and the lines expected. With a null argument the
    /// plain Hit wins over Hit(object); a method that has only a parameter gets null, or its
    /// default, 7 for DefaultedInt. OnlyPlain is still called when an argument is sent, and the
    /// argument is dropped. A string does not fit Damage's int, so nothing is called.
    /// </summary>
    public static IEnumerable<object?[]> Sends => new[]
    {
        new object?[] { "Hit", null, new[] { "a.Hit()" } },
        new object?[] { "NullableOnly", null, new[] { "a.NullableOnly(null)" } },
        new object?[] { "DefaultedInt", null, new[] { "a.DefaultedInt(7)" } },
        new object?[] { "MaybeInt", null, new[] { "a.MaybeInt(null)" } },
        new object?[] { "MaybeInt", 3, new[] { "a.MaybeInt(3)" } },
        new object?[] { "Hit", "x", new[] { "a.Hit(x)" } },
        new object?[] { "OnlyPlain", "ignored", new[] { "a.OnlyPlain()" } },
        new object?[] { "Damage", 5, new[] { "a.Damage(5)" } },
        new object?[] { "Damage", "not an int", Array.Empty<string>() },
        new object?[] { "Virtual", null, new[] { "a.Derived.Virtual()" } },
        new object?[] { "Nobody", null, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Sends))]
    public void SendMessageCallsTheFittingMethodAndIgnoresMissingReceivers(string method, object? arg, string[] expected)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var obj = new SceneObject("a");
        obj.AddComponent<DerivedListener>();
        obj.SendMessage(method, arg);
        Assert.Equal(expected, s_received);
        // The misfit argument and the unknown name must pass silently, not just without a call.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void TheNoArgumentFormPrefersThePlainMethodAndDelayedCallsUseIt()
    {
        using var host = new HeadlessHost();
        var listener = new SceneObject("a").AddComponent<Listener>();
        listener.SendMessage("Hit");
        listener.Invoke("Hit", 0f);
        // Gives the zero-delay call a frame to run in before the list is read.
        host.Step();
        Assert.Equal(new[] { "a.Hit()", "a.Hit()" }, s_received);
    }

    [Fact]
    public void EveryComponentOfTheObjectReceivesItInOrder()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var obj = new SceneObject("a");
        obj.AddComponent<Listener>();
        // Sits between the two listeners, so the second "a.Hit(1)" proves that the exception did
        // not stop delivery.
        obj.AddComponent<Thrower>();
        obj.AddComponent<DerivedListener>();
        obj.SendMessage("Hit", 1);
        Assert.Equal(new[] { "a.Hit(1)", "a.Hit(1)" }, s_received);
        Assert.Contains(log.Of(LogType.Exception), m => m.Contains("receiver broke"));
    }

    [Fact]
    public void SendMessageUpwardsVisitsTheObjectThenEachAncestor()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        // A sibling of mid with a listener of its own, which must stay silent: the walk goes up,
        // not sideways.
        var aside = new SceneObject("aside");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        aside.Transform.SetParent(root.Transform);
        foreach (var o in new[] { root, mid, leaf, aside }) o.AddComponent<Listener>();
        leaf.SendMessageUpwards("Hit", "up");
        Assert.Equal(new[] { "leaf.Hit(up)", "mid.Hit(up)", "root.Hit(up)" }, s_received);
        s_received.Clear();
        leaf.GetComponent<Listener>()!.SendMessageUpwards("Nobody");
        Assert.Empty(s_received);
    }

    [Fact]
    public void MessagesWithOneArgumentAllocateNothingOnceTheReceiverIsKnown()
    {
        using var host = new HeadlessHost();
        var receiver = new SceneObject("receiver");
        var counter = receiver.AddComponent<Counter>();
        var child = new SceneObject("child");
        child.Transform.SetParent(receiver.Transform);
        var other = new SceneObject("other");
        // Boxed once here; passing an int directly would box it on every call and spoil the
        // allocation count.
        object amount = 2;
        void SendAll()
        {
            child.SendMessageUpwards("OnContact", other);
            receiver.SendMessage("Ask", other);
            receiver.SendMessage("Hurt", amount);
        }
        // One round runs before measuring, so that first-time lookup costs are not counted.
        SendAll();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) SendAll();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The warm-up plus 1000 measured rounds make 1001 calls, and Hurt adds 2 each time, hence
        // 2002.
        Assert.Equal((1001, 1001, 2002), (counter.Contacts, counter.Asked, counter.Damage));
    }
}
