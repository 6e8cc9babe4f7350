/// <summary>A chunk prop with the plain behaviour.</summary>
public class ChuckItemBase : ChunkItem
{
}
