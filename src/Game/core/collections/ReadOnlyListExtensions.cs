/*
 * Both methods walk the list by index and read Count again before each step, so elements that a
 * callback appends during the walk are visited too.
 */
namespace KelvorEngine;

/// <summary>The list forms of <c>FindAll</c> and <c>ForEach</c> for read-only lists.</summary>
public static class ReadOnlyListExtensions
{
    public static List<T> FindAll<T>(this IReadOnlyList<T> thisList, Predicate<T>? elementMatch = null)
    {
        var found = new List<T>();
        for (int i = 0; i < thisList.Count; i++)
        {
            var element = thisList[i];
            // Without a predicate the result is a shallow copy of the list.
            if (elementMatch is null || elementMatch(element)) found.Add(element);
        }
        return found;
    }

    public static void ForEach<T>(this IReadOnlyList<T> thisList, Action<T>? elementAction)
    {
        if (elementAction is null) return;
        for (int i = 0; i < thisList.Count; i++) elementAction(thisList[i]);
    }
}
