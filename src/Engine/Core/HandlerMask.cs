/*
 * Finds out by reflection which handlers a component type overrides, so that the frame loop can
 * list a component only for the calls it handles. HandlerMaskCache.Get answers from a cache; on a
 * miss Compute asks Overrides about each handler name and combines the bits. FrameLoop.Register
 * tests bits of this kind to choose its lists.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Pravok.Engine;

/// <summary>Which frame handlers a component type overrides, found once per type by reflection.</summary>
[Flags]
internal enum HandlerMask
{
    None = 0,
    Frame = 1 << 0,
    AfterUpdates = 1 << 1,
    Gui = 1 << 2,
    PhysicsStep = 1 << 3,
    AppEvents = 1 << 4,
    Contacts = 1 << 5,
}

internal static class HandlerMaskCache
{
    /// <summary>
    /// Two threads missing on the same type may both run Compute; they get equal masks, so
    /// whichever is stored will do.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, HandlerMask> s_cache = new();

    public static HandlerMask Get(Type type) => s_cache.GetOrAdd(type, Compute);

    private static HandlerMask Compute(Type type)
    {
        var mask = HandlerMask.None;
        if (Overrides(type, nameof(Component.OnFrame))) mask |= HandlerMask.Frame;
        if (Overrides(type, nameof(Component.OnAfterUpdates))) mask |= HandlerMask.AfterUpdates;
        if (Overrides(type, nameof(Component.OnGuiPass))) mask |= HandlerMask.Gui;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) mask |= HandlerMask.PhysicsStep;
        // Three handlers share one bit: a type overriding just the quit handler is also called for
        // pause and focus.
        if (Overrides(type, nameof(Component.OnApplicationPause)) || Overrides(type, nameof(Component.OnApplicationFocus)) ||
            Overrides(type, nameof(Component.OnApplicationQuit)))
            mask |= HandlerMask.AppEvents;
        foreach (var name in new[] { "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit", "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit" })
            if (Overrides(type, name)) mask |= HandlerMask.Contacts;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            // DeclaredOnly with the climb through base types finds overrides inherited from an
            // intermediate class. The base-definition test rejects a same-named method that hides
            // the handler instead of overriding it.
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component))
                    return true;
        }
        return false;
    }
}
