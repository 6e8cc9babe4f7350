namespace KelvorEngine;

/// <summary>An item that carries its own pool list node: created once by the item, holding it, in no other list.</summary>
public interface IObjectPoolFFItem<T> where T : class
{
    LinkedListNode<T?> _pObjectPoolListNode { get; }
}
