/*
 * Both methods build the new delegate from a snapshot of the field and publish it only if the
 * field still holds that snapshot; otherwise they retry, so no concurrent change is lost.
 */
namespace KelvorEngine;

/// <summary>Adds and removes event subscribers with a compare-and-swap loop, so subscribing is safe from any thread.</summary>
internal static class AtomicSubscription
{
    public static void Add<TDelegate>(ref TDelegate? field, TDelegate? value) where TDelegate : Delegate
    {
        TDelegate? old, updated;
        do
        {
            old = field;
            updated = (TDelegate?)Delegate.Combine(old, value);
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref field, updated, old), old));
    }

    public static void Remove<TDelegate>(ref TDelegate? field, TDelegate? value) where TDelegate : Delegate
    {
        TDelegate? old, updated;
        do
        {
            old = field;
            // Gives null once the last subscriber is gone, and the unchanged delegate when value
            // is absent.
            updated = (TDelegate?)Delegate.Remove(old, value);
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref field, updated, old), old));
    }
}
