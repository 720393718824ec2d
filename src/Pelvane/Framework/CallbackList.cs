/*
 * Changes a delegate field without a lock: each pass builds a new list from the value last seen
 * and stores it only if the field still holds that value, otherwise it retries.
 */
namespace Pelvane;

/// <summary>Subscribing and unsubscribing by compare-and-swap, so any thread may do it.</summary>
internal static class CallbackList
{
    public static void Add<TDelegate>(ref TDelegate? list, TDelegate? value) where TDelegate : Delegate
    {
        if (value == null) return;
        TDelegate? seen = list, before;
        do
        {
            before = seen;
            var combined = (TDelegate?)Delegate.Combine(before, value);
            seen = Interlocked.CompareExchange(ref list, combined, before);
        } while (!ReferenceEquals(seen, before));
    }

    public static void Remove<TDelegate>(ref TDelegate? list, TDelegate? value) where TDelegate : Delegate
    {
        if (value == null) return;
        TDelegate? seen = list, before;
        do
        {
            before = seen;
            // An absent value leaves the list as it was; removing the last handler gives null.
            var removed = (TDelegate?)Delegate.Remove(before, value);
            seen = Interlocked.CompareExchange(ref list, removed, before);
        } while (!ReferenceEquals(seen, before));
    }
}
