using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Pravok.Engine;

/// <summary>Registers the engine's static resets as soon as the engine assembly is first used.</summary>
internal static class EngineStatics
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Resets must be known before any owner in the assembly is touched.")]
    internal static void Register() => EngineRuntime.RegisterStaticResets(typeof(EngineStatics).Assembly);
}
