using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Pravok.Engine;

/// <summary>
/// Registers the game's static resets as soon as the game assembly is first used, so an engine reset puts every
/// static the game keeps back to its first-run state, as in a fresh launch.
/// </summary>
internal static class GameStatics
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Resets must be known before any owner in the assembly is touched.")]
    internal static void Register() => EngineRuntime.RegisterStaticResets(typeof(GameStatics).Assembly);

    /// <summary>Resets every static the game keeps and nothing of the engine's.</summary>
    internal static void ResetAll() => EngineRuntime.ResetStaticsOf(typeof(GameStatics).Assembly);
}
