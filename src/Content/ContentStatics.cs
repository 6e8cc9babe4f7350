using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Pravok.Engine;

namespace Pravok.Content;

/// <summary>Registers the content's static resets, if it has any, as soon as the content assembly is first used.</summary>
internal static class ContentStatics
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Resets must be known before any owner in the assembly is touched.")]
    internal static void Register() => EngineRuntime.RegisterStaticResets(typeof(ContentStatics).Assembly);
}
