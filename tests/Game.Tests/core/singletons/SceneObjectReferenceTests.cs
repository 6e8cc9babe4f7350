/*
 * Tests the static name table of SceneObjectReference, which finds a scene object, or a component
 * on it, by name. A reference is entered under its override, or under its object's own name when
 * it has none, and destroying it takes the name out again. MakeReference sets the fields on an
 * inactive object, so they are in place before the component wakes.
 */
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Core.Singletons;

public sealed class SceneObjectReferenceTests : IDisposable
{
    public sealed class Marker : Component
    {
    }

    public sealed class OtherMarker : Component
    {
    }

    private readonly TestScope _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adding the component to an active object would wake it with both fields still null, and the
    /// override would come too late to count. The earlier active state is put back, so an inactive
    /// object stays inactive.
    /// </summary>
    private static SceneObjectReference MakeReference(SceneObject obj, string? nameOverride = null, Component? component = null)
    {
        bool wasActive = obj.ActiveSelf;
        obj.SetActive(false);
        var reference = obj.AddComponent<SceneObjectReference>();
        reference._nameOverride = nameOverride;
        reference._component = component;
        obj.SetActive(wasActive);
        return reference;
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Nobody")]
    public void UnknownNamesFindNothing(string? name)
    {
        // One real entry exists, so the null answers come from the name and not from an empty
        // table.
        MakeReference(new SceneObject("Camera Rig"));

        Assert.Null(SceneObjectReference.FindGameObject(name!));
        Assert.Null(SceneObjectReference.FindComponent<Marker>(name!));
    }

    [Fact]
    public void ObjectIsFoundByItsOwnNameOrByTheOverride()
    {
        var rig = new SceneObject("Camera Rig");
        MakeReference(rig);
        var hud = new SceneObject("HUD root");
        MakeReference(hud, "HUD");

        Assert.Same(rig, SceneObjectReference.FindGameObject("Camera Rig"));
        Assert.Same(hud, SceneObjectReference.FindGameObject("HUD"));
        // The override replaces the object's own name and is not an extra alias.
        Assert.Null(SceneObjectReference.FindGameObject("HUD root"));
    }

    [Fact]
    public void ComponentLookupPrefersTheReferencedComponentWhenItsTypeFits()
    {
        var obj = new SceneObject("Player");
        obj.AddComponent<Marker>();
        var other = obj.AddComponent<OtherMarker>();
        // This Marker sits on another object, so the assertions can tell the referenced component
        // from the Marker on Player itself.
        var secondMarker = new SceneObject("Elsewhere").AddComponent<Marker>();
        var reference = MakeReference(obj, "Player", secondMarker);

        Assert.Same(secondMarker, SceneObjectReference.FindComponent<Marker>("Player"));
        // A base type fits too: Marker derives from Component, so the referenced component still
        // wins over those on the object.
        Assert.Same(secondMarker, SceneObjectReference.FindComponent<Component>("Player"));
        // A type the referenced component is not: the first one on the object.
        Assert.Same(other, SceneObjectReference.FindComponent<OtherMarker>("Player"));

        // The plain match accepts the component's type and its base types, while the exact match
        // accepts Marker alone.
        Assert.True(SceneObjectReference.DoesReferenceMatchType(reference, typeof(Component)));
        Assert.True(SceneObjectReference.DoesReferenceExactlyMatchType(reference, typeof(Marker)));
        Assert.False(SceneObjectReference.DoesReferenceExactlyMatchType(reference, typeof(Component)));
        Assert.False(SceneObjectReference.DoesReferenceMatchType(reference, typeof(OtherMarker)));
    }

    [Fact]
    public void ReferenceWithoutComponentRecordsTheSceneObjectType()
    {
        var obj = new SceneObject("Door");
        var marker = obj.AddComponent<Marker>();
        var reference = MakeReference(obj);

        // With no component set, the recorded type is SceneObject, yet a component lookup still
        // searches the object.
        Assert.True(SceneObjectReference.DoesReferenceExactlyMatchType(reference, typeof(SceneObject)));
        Assert.Same(marker, SceneObjectReference.FindComponent<Marker>("Door"));
    }

    [Fact]
    public void ClashingNamesKeepTheFirstAndTheSecondsDestroyRemovesTheEntry()
    {
        var first = new SceneObject("Spawn");
        MakeReference(first);
        var second = new SceneObject("Spawn");
        MakeReference(second);

        Assert.Equal(1, _host.CountLogs(LogType.Error, "[SceneObjectReference] Already registered reference named 'Spawn'"));
        Assert.Same(first, SceneObjectReference.FindGameObject("Spawn"));

        // Entries are removed by name, so destroying the second object takes out the entry that
        // led to the first, although the first is still alive.
        EngineObject.DestroyImmediate(second);
        Assert.Null(SceneObjectReference.FindGameObject("Spawn"));

        // The name is already gone, so destroying the first object ends in a warning and not in a
        // removal.
        EngineObject.DestroyImmediate(first);
        Assert.Equal(1, _host.CountLogs(LogType.Warning, "[SceneObjectReference] Reference named 'Spawn' not registered"));
    }
}
