namespace Pravok.Engine.Physics;

/// <summary>Two colliders in touch (A has the lower instance id), kept from step to step to tell enter, stay and exit apart.</summary>
internal sealed class ContactPair
{
    public long Key;
    public Collider A = null!;
    public Collider B = null!;
    public bool IsTrigger;
    public int Stamp;
    public bool IsNew;
    public bool Removed;
    public Collision? ForA, ForB;

    public void Clear()
    {
        A = null!;
        B = null!;
        ForA = ForB = null;
        Removed = false;
        IsNew = false;
    }
}
