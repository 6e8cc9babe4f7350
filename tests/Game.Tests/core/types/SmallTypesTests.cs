/*
 * Covers several small independent types: the text form of PurchaseCost, the method check behind
 * StringSetAttribute, the lifetime rules of NullableWeakRef and the read access of
 * SerializableWrapper. The tests share no state with each other. Only the weak reference test
 * needs an engine host, because it creates and destroys components.
 */
using System.Globalization;
using KelvorEngine;
using Pravok.Engine;

namespace Pravok.Game.Tests.Types;

public class SmallTypesTests
{
    public static TheoryData<PurchaseCost, string> Costs => new()
    {
        { PurchaseCost.NULL, "NULL" },
        { new PurchaseCost { _pType = PurchaseCost.EType.SOFT_CURRENCY, _pHardSoftCurrencyAmount = 250 }, "SOFT:250" },
        { new PurchaseCost { _pType = PurchaseCost.EType.HARD_CURRENCY, _pHardSoftCurrencyAmount = -3 }, "HARD:-3" },
        { new PurchaseCost { _pType = PurchaseCost.EType.REAL_CURRENCY, _pRealCurrencyPurchaseId = "pack.gold" }, "REAL:pack.gold" },
        { new PurchaseCost { _pType = PurchaseCost.EType.REWARD_VIDEO_AD, _pRewardAdPlacementId = "shop" }, "RVAD:shop" },
    };

    [Theory]
    [MemberData(nameof(Costs))]
    public void PurchaseCostTexts(PurchaseCost cost, string expected)
    {
        // Remembered so that the finally block can restore it even when the assertion fails;
        // otherwise later work on this thread would format under sv-SE.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A culture with its own minus sign must not change the text.
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
            Assert.Equal(expected, cost.ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void PurchaseCostRefusesAnUnknownType()
    {
        // The cast makes a value outside the enum, whose text is the bare number, hence the 9 at
        // the end of the message.
        var cost = new PurchaseCost { _pType = (PurchaseCost.EType)9 };
        Assert.Equal("Unhandled type: 9", Assert.Throws<Exception>(() => cost.ToString()).Message);
    }

    /// <summary>
    /// Colors and Nothing have the accepted shape: static, no parameters, returning string[]. The
    /// others each break one condition: a parameter, a wrong element type, or no array at all.
    /// </summary>
    public static class StringSets
    {
        public static string[] Colors() => new[] { "red", "green" };
        public static string[]? Nothing() => null;
        public static string[] WithArgument(int n) => new string[n];
        public static int[] Numbers() => new[] { 1 };
        public static string NotAnArray() => "x";
    }

    [Fact]
    public void StringSetAttributeCallsAValidMethod()
    {
        Assert.Equal(new[] { "red", "green" }, new StringSetAttribute(typeof(StringSets), nameof(StringSets.Colors))._pStringSet);
        // Validity depends on the signature, not the result, so a null array passes through as
        // null.
        Assert.Null(new StringSetAttribute(typeof(StringSets), nameof(StringSets.Nothing))._pStringSet);
    }

    [Theory]
    [InlineData(nameof(StringSets.WithArgument))]
    [InlineData(nameof(StringSets.Numbers))]
    [InlineData(nameof(StringSets.NotAnArray))]
    [InlineData("Missing")]
    public void StringSetAttributeRefusesAnInvalidMethod(string name)
    {
        // A missing method and one with the wrong shape end in the same exception, thrown from the
        // constructor and naming both method and type.
        var ex = Assert.Throws<Exception>(() => new StringSetAttribute(typeof(StringSets), name));
        Assert.Equal("[StringSetAttribute] Invalid getStringSetMethod '" + name + "' in type '" + typeof(StringSets).FullName + "'", ex.Message);
    }

    [Fact]
    public void StringSetValidationWantsAStaticMethod()
    {
        // List<string>.ToArray takes no parameters and returns string[], so being an instance
        // method is the one thing left to rule it out.
        Assert.False(StringSetAttribute.IsValidGetStringSetMethod(typeof(List<string>).GetMethod(nameof(List<string>.ToArray))));
        Assert.False(StringSetAttribute.IsValidGetStringSetMethod(null));
        Assert.True(StringSetAttribute.IsValidGetStringSetMethod(typeof(StringSets).GetMethod(nameof(StringSets.Colors))));
    }

    private sealed class Marker : Component { }

    [Fact]
    public void NullableWeakRefReadsNullUntilAssignedAndAfterADestroy()
    {
        // Must exist before the scene objects are created, and is disposed when the test ends.
        using var host = new HeadlessHost();
        var weak = new NullableWeakRef<Marker>();
        Assert.Null(weak._pTarget);

        var first = new SceneObject("a").AddComponent<Marker>();
        var second = new SceneObject("b").AddComponent<Marker>();
        weak._pTarget = first;
        Assert.Same(first, weak._pTarget);
        weak._pTarget = second;
        Assert.Same(second, weak._pTarget);

        // No collection is forced here: the destroy alone must make the reference read as null.
        EngineObject.DestroyImmediate(second);
        Assert.Null(weak._pTarget);
        // Keeps the first component reachable to this point, so a collection cannot take it while
        // the weak reference is being tested.
        GC.KeepAlive(first);
    }

    /// <summary>
    /// The wrapper's value lives in the inherited _data field, so a small subclass fills it and the
    /// test reads it back through _pData.
    /// </summary>
    private sealed class IntWrapper : SerializableWrapper<int>
    {
        public IntWrapper(int value) => _data = value;
    }

    [Fact]
    public void SerializableWrapperShowsItsData() => Assert.Equal(42, new IntWrapper(42)._pData);
}
