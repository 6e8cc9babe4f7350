namespace Pravok.Engine.Physics;

/// <summary>The physics world's fixed order: by instance id. A cached delegate, so sorting allocates nothing.</summary>
internal static class ColliderOrder
{
    public static readonly Comparison<Collider> ById = static (x, y) => x.InstanceId.CompareTo(y.InstanceId);
}
