using System.Reflection;
using System.Runtime.CompilerServices;
using Pravok.Engine;

namespace Pravok.Content.Tests.Statics;

/// <summary>
/// Every mutable static in the game's assemblies belongs to an owner that resets it, so a reset (a test, a second
/// run in one process) starts like a fresh launch. Mutable means a static field that is neither const nor readonly;
/// backing fields of static auto-properties and events count for their type. Not counted: fields of compiler-made
/// types (cached lambdas and method groups, which never change once made) and fields marked
/// <see cref="SurvivesResetAttribute"/>, which say why they outlive a reset.
/// </summary>
public sealed class StaticStateTests
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static TheoryData<string> Assemblies => new() { "Pravok.Engine", "Pravok.Game", "Pravok.Content" };

    private static Assembly Load(string name) => new[]
    {
        typeof(EngineRuntime).Assembly, typeof(GameFeedback).Assembly, typeof(GameContent).Assembly,
    }.Single(a => a.GetName().Name == name);

    private static bool IsCompilerMade(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false)) return true;
        return false;
    }

    private static bool RegistersAReset(Type type)
    {
        var reset = type.GetMethod("ResetStatics", Statics, Type.EmptyTypes);
        if (reset is null) return false;
        // A generic owner's closed types register from its static constructor.
        return type.IsGenericTypeDefinition ? type.TypeInitializer is not null : reset.IsDefined(typeof(StaticResetAttribute), false);
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void EveryOwnerOfMutableStaticStateRegistersAReset(string assembly)
    {
        var unreset = new List<string>();
        foreach (var type in Load(assembly).GetTypes())
        {
            if (IsCompilerMade(type)) continue;
            var mutable = type.GetFields(Statics)
                .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.IsDefined(typeof(SurvivesResetAttribute), false))
                .Select(f => f.Name)
                .ToList();
            if (mutable.Count > 0 && !RegistersAReset(type)) unreset.Add(type.FullName + " (" + string.Join(", ", mutable) + ")");
        }
        Assert.True(unreset.Count == 0, "Mutable statics with no reset: " + string.Join("; ", unreset));
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void EveryResetIsAParameterlessStaticResetStaticsOnAPlainType(string assembly)
    {
        var wrong = Load(assembly).GetTypes()
            .SelectMany(t => t.GetMethods(Statics | BindingFlags.Instance).Select(m => (Type: t, Method: m)))
            .Where(x => x.Method.IsDefined(typeof(StaticResetAttribute), false))
            .Where(x => x.Method.Name != "ResetStatics" || !x.Method.IsStatic || x.Method.GetParameters().Length > 0
                || x.Method.ReturnType != typeof(void) || x.Type.ContainsGenericParameters)
            .Select(x => x.Type.FullName + "." + x.Method.Name)
            .ToList();
        Assert.True(wrong.Count == 0, "Misplaced resets: " + string.Join("; ", wrong));
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void EachAssemblyRegistersItsResetsFromItsModuleInitializer(string assembly)
    {
        var initializers = Load(assembly).GetTypes()
            .SelectMany(t => t.GetMethods(Statics))
            .Where(m => m.IsDefined(typeof(ModuleInitializerAttribute), false));
        Assert.Single(initializers);
    }

    [Fact]
    public void ResettingTheEngineResetsTheGame()
    {
        using var host = new HeadlessHost();
        CurrencyController.AddMoney(25);
        Action<string, System.Numerics.Vector3?> silent = static (_, _) => { };
        GameFeedback.PlaySound = silent;
        var facade = new ScreenFacadeHolder();
        Facades<ScreenFacadeHolder>.Register(facade);
        EngineRuntime.Reset();
        Assert.Equal(0, CurrencyController._pMoney);
        Assert.NotSame(silent, GameFeedback.PlaySound);
        Assert.Null(Facades<ScreenFacadeHolder>.Instance);
    }

    private sealed class ScreenFacadeHolder
    {
    }
}
