namespace Pravok.Engine;

/// <summary>
/// Marks the static <c>ResetStatics</c> method of a type that keeps static state: it puts that state back as at a
/// fresh launch. <see cref="EngineRuntime.Reset"/> runs the marked methods of every assembly that registered itself
/// with <see cref="EngineRuntime.RegisterStaticResets"/> (each does so from its module initializer), so an owner whose
/// class was never touched is reset as well. A generic owner has state per closed type, so each closed type registers
/// its reset from its static constructor through <see cref="EngineRuntime.OnReset"/> instead.
/// <para>Resets run assembly by assembly, an assembly after those it references; inside one, by <see cref="Order"/>
/// (lower first), then by type name. The runtime's own loop and the core state (scenes, lifecycle, time, application)
/// take negative orders, so every other owner starts over on a clean engine.</para>
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class StaticResetAttribute : Attribute
{
    public int Order { get; init; }
}
