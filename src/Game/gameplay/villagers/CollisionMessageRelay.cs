using Pravok.Engine;
using Pravok.Engine.Physics;

/// <summary>
/// Turns the contacts of an attention or interaction area into named messages sent to its own object and each
/// ancestor, with the other object as the argument, so the character's component on a parent receives them.
/// Only the player is reported: a villager, visitor or thrown item crossing a zone must not take the character's
/// attention nor withdraw what it offers the player standing there. An empty name sends nothing.
/// </summary>
public class CollisionMessageRelay : Component
{
    [Serialized] internal string onEnter = string.Empty;
    [Serialized] internal string onStay = string.Empty;
    [Serialized] internal string onExit = string.Empty;

    protected override void OnCollisionEnter(Collision collision) => Relay(onEnter, collision.SceneObject);

    protected override void OnCollisionStay(Collision collision) => Relay(onStay, collision.SceneObject);

    protected override void OnCollisionExit(Collision collision) => Relay(onExit, collision.SceneObject);

    protected override void OnTriggerEnter(Collider other) => Relay(onEnter, other.SceneObject);

    protected override void OnTriggerStay(Collider other) => Relay(onStay, other.SceneObject);

    protected override void OnTriggerExit(Collider other) => Relay(onExit, other.SceneObject);

    private void Relay(string message, SceneObject other)
    {
        if (string.IsNullOrEmpty(message) || other == null || !other.CompareTag(GlobalDefines.TAG_PLAYER)) return;
        SendMessageUpwards(message, other);
    }
}
