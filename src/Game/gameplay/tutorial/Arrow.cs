using Pravok.Engine;

/// <summary>
/// A guide arrow that keeps its object turned towards a target, with world up as up. It turns at once when it gets a
/// target or is shown, and again after all updates of every frame, so it follows a target that moved in the frame.
/// </summary>
public class Arrow : Component
{
    /// <summary>The object pointed at; none leaves the arrow as it is.</summary>
    [Serialized] public Transform? target;

    public void SetTarget(Transform? newTarget)
    {
        target = newTarget;
        Turn();
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        Turn();
    }

    public void Hide() => SceneObject.SetActive(false);

    protected override void OnAfterUpdates() => Turn();

    private void Turn()
    {
        if (target) Transform.LookAt(target!.Position, VectorMath.Up);
    }
}
