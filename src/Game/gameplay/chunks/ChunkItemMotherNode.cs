/// <summary>The prop of a mother-node chunk.</summary>
public class ChunkItemMotherNode : ChunkItem
{
    public override void OnInteract() => base.OnInteract();
}
