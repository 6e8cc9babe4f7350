/*
 * Serves each read by handing it to the list the base class resolves at that moment, either the
 * fixed list or the result of the supplied function. Nothing is copied, so changes made to the
 * underlying list show through here.
 */
using System.Collections;

namespace KelvorEngine;

/// <summary>A read-only view over a list: reads forward to the wrapped list, every mutator throws.</summary>
public class ReadOnlyListWrapper<ElementT> : ReadOnlyListWrapperBase<ElementT>, IReadOnlyList<ElementT>, IList<ElementT>
{
    public ReadOnlyListWrapper(IList<ElementT> wrappedList) : base(wrappedList) { }

    public ReadOnlyListWrapper(Func<IList<ElementT>> getWrappedList) : base(getWrappedList) { }

    /// <summary>
    /// Resolved once per member access, so reading Count and then the indexer runs the function
    /// twice and may reach two different lists. The null-forgiving operator adds no check.
    /// </summary>
    private IList<ElementT> List => _pWrappedList!;

    public virtual ElementT this[int index]
    {
        get => List[index];
        set => throw new NotImplementedException("Cannot set item in readonly list");
    }

    public virtual int Count => List.Count;

    /// <summary>
    /// Code holding this as an IList can test this before mutating, since the mutators throw
    /// NotImplementedException.
    /// </summary>
    public virtual bool IsReadOnly => true;

    public virtual IEnumerator<ElementT> GetEnumerator() => List.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable)List).GetEnumerator();

    public virtual int IndexOf(ElementT item) => List.IndexOf(item);

    public virtual bool Contains(ElementT item) => List.Contains(item);

    public virtual void CopyTo(ElementT[] array, int arrayIndex) => List.CopyTo(array, arrayIndex);

    public virtual void Insert(int index, ElementT item) => throw new NotImplementedException("Cannot insert item in readonly list");

    public virtual void RemoveAt(int index) => throw new NotImplementedException("Cannot remove item in readonly list");

    public virtual void Add(ElementT item) => throw new NotImplementedException("Cannot add item in readonly list");

    public virtual void Clear() => throw new NotImplementedException("Cannot clear items in readonly list");

    public virtual bool Remove(ElementT item) => throw new NotImplementedException("Cannot remove item in readonly list");
}
