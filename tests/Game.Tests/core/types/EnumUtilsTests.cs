/*
 * Pins down how EnumUtils turns text into enum values, through direct parsing and through a lookup
 * map, and how it lists an enum's values. The two parsing routes treat a miss differently: ToEnum
 * leaves the caller's variable untouched, while FromStringMap hands back its default.
 */
using KelvorEngine;

namespace Pravok.Game.Tests.Types;

public class EnumUtilsTests
{
    /// <summary>
    /// Backed by a byte and with a gap after 1, so 3 fits the type without naming a member and 300
    /// does not fit at all.
    /// </summary>
    public enum Fruit : byte
    {
        Apple = 0,
        Pear = 1,
        Plum = 5,
    }

    [Theory]
    [InlineData("Pear", true)]
    [InlineData("pear", false)]
    [InlineData("1", false)]
    [InlineData("Kiwi", false)]
    [InlineData(null, false)]
    public void EnumHasValueKnowsOnlyExactMemberNames(string? input, bool expected) =>
        Assert.Equal(expected, EnumUtils.EnumHasValue<Fruit>(input));

    [Theory]
    [InlineData("Pear", Fruit.Pear)]
    [InlineData("1", Fruit.Pear)]
    [InlineData("3", (Fruit)3)]   // a number needs no member
    [InlineData(5, Fruit.Plum)]   // the text of any object
    public void ToEnumParsesNamesAndNumbers(object input, Fruit expected)
    {
        Assert.True(EnumUtils.ToEnum(input, out Fruit value));
        Assert.Equal(expected, value);
    }

    [Theory]
    [InlineData("pear")]
    [InlineData("Kiwi")]
    [InlineData("")]
    public void ToEnumLeavesTheVariableAloneForOtherText(string input)
    {
#pragma warning disable IDE0059 // a failed parse leaves the out variable as it was, so this value is what the test reads back
        var value = Fruit.Plum;
#pragma warning restore IDE0059
        Assert.False(EnumUtils.ToEnum(input, out value));
        Assert.Equal(Fruit.Plum, value);
    }

    /// <summary>
    /// "300" is a well-formed number above the byte maximum of 255, so it ends in an exception, not
    /// in the false that unknown text gives.
    /// </summary>
    [Fact]
    public void ToEnumLetsAnOutOfRangeNumberThrow() =>
        Assert.Throws<OverflowException>(() => EnumUtils.ToEnum("300", out Fruit _));

    [Fact]
    public void CreateValueArrayLeavesOutTheIgnoredValues()
    {
        Assert.Equal(new[] { Fruit.Apple, Fruit.Plum }, EnumUtils.CreateValueArray(new[] { Fruit.Pear }));
        // A null ignore list leaves nothing out; the type argument is spelled out because null
        // gives the compiler nothing to infer it from.
        Assert.Equal(new[] { Fruit.Apple, Fruit.Pear, Fruit.Plum }, EnumUtils.CreateValueArray<Fruit>(null));
    }

    [Fact]
    public void FromStringMapLooksNamesUpWithItsDefault()
    {
        var exact = new EnumUtils.FromStringMap<Fruit>(Fruit.Plum);
        Assert.Equal(Fruit.Pear, exact.Lookup("Pear"));
        Assert.Equal(Fruit.Plum, exact.Lookup("pear"));
        // Even when TryLookup returns false it fills the out variable, here with the map's default
        // Plum.
        Assert.False(exact.TryLookup("pear", out var missing));
        Assert.Equal(Fruit.Plum, missing);

        // No default is passed, so a miss falls back to the zero value, which is Apple.
        var loose = new EnumUtils.FromStringMap<Fruit>(isCaseSensitive: false);
        Assert.True(loose.TryLookup("PEAR", out var found));
        Assert.Equal(Fruit.Pear, found);
        Assert.Equal(Fruit.Apple, loose.Lookup("Kiwi"));
    }
}
