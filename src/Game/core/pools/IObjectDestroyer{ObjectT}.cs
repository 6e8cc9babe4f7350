/// <summary>Takes an object back from whoever holds it.</summary>
public interface IObjectDestroyer<ObjectT>
{
    void DestroyObject(ObjectT obj);
}
