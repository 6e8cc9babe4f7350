/*
 * Covers the Extensions helpers that read, write and describe fields, properties and array or list
 * elements by name or index. Several helpers have one form called on an object and one that takes
 * a type with a value that may be null, and the tests use both. Sample and SampleBase supply the
 * members. Tests that expect log output open a TestScope and count or compare the errors it
 * collected.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Core.Reflection;

public class ReflectionMemberTests
{
    /// <summary>
    /// The columns are target, whether it is an array or list, and its size. The dictionary holds
    /// one entry but is no IList, so its size is 0, and null gives false and 0 without throwing.
    /// </summary>
    public static TheoryData<object?, bool, int> Sizes => new()
    {
        { 5, false, 0 },
        { "text", false, 0 },
        { new[] { 1, 2, 3 }, true, 3 },
        { new List<int>(), true, 0 },
        { new ArrayList { 1, "a" }, true, 2 },
        { new Dictionary<int, int> { [1] = 1 }, false, 0 },
        { null, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void ArraysAndListsAreSizedAlike(object? target, bool isArrayOrList, int size)
    {
        Assert.Equal(isArrayOrList, target.IsArrayOrList());
        Assert.Equal(size, target.GetArrayOrListSize());
    }

    [Fact]
    public void AListWithoutAnOwnerCountsAsEmpty()
    {
        // The type alone settles that this is a list, so a null value acts as one of size 0 and
        // index 0 is out of range. With int, which has no elements, the read gives null.
        Assert.True(Extensions.IsArrayOrList(typeof(List<int>), null));
        Assert.Equal(0, Extensions.GetArrayOrListSize(typeof(List<int>), null));
        Assert.Equal(0, Extensions.GetArrayOrListSize(typeof(int[]), null));
        Assert.Throws<ArgumentOutOfRangeException>(() => Extensions.GetArrayOrListElement(typeof(List<int>), null, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Extensions.SetArrayOrListElement(typeof(int[]), null, 0, 1));
        Assert.Null(Extensions.GetArrayOrListElement(typeof(int), null, 0));
    }

    [Fact]
    public void ElementsAreReadAndWrittenThroughOneSetOfOperations()
    {
        var array = new[] { 1, 2, 3 };
        var list = new List<string> { "a", "b" };
        array.SetArrayOrListElement(1, 20);
        list.SetArrayOrListElement(0, "z");
        Assert.Equal(20, array.GetArrayOrListElement(1));
        Assert.Equal("z", list.GetArrayOrListElement(0));
        // An int has no elements, so the read gives null and the write below does nothing.
        Assert.Null(7.GetArrayOrListElement(0));
        7.SetArrayOrListElement(0, 1);
        // A real array throws IndexOutOfRangeException, whereas an absent one, tested above,
        // throws ArgumentOutOfRangeException.
        Assert.Throws<IndexOutOfRangeException>(() => array.GetArrayOrListElement(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.GetArrayOrListElement(2));
    }

    /// <summary>
    /// CountedList is not generic, so string has to be found on its base List&lt;string&gt;.
    /// Vector3[][] loses one level only. Null covers both an untyped list and types that are no
    /// array or list.
    /// </summary>
    [Theory]
    [InlineData(typeof(List<string>), typeof(string))]
    [InlineData(typeof(int[]), typeof(int))]
    [InlineData(typeof(Vector3[][]), typeof(Vector3[]))]
    [InlineData(typeof(CountedList), typeof(string))]
    [InlineData(typeof(ArrayList), null)]
    [InlineData(typeof(string), null)]
    [InlineData(typeof(Dictionary<int, string>), null)]
    public void ElementTypes(Type type, Type? element) => Assert.Equal(element, Extensions.GetArrayOrListElementType(type));

    [Fact]
    public void ABaseDeclarationWinsOverAHidingOne()
    {
        // Sample hides the base field with its own, and lookup by name must pick the base one: 1
        // is read and 10 is written there, while Sample's field stays 2.
        var sample = new Sample();
        Assert.Equal(1, sample.GetFieldOrProperty("hidden", true));
        sample.SetFieldOrProperty("hidden", 10, true);
        Assert.Equal(10, ((SampleBase)sample).hidden);
        Assert.Equal(2, sample.hidden);
        // Reflection on a derived type does not return private fields of its base, so the lookup
        // must visit SampleBase itself.
        Assert.Equal("base", sample.GetFieldOrProperty("_secret", true));
        Assert.Equal(typeof(SampleBase), Extensions.GetFieldInfo(typeof(Sample), "hidden", BindingFlags.Instance | BindingFlags.Public)!.DeclaringType);
        Assert.Null(Extensions.GetFieldInfo(typeof(Sample), "_secret", BindingFlags.Instance | BindingFlags.Public));
        Assert.NotNull(Extensions.GetPropertyInfo(typeof(Sample), "Secret", BindingFlags.Instance | BindingFlags.Public));
    }

    /// <summary>
    /// Both indexers of Sample are properties named Item to reflection, and a plain
    /// GetProperty("Item") would find two and throw. They have to count as missing.
    /// </summary>
    public static TheoryData<string, bool, bool, string?> Members => new()
    {
        // name, found for reading, found for writing, declared type
        { "numbers", true, true, "List`1" },
        { "Position", true, true, "Vector3" },
        { "ReadOnly", true, false, "Int32" },
        { "WriteOnly", false, true, "Int32" },
        { "Item", false, false, null },
        { "missing", false, false, null },
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void IndexersAreNoMembersAndAPropertyIsMissingForWhatItCannotDo(string name, bool readable, bool writable, string? type)
    {
        using var scope = new TestScope(scene: null);
        var sample = new Sample();
        string notFound = $"Property \"{name}\" not found on {sample}!";

        var read = sample.GetFieldOrProperty(name, true);
        Assert.Equal(readable ? 0 : 1, scope.CountLogs(LogType.Error, notFound));
        if (!readable) Assert.Null(read);

        object value = name == "numbers" ? new[] { 5 } : name == "Position" ? Vector3.One : 3;
        sample.SetFieldOrProperty(name, value, true);
        // The count adds up over the read and the write: 2 for "missing", 1 for ReadOnly (write
        // only) and 1 for WriteOnly (read only).
        Assert.Equal((readable ? 0 : 1) + (writable ? 0 : 1), scope.CountLogs(LogType.Error, notFound));
        // Errors with this text make up the whole error log, so nothing else was reported.
        Assert.Equal(scope.CountLogs(LogType.Error, notFound), scope.Errors.Count());
        if (name == "WriteOnly") Assert.Equal(3, sample.Written);

        // The type is found even where a getter or setter is absent, so both ReadOnly and
        // WriteOnly give Int32.
        Assert.Equal(type, Extensions.GetFieldOrPropertyType(typeof(Sample), name, false)?.Name);
        Assert.Equal(type is not null, Extensions.HasFieldOrProperty(typeof(Sample), name, null, null));
    }

    [Fact]
    public void MissingMembersAreLoggedOnlyWhenAsked()
    {
        using var scope = new TestScope(scene: null);
        var sample = new Sample();
        Assert.Null(sample.GetFieldOrProperty("missing", false));
        sample.SetFieldOrProperty("missing", 1, false);
        Assert.Null(Extensions.GetFieldOrPropertyType(typeof(Sample), "missing", false));
        Assert.Empty(scope.Errors);
        Assert.Null(Extensions.GetFieldOrPropertyType(typeof(Sample), "missing", true));
        // Only the last call asked for logging, and having no instance, its message names the
        // type.
        Assert.Equal(new[] { $"Property \"missing\" not found on type {typeof(Sample)}!" }, scope.Errors);
    }

    [Fact]
    public void MembersCanBeMatchedByTheirDeclaredType()
    {
        // The declared type must match exactly: IList is refused although List<int> implements it.
        // A null type accepts any.
        Assert.True(Extensions.HasFieldOrProperty(typeof(Sample), "numbers", typeof(List<int>)));
        Assert.False(Extensions.HasFieldOrProperty(typeof(Sample), "numbers", typeof(IList)));
        Assert.True(new Sample().HasFieldOrProperty("Position", typeof(Vector3)));
        Assert.True(new Sample().HasFieldOrProperty("Position", null));
        // The first predicate judges fields and the second properties. pos is a field, so the
        // accepting property predicate does not help it.
        Assert.False(Extensions.HasFieldOrProperty(typeof(Sample), "pos", f => false, p => true));
        Assert.True(Extensions.HasFieldOrProperty(typeof(Sample), "Position", f => false, p => true));
    }

    [Fact]
    public void ArraysAndListsConvertIntoTheMembersOwnShape()
    {
        var sample = new Sample();
        var list = sample.numbers;
        sample.SetFieldOrProperty("numbers", new[] { 4, 5, 6 }, true);
        // The existing list is refilled, not replaced, so code that holds a reference to it sees
        // the new numbers.
        Assert.Same(list, sample.numbers);
        Assert.Equal(new[] { 4, 5, 6 }, sample.numbers);

        var source = new[] { 1, 2 };
        sample.SetFieldOrProperty("array", source, true);
        // An array is copied even when its type already fits, so later changes to the source do
        // not reach the member.
        Assert.NotSame(source, sample.array);
        Assert.Equal(source, sample.array);

        sample.SetFieldOrProperty("array", new List<int> { 3 }, true);
        Assert.Equal(new[] { 3 }, sample.array);

        sample.SetFieldOrProperty("untyped", new List<string> { "x" }, true);
        Assert.Equal(new object[] { "x" }, sample.untyped.Cast<object>());
    }

    [Fact]
    public void SettingAListMemberToItsOwnListKeepsItsContents()
    {
        var sample = new Sample();
        // Source and target are one list here, so clearing the target before copying would lose
        // the 1 and 2.
        var list = sample.numbers;
        sample.SetFieldOrProperty("numbers", list, true);
        Assert.Same(list, sample.numbers);
        Assert.Equal(new[] { 1, 2 }, sample.numbers);
    }

    [Fact]
    public void OtherValuesGoToTheSetterUnchangedAndCollectionsIntoPlainMembersAreErrors()
    {
        var set = new List<object?>();
        var errors = new List<string>();
        var value = new object();
        // The arguments are declared type, current value, setter, new value and error callback. A
        // value that is no array or list reaches the setter as it is, even for an int[] member,
        // and so does null.
        Extensions.SetMember(typeof(int[]), null, set.Add, value, errors.Add);
        Extensions.SetMember(typeof(List<int>), null, set.Add, null, errors.Add);
        Assert.Equal(new[] { value, null }, set);

        Extensions.SetMember(typeof(int), 0, set.Add, new[] { 1 }, errors.Add);
        Extensions.SetMember(typeof(string), null, set.Add, new List<int>(), errors.Add);
        Assert.Equal(new[] { "Member is not array/list!", "Member is not array/list!" }, errors);
        // Still the two calls from before, so a reported error means the setter was not called.
        Assert.Equal(2, set.Count);

        using var scope = new TestScope(scene: null);
        var sample = new Sample();
        sample.SetFieldOrProperty("text", new[] { 1 }, true);
        // SetFieldOrProperty adds the field name and the target to the message that SetMember
        // gives.
        Assert.Equal(new[] { "Member is not array/list!, Field=text, Target=" + sample }, scope.Errors);
        Assert.Null(sample.text);
    }

    /// <summary>
    /// Is asks for a proper base class: a type is not its own base, and interfaces do not count, so
    /// CountedList against IList is false.
    /// </summary>
    [Theory]
    [InlineData(typeof(Sample), typeof(SampleBase), true)]
    [InlineData(typeof(Sample), typeof(object), true)]
    [InlineData(typeof(Sample), typeof(Sample), false)]
    [InlineData(typeof(SampleBase), typeof(Sample), false)]
    [InlineData(typeof(CountedList), typeof(List<string>), true)]
    [InlineData(typeof(CountedList), typeof(IList), false)]
    public void IsTellsProperBaseClasses(Type target, Type type, bool expected) => Assert.Equal(expected, target.Is(type));
}
