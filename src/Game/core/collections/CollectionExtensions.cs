using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Pravok.Engine;

/// <summary>
/// List operations used across the framework and the game. Counts are re-read on every step, so an action that
/// changes a list's length changes how far a loop runs. Absent actions do nothing; absent predicates accept all.
/// </summary>
public static class CollectionExtensions
{
    private const string ListIsNull = "list is null";
    private const string ExpectedNonNegative = "expected non-negative value";

    public static List<T> FindAll<T>(this IList<T> thisList, Predicate<T>? elementMatch = null)
    {
        var found = new List<T>();
        for (int i = 0; i < thisList.Count; i++)
        {
            var element = thisList[i];
            if (elementMatch is null || elementMatch(element)) found.Add(element);
        }
        return found;
    }

    /// <summary>Index of the first element equal to <paramref name="item"/> by the element's own equality; -1 when none.</summary>
    public static int IndexOf<T>(this IReadOnlyList<T> targ, T item)
    {
        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < targ.Count; i++)
            if (comparer.Equals(targ[i], item)) return i;
        return -1;
    }

    public static bool Contains<T>(this IReadOnlyList<T> targ, T item) => targ.IndexOf(item) != -1;

    public static T? First<T>(this IList<T> targ) => targ.Count > 0 ? targ[0] : default;

    public static T? Last<T>(this IList<T> targ) => targ.Count > 0 ? targ[targ.Count - 1] : default;

    public static T? GetRandom<T>(this IList<T> list) =>
        list.Count == 0 ? default : list[RandomSource.Shared.Range(0, list.Count)];

    /// <summary>A random element; with <paramref name="doRemove"/> it is also taken out of the list.</summary>
    public static T? GetRandom<T>(this IList<T> list, bool doRemove)
    {
        if (list.Count == 0) return default;
        int index = RandomSource.Shared.Range(0, list.Count);
        var element = list[index];
        if (doRemove) list.RemoveAt(index);
        return element;
    }

    /// <summary>A random element other than <paramref name="excluding"/>, every other index equally likely.</summary>
    public static T? GetRandom<T>(this IList<T> list, T excluding)
    {
        int excludedIndex = IndexOfItem(list, excluding);
        if (excludedIndex == -1) return list.GetRandom();
        if (list.Count <= 1) return default;
        int offset = RandomSource.Shared.Range(0, list.Count - 1);
        return list[(excludedIndex + offset + 1) % list.Count];
    }

    /// <summary>Makes <paramref name="toList"/> an element-wise copy of <paramref name="thisList"/> in place.</summary>
    // Lists and arrays are both typed and untyped lists; the typed form is the one meant.
    [OverloadResolutionPriority(1)]
    public static void CloneTo<T>(this IList<T> thisList, IList<T>? toList)
    {
        if (toList is null) return;
        int shared = Math.Min(thisList.Count, toList.Count);
        for (int i = 0; i < shared; i++) toList[i] = thisList[i];
        for (int i = shared; i < thisList.Count; i++) toList.Add(thisList[i]);
        while (toList.Count > thisList.Count) toList.RemoveAt(toList.Count - 1);
    }

    public static void CloneTo(this IList thisList, IList? toList)
    {
        if (toList is null) return;
        int shared = Math.Min(thisList.Count, toList.Count);
        for (int i = 0; i < shared; i++) toList[i] = thisList[i];
        for (int i = shared; i < thisList.Count; i++) toList.Add(thisList[i]);
        while (toList.Count > thisList.Count) toList.RemoveAt(toList.Count - 1);
    }

    public static void ForEach<T>(this IList<T> thisList, Action<T>? elementAction)
    {
        if (elementAction is null) return;
        for (int i = 0; i < thisList.Count; i++) elementAction(thisList[i]);
    }

    /// <summary>Removes the first occurrence of each of <paramref name="items"/>; absent items are skipped.</summary>
    public static void Remove<T>(this IList<T> targ, IList<T> items)
    {
        for (int i = 0; i < items.Count; i++) targ.Remove(items[i]);
    }

    public static void SafeClear<T>(this List<T>? list)
    {
        if (list is not null && list.Count > 0) list.Clear();
    }

    /// <summary>Appends <paramref name="value"/> (the same object each time) until the count reaches
    /// <paramref name="countAtLeast"/>; the callbacks get the index about to be filled and the index just filled.</summary>
    [SuppressMessage("Usage", "CA2201:Do not raise reserved exception types", Justification = "A missing list fails with the null-reference error callers are told to expect.")]
    public static void SetCountAtLeast(this IList list, int countAtLeast, object? value, Action<int>? onPreAdd = null, Action<int>? onAdded = null)
    {
        if (list is null) throw new NullReferenceException(ListIsNull);
        while (list.Count < countAtLeast)
        {
            onPreAdd?.Invoke(list.Count);
            list.Add(value);
            onAdded?.Invoke(list.Count - 1);
        }
    }

    /// <summary>Removes the last element until the count is at most <paramref name="countAtMost"/>; both callbacks get
    /// the index being removed.</summary>
    [SuppressMessage("Usage", "CA2201:Do not raise reserved exception types", Justification = "A missing list fails with the null-reference error callers are told to expect.")]
    public static void SetCountAtMost(this IList list, int countAtMost, Action<int>? onPreRemove = null, Action<int>? onRemoved = null)
    {
        if (list is null) throw new NullReferenceException(ListIsNull);
        if (countAtMost < 0) throw new ArgumentOutOfRangeException(nameof(countAtMost), countAtMost, ExpectedNonNegative);
        while (list.Count > countAtMost)
        {
            onPreRemove?.Invoke(list.Count - 1);
            list.RemoveAt(list.Count - 1);
            onRemoved?.Invoke(list.Count);
        }
    }

    [SuppressMessage("Usage", "CA2201:Do not raise reserved exception types", Justification = "A missing list fails with the null-reference error callers are told to expect.")]
    public static void SetCount(this IList list, int count, object? defaultValue, Action<int>? onPreAdd = null, Action<int>? onAdded = null,
        Action<int>? onPreRemove = null, Action<int>? onRemoved = null)
    {
        if (list is null) throw new NullReferenceException(ListIsNull);
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, ExpectedNonNegative);
        list.SetCountAtLeast(count, defaultValue, onPreAdd, onAdded);
        list.SetCountAtMost(count, onPreRemove, onRemoved);
    }

    /// <summary>A new array: the list's elements, then the array's.</summary>
    public static T[] Add<T>(this IList<T> targ, T[] others)
    {
        var result = new T[targ.Count + others.Length];
        targ.CopyTo(result, 0);
        others.CopyTo(result, targ.Count);
        return result;
    }

    public static T[] Concat<T>(this IList<T> targ, IList<T> other)
    {
        var result = new T[targ.Count + other.Count];
        targ.CopyTo(result, 0);
        other.CopyTo(result, targ.Count);
        return result;
    }

    /// <summary>A new array one longer than <paramref name="targ"/>, ending with <paramref name="item"/>.</summary>
    public static T[] Push<T>(this T[] targ, T item)
    {
        var result = new T[targ.Length + 1];
        targ.CopyTo(result, 0);
        result[targ.Length] = item;
        return result;
    }

    private static int IndexOfItem<T>(IList<T> list, T item)
    {
        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < list.Count; i++)
            if (comparer.Equals(list[i], item)) return i;
        return -1;
    }
}
