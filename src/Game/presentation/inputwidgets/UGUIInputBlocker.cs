/*
 * RequestInputBlocked passes each request to one lazily built BooleanStateRequests, which is
 * handed SetInputBlocked to apply a state and GetInputBlocked to read it. The remembered event
 * system doubles as the blocked flag, so no separate bool has to be kept in step. ResetStatics
 * drops both static fields without enabling anything.
 */
using Pravok.Engine;
using Pravok.Engine.UI;

namespace KelvorEngine;

/// <summary>
/// Switches the UI event system off while anyone asks for it, highest priority first (see
/// <see cref="BooleanStateRequests"/>): blocking disables the current event system and remembers it, unblocking
/// enables the remembered one again.
/// </summary>
public static class UGUIInputBlocker
{
    private const string LOG_TAG = "[UGUIInputBlocker] ";

    private static BooleanStateRequests? s_blockRequests;
    private static EventSystem? s_blockedEventSystem;

    /// <summary>
    /// A plain reference test, so it stays true even if the blocked system is destroyed, until an
    /// unblock or reset clears the field.
    /// </summary>
    public static bool _pIsInputBlocked => s_blockedEventSystem is not null;

    private static BooleanStateRequests _blockRequests => s_blockRequests ??= new BooleanStateRequests(SetInputBlocked, GetInputBlocked, false);

    public static void RequestInputBlocked(bool wantBlocked, object requester, int priority = 0)
    {
        Log.Info(LOG_TAG + "RequestInputBlocked: " + (wantBlocked ? "True" : "False") + " from: " + requester + ", priority: " + priority);
        _blockRequests.RequestState(wantBlocked, requester, priority, true);
    }

    private static bool GetInputBlocked() => _pIsInputBlocked;

    internal static void SetInputBlocked(bool blocked)
    {
        if (blocked)
        {
            Log.Info(LOG_TAG + "SetInputBlocked: " + (blocked ? "True" : "False"));
            var current = EventSystem.Current;
            // Nothing is remembered on this path, so the blocked state stays as it was.
            if (current is null)
            {
                Log.Error(LOG_TAG + "SetInputBlocked: No current EventSystem");
                return;
            }
            Log.Info(LOG_TAG + "SetInputBlocked: Blocking EventSystem: " + current.GetFullName('/'));
            s_blockedEventSystem = current;
            current.Enabled = false;
            return;
        }
        if (s_blockedEventSystem is null)
        {
            Log.Error(LOG_TAG + "SetInputBlocked: No blocked EventSystem");
            return;
        }
        var blockedSystem = s_blockedEventSystem;
        // Cleared before the liveness test below, so input counts as unblocked even when there is
        // nothing left to enable.
        s_blockedEventSystem = null;
        Log.Info(LOG_TAG + "SetInputBlocked: Unblocking EventSystem: " + blockedSystem.GetFullName('/'));
        // The reference is known to be set here; the engine's comparison also catches a system
        // destroyed while blocked.
        if (blockedSystem != null) blockedSystem.Enabled = true;
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        s_blockRequests = null;
        s_blockedEventSystem = null;
    }
}
