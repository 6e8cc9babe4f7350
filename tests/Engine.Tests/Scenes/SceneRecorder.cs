/*
 * Turns a component's life-cycle callbacks into text entries such as "door.created", so that a
 * test can compare the order in which handlers ran across several objects by reading one shared
 * list.
 */
namespace Pravok.Engine.Tests.Scenes;

/// <summary>Writes its handler calls, prefixed with its object's name, to <see cref="SceneTestKit.Calls"/>.</summary>
internal sealed class SceneRecorder : Component
{
    protected internal override void OnCreated() => SceneTestKit.Calls.Add(Name + ".created");
    protected internal override void OnEnabled() => SceneTestKit.Calls.Add(Name + ".enabled");
    protected internal override void OnBeforeFirstFrame() => SceneTestKit.Calls.Add(Name + ".start");
    protected internal override void OnDisabled() => SceneTestKit.Calls.Add(Name + ".disabled");
    protected internal override void OnDestroyed() => SceneTestKit.Calls.Add(Name + ".destroyed");
}
