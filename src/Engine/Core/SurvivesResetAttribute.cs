namespace Pravok.Engine;

/// <summary>
/// Marks a mutable static field that <see cref="EngineRuntime.Reset"/> deliberately leaves alone: a setting the
/// process was launched with, a back end or clock a host bound, a counter that must never repeat, or a cache that holds
/// the same value for every run. Every other mutable static belongs to an owner with a <see cref="StaticResetAttribute"/>
/// method.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class SurvivesResetAttribute : Attribute
{
}
