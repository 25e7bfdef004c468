namespace KeltraEngine;

/// <summary>Something that knows how to get rid of an object it handed out (a manager returning it to its pool).</summary>
public interface IObjectDestroyer<in ObjectT>
{
    void DestroyObject(ObjectT obj);
}
