/*
 * Checks which enter, stay and exit handlers run, on which objects and in what order, as colliders
 * meet, part, change kind or leave the world. ContactLog components append each call to one static
 * list. A test steps the host, then drains that list with Take and compares it with the exact
 * expected sequence. Because the list outlives a test, tests that use it clear it before building
 * their scene, either directly or through PlayerAndZone. Small components such as Pacer, Slot and
 * Crusher supply movement or a reaction inside a handler.
 */
using System.Numerics;
using Pravok.Engine.Physics;
using static Pravok.Engine.Tests.Physics.PhysicsKit;

namespace Pravok.Engine.Tests.Physics;

public class ContactEventTests
{
    /// <summary>Writes every contact handler call as "object:kind:other".</summary>
    private sealed class ContactLog : Component
    {
        /// <summary>
        /// Shared by all logs so that the order of calls between different objects is kept. xUnit
        /// runs the tests of one class one after another, so they do not mix their entries, but
        /// leftovers stay until cleared.
        /// </summary>
        public static readonly List<string> Calls = new();
        protected internal override void OnTriggerEnter(Collider other) => Calls.Add($"{Name}:trigger enter:{other.Name}");
        protected internal override void OnTriggerStay(Collider other) => Calls.Add($"{Name}:trigger stay:{other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Calls.Add($"{Name}:trigger exit:{other.Name}");
        /// <summary>
        /// The name comes from the collision's SceneObject, which is the body's object when the
        /// other collider sits below a body, not necessarily the collider's own object.
        /// </summary>
        protected internal override void OnCollisionEnter(Collision c) => Calls.Add($"{Name}:collision enter:{c.SceneObject.Name}");
        protected internal override void OnCollisionStay(Collision c) => Calls.Add($"{Name}:collision stay:{c.SceneObject.Name}");
        protected internal override void OnCollisionExit(Collision c) => Calls.Add($"{Name}:collision exit:{c.SceneObject.Name}");
    }

    /// <summary>Walks its character along +x at a fixed pace each physics step.</summary>
    private sealed class Pacer : Component
    {
        /// <summary>
        /// A displacement per physics step, not a speed: it is not scaled by time, and no gravity
        /// is added, so the character travels level without a floor.
        /// </summary>
        public Vector3 Step;
        protected internal override void OnPhysicsStep() => GetComponent<CharacterController>()!.Move(Step);
    }

    /// <summary>
    /// Returns the calls made since the last drain. The copy is needed because clearing the shared
    /// list would empty the result too.
    /// </summary>
    private static List<string> Take()
    {
        var calls = ContactLog.Calls.ToList();
        ContactLog.Calls.Clear();
        return calls;
    }

    /// <summary>
    /// The zone covers x = -1 to 1 and y = 0 to 2, and the player starts well outside at x = -5, so
    /// no contact exists until a test moves the player.
    /// </summary>
    private static (CharacterController player, BoxCollider zone) PlayerAndZone()
    {
        ContactLog.Calls.Clear();
        var zone = Box("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        zone.SceneObject.AddComponent<ContactLog>();
        var player = Character(new Vector3(-5, 0, 0));
        player.SceneObject.AddComponent<ContactLog>();
        return (player, zone);
    }

    [Fact]
    public void CharacterWalkingThroughATriggerGetsEnterStaysAndExit()
    {
        using var host = new HeadlessHost(0.02f);
        var (player, _) = PlayerAndZone();
        player.SceneObject.AddComponent<Pacer>().Step = new Vector3(0.5f, 0, 0);

        var seen = new List<string>();
        // Twenty-four moves of 0.5 carry the player from x = -5 to 7, leaving several quiet steps
        // after the exit to check.
        for (int i = 0; i < 24; i++)
        {
            host.Step();
            // One string per step, empty when nothing was called, so an index in the list is a
            // step number.
            seen.Add(string.Join(",", Take()));
        }
        // Reach: the capsule (radius 0.5) meets the zone's face at x = -1 once its centre passes -1.5.
        int enter = seen.FindIndex(s => s.Contains("enter"));
        // FindIndex gives -1 when nothing matches, and indexing with that throws, so a missing
        // enter or exit still fails the test.
        int exit = seen.FindIndex(s => s.Contains("exit"));
        Assert.Equal("zone:trigger enter:player,player:trigger enter:zone", seen[enter]);
        Assert.All(seen.Take(enter), s => Assert.Equal("", s));
        // Covers the steps strictly between the two events. With enter at 7 and exit at 14 it
        // checks the six entries 8 to 13.
        Assert.All(seen.Skip(enter + 1).Take(exit - enter - 1), s => Assert.Equal("zone:trigger stay:player,player:trigger stay:zone", s));
        Assert.Equal("zone:trigger exit:player,player:trigger exit:zone", seen[exit]);
        Assert.All(seen.Skip(exit + 1), s => Assert.Equal("", s));
        // Inside from x = -1.5 to 1.5: six or seven steps of 0.5.
        Assert.InRange(exit - enter, 6, 8);
    }

    /// <summary>
    /// Each string must match a case in the switch below. An unmatched one would change nothing,
    /// and the expected exits would be missing.
    /// </summary>
    public static TheoryData<string> Leavings => new() { "disable collider", "deactivate object", "destroy object", "destroy collider", "disable controller" };

    [Theory]
    [MemberData(nameof(Leavings))]
    public void LeavingTheWorldEndsTheContactWithExitAtOnce(string how)
    {
        using var host = new HeadlessHost(0.02f);
        var (player, zone) = PlayerAndZone();
        player.Transform.Position = new Vector3(0, 0, 0);
        // The first step gives the enter pair and the second the stay pair, which proves that the
        // contact is established before it is broken.
        host.Step(2);
        Assert.Equal(new[] { "zone:trigger enter:player", "player:trigger enter:zone", "zone:trigger stay:player", "player:trigger stay:zone" }, Take());

        switch (how)
        {
            case "disable collider": zone.Enabled = false; break;
            case "deactivate object": zone.SceneObject.SetActive(false); break;
            case "destroy object": EngineObject.DestroyImmediate(zone.SceneObject); break;
            case "destroy collider": EngineObject.DestroyImmediate(zone); break;
            case "disable controller": player.Enabled = false; break;
        }
        // Read without stepping the host: the exits must come from within the change itself, not
        // from the next physics step.
        var calls = Take();
        // Disabling or destroying a single component leaves its object active, so the logs on both
        // sides still hear the exit.
        if (how == "disable controller")
            Assert.Equal(new[] { "zone:trigger exit:player", "player:trigger exit:zone" }, calls);
        else if (how == "disable collider" || how == "destroy collider")
            Assert.Equal(new[] { "zone:trigger exit:player", "player:trigger exit:zone" }, calls);
        else
            // The leaving object is inactive or dying: only the other side hears it.
            Assert.Equal(new[] { "player:trigger exit:zone" }, calls);
        // Further steps must neither repeat the exit nor revive the pair.
        host.Step(2);
        Assert.Empty(Take());
    }

    /// <summary>
    /// Carries no data. Slot recognises the player by finding this type on the other object.
    /// </summary>
    private sealed class PlayerMarker : Component
    {
    }

    /// <summary>Like the museum slot: on exit it looks for the player component on the collider's object.</summary>
    private sealed class Slot : Component
    {
        /// <summary>
        /// Turns false only if the exit handler can still find the marker, so a failed lookup on
        /// the dying object would leave it true and be noticed.
        /// </summary>
        public bool ContainsPlayer;
        protected internal override void OnTriggerEnter(Collider other) { if (other.GetComponent<PlayerMarker>() != null) ContainsPlayer = true; }
        protected internal override void OnTriggerExit(Collider other) { if (other.GetComponent<PlayerMarker>() != null) ContainsPlayer = false; }
    }

    [Fact]
    public void ExitOfADestroyedPlayerStillFindsItsComponents()
    {
        using var host = new HeadlessHost(0.02f);
        var slot = Box("slot", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true).SceneObject.AddComponent<Slot>();
        var player = Character(new Vector3(0, 0, 0));
        player.SceneObject.AddComponent<PlayerMarker>();
        host.Step();
        Assert.True(slot.ContainsPlayer);
        // Unlike the DestroyImmediate cases above, the outcome is read after one more step.
        EngineObject.Destroy(player.SceneObject);
        host.Step();
        Assert.False(slot.ContainsPlayer);
    }

    [Fact]
    public void StaticCollidersNeverPairWithEachOther()
    {
        using var host = new HeadlessHost(0.02f);
        ContactLog.Calls.Clear();
        // The boxes coincide and one is a trigger, so only the lack of a body or character on
        // either side keeps them from pairing.
        Box("a", Vector3.Zero, Vector3.One, trigger: true).SceneObject.AddComponent<ContactLog>();
        Box("b", Vector3.Zero, Vector3.One).SceneObject.AddComponent<ContactLog>();
        host.Step(3);
        Assert.Empty(Take());
    }

    [Fact]
    public void ABodyOnAChildColliderHearsContactsOnItsOwnObjectToo()
    {
        using var host = new HeadlessHost(0.02f);
        ContactLog.Calls.Clear();
        var floor = Floor();
        floor.SceneObject.AddComponent<ContactLog>();
        var root = new SceneObject("crate");
        root.AddComponent<ContactLog>();
        root.Transform.Position = new Vector3(0, 0.5f, 0);
        var rb = root.AddComponent<Rigidbody>();
        var child = new SceneObject("crate box");
        // Passing false keeps the child's local pose, so the box sits at the root's position, 0.5
        // above the floor.
        child.Transform.SetParent(root.Transform, false);
        child.AddComponent<ContactLog>();
        child.AddComponent<BoxCollider>();
        host.Step();
        // The floor sees the body's object as the other side of the collision.
        Assert.Equal(new[] { "floor:collision enter:crate", "crate box:collision enter:floor", "crate:collision enter:floor" }, Take());
        // The body is on the parent object, so the collider has to find it up the hierarchy.
        Assert.Same(rb, child.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void ATriggerTurningSolidEndsOneKindOfContactAndStartsTheOther()
    {
        using var host = new HeadlessHost(0.02f);
        ContactLog.Calls.Clear();
        Floor().SceneObject.AddComponent<ContactLog>();
        var item = Box("item", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        item.SceneObject.AddComponent<ContactLog>();
        var rb = Body(item);
        // Kinematic, so gravity does not move the item. Its underside stays at y = 0 on the floor,
        // and the switch of IsTrigger is the only change between the steps.
        rb.IsKinematic = true;
        host.Step();
        Assert.Equal(new[] { "floor:trigger enter:item", "item:trigger enter:floor" }, Take());
        item.IsTrigger = false;
        host.Step();
        // Both exits of the old kind come before the enters of the new kind, within a single step.
        Assert.Equal(new[] { "floor:trigger exit:item", "item:trigger exit:floor", "floor:collision enter:item", "item:collision enter:floor" }, Take());
    }

    [Fact]
    public void IgnoredLayersAndRemovedBodiesMakeNoContacts()
    {
        using var host = new HeadlessHost(0.02f);
        ContactLog.Calls.Clear();
        var zone = Box("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), layer: 8, trigger: true);
        zone.SceneObject.AddComponent<ContactLog>();
        // The mover has no log of its own, so only the zone's half of each event appears.
        var mover = Sphere("mover", new Vector3(0, 1, 0), 0.5f, layer: 11);
        var rb = Body(mover);
        rb.IsKinematic = true;
        Pravok.Engine.Physics.Physics.IgnoreLayerCollision(8, 11);
        host.Step();
        Assert.Empty(Take());
        // Passing false lifts the rule again. The overlap has been there all along, so the next
        // step reports it as a fresh enter.
        Pravok.Engine.Physics.Physics.IgnoreLayerCollision(8, 11, false);
        host.Step();
        Assert.Equal(new[] { "zone:trigger enter:mover" }, Take());
        // Without its body the sphere is static: the pair ends at the next step.
        EngineObject.DestroyImmediate(rb);
        host.Step();
        Assert.Equal(new[] { "zone:trigger exit:mover" }, Take());
    }

    /// <summary>Destroys the other side's object the moment the contact begins.</summary>
    private sealed class Crusher : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => EngineObject.DestroyImmediate(other.SceneObject);
    }

    [Fact]
    public void AHandlerDestroyingWhatItTouchesIsSafe()
    {
        using var host = new HeadlessHost(0.02f);
        ContactLog.Calls.Clear();
        var zone = Box("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        // Added before the log, so the crusher runs first at each enter. By the time the log would
        // hear that enter, the ball is gone.
        zone.SceneObject.AddComponent<Crusher>();
        zone.SceneObject.AddComponent<ContactLog>();
        // All three balls overlap the zone in the same step, so objects vanish while other new
        // contacts are still to be reported.
        for (int i = 0; i < 3; i++)
        {
            var s = Sphere("ball " + i, new Vector3(0, 1, 0), 0.3f);
            Body(s).IsKinematic = true;
        }
        host.Step();
        // Each ball is crushed at its enter: the zone's log (after the crusher) hears the exit first, then nothing of it.
        Assert.Equal(new[] { "zone:trigger exit:ball 0", "zone:trigger exit:ball 1", "zone:trigger exit:ball 2" }, Take());
        host.Step();
        Assert.Empty(Take());
    }
    [Fact]
    public void ALandingBodyEntersOnceStaysWhileRestingAndExitsWhenLifted()
    {
        using var host = new HeadlessHost(0.02f);
        ContactLog.Calls.Clear();
        Floor().SceneObject.AddComponent<ContactLog>();
        var crate = Box("crate", new Vector3(0, 1.5f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var rb = Body(crate);
        // The crate drops 1.25 units, which takes about half a second. The limit of 300 steps only
        // stops the loop if it does not come to rest.
        Assert.True(host.StepUntil(rb.IsSleeping, 300));
        var calls = Take();
        // Exactly one enter and no exit means the landing does not bounce the pair apart.
        Assert.Equal(1, calls.Count(c => c == "floor:collision enter:crate"));
        Assert.Equal("floor:collision enter:crate", calls.First());
        Assert.DoesNotContain(calls, c => c.Contains("exit"));
        Assert.True(calls.Count(c => c == "floor:collision stay:crate") > 5);

        // Asleep on the floor it still touches it.
        host.Step();
        Assert.Equal(new[] { "floor:collision stay:crate" }, Take());
        // Made kinematic so that MovePosition places it at y = 3 instead of gravity deciding where
        // it goes.
        rb.IsKinematic = true;
        rb.MovePosition(new Vector3(0, 3, 0));
        host.Step();
        Assert.Equal(new[] { "floor:collision exit:crate" }, Take());
    }
}
