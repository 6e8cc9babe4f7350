namespace KelvorEngine;

/// <summary>Holds the list a read-only view shows: a fixed list, or a function asked anew on every access so the
/// view follows whatever list it returns at that moment.</summary>
public class ReadOnlyListWrapperBase<ElementT>
{
    protected readonly IList<ElementT>? _wrappedList;
    protected readonly Func<IList<ElementT>>? _getWrappedList;

    protected ReadOnlyListWrapperBase(IList<ElementT> wrappedList) => _wrappedList = wrappedList;

    protected ReadOnlyListWrapperBase(Func<IList<ElementT>> getWrappedList) => _getWrappedList = getWrappedList;

    protected IList<ElementT>? _pWrappedList => _wrappedList ?? _getWrappedList?.Invoke();
}
