/*
 * Pins how DataPath turns text into steps and back, and how it walks an object to find types, read
 * values and set them. A step has an entry in _pElements and one in _pIndices, which is null for a
 * name, while _pFullPath holds the normalised text. The parsing and operator tests need only
 * paths. The type, value and setting tests walk Sample, whose members mix lists, arrays, structs
 * and nested objects.
 */
using System.Numerics;
using KelvorEngine;

namespace Pravok.Game.Tests.Core.Reflection;

public class DataPathTests
{
    /// <summary>
    /// Puts names in quotes and indices in brackets, so the two kinds can be told apart: "a.2"
    /// renders as 'a' [2].
    /// </summary>
    private static string Steps(DataPath path) =>
        string.Join(" ", path._pElements.Select((e, i) => path._pIndices[i] is int index ? $"[{index}]" : $"'{e}'"));

    /// <summary>
    /// Spaces are dropped, a number after a dot becomes [n], and a name in brackets becomes a
    /// dotted one. A leading bracket leaves an empty first step, so "[3]" has two steps though its
    /// text shows one.
    /// </summary>
    [Theory]
    [InlineData("a.b[2]", "'a' 'b' [2]", "a.b[2]")]
    [InlineData(" a . b [ 2 ] ", "'a' 'b' [2]", "a.b[2]")]
    [InlineData("a.2", "'a' [2]", "a[2]")]
    [InlineData("items[x]", "'items' 'x'", "items.x")]
    [InlineData("[3]", "'' [3]", "[3]")]
    [InlineData("a[-1][+07]", "'a' [-1] [7]", "a[-1][7]")]
    [InlineData("a..b", "'a' '' 'b'", "a..b")]
    [InlineData("", "''", "")]
    public void ParsingSplitsAtDotsAndBrackets(string text, string steps, string fullPath)
    {
        var path = new DataPath(text);
        Assert.Equal(steps, Steps(path));
        Assert.Equal(fullPath, path._pFullPath);
        Assert.Equal(fullPath, path.ToString());
    }

    [Fact]
    public void OperatorsReturnNewPathsAndLeaveTheirOperandAlone()
    {
        var ab = new DataPath("a.b");
        var ab3 = ab + 3;
        Assert.Equal("a.b", ab._pFullPath);
        Assert.Equal("a.b[3]", ab3._pFullPath);
        // ab3 is checked again after the decrement, because a change made in place could show
        // through it.
        var back = ab3;
        back--;
        Assert.Equal("a.b", back._pFullPath);
        Assert.Equal("a.b[3]", ab3._pFullPath);
        back--;
        Assert.Equal("a", back._pFullPath);
        back--;
        // The path is already empty here, so this decrement must leave it empty and not throw.
        back--;
        Assert.True(back._pIsEmpty);
        Assert.Equal("", back._pFullPath);

        // A string of digits counts as an index, so "7" is stored as 7, while "c" leaves null in
        // _pIndices.
        var seven = ab + "7";
        Assert.Equal(7, seven._pIndices[2]);
        Assert.Equal("a.b[7]", seven._pFullPath);
        Assert.Null((ab + "c")._pIndices[2]);
        Assert.True(new DataPath()._pIsEmpty);
        Assert.Throws<ArgumentNullException>(() => new DataPath(null!));
    }

    /// <summary>
    /// + adds the string as one step without splitting it, so "x.y" brings the count to 3. Cutting
    /// the text at its last dot would leave "a.b.x", so -- has to go by the steps.
    /// </summary>
    [Theory]
    [InlineData("x.y")]
    [InlineData("x[1]")]
    [InlineData("[")]
    [InlineData("]")]
    [InlineData(".")]
    public void DecrementingLeavesTheTextOfTheRemainingSteps(string added)
    {
        var path = new DataPath("a.b") + added;
        Assert.Equal(3, path._pElements.Count);
        path--;
        Assert.Equal("a.b", path._pFullPath);
        Assert.Equal("'a' 'b'", Steps(path));

        // The steps are list, [4], the added one and [5]; two decrements must leave the first two.
        var indexed = new DataPath("list") + 4 + added + 5;
        indexed--;
        indexed--;
        Assert.Equal("list[4]", indexed._pFullPath);
    }

    /// <summary>
    /// Both numbers count steps. A length of -1 runs to the end, a longer one is cut there, and a
    /// start at or past the third step's end gives an empty path.
    /// </summary>
    [Theory]
    [InlineData(1, -1, "b[2]")]
    [InlineData(0, 10, "a.b[2]")]
    [InlineData(1, 1, "b")]
    [InlineData(2, 5, "[2]")]
    [InlineData(3, -1, "")]
    [InlineData(9, 2, "")]
    [InlineData(0, 0, "")]
    public void SubpathsTakeSomeStepsCutAtTheEnd(int start, int length, string expected)
    {
        var path = new DataPath("a.b[2]");
        Assert.Equal(expected, path.Subpath(start, length)._pFullPath);
        Assert.Equal("a.b[2]", path._pFullPath);
    }

    /// <summary>
    /// Only declared types are followed, with no instance, so child.child.pos resolves. Null is
    /// expected for an ArrayList element, an index into a struct, a missing member and an indexer.
    /// </summary>
    [Theory]
    [InlineData("numbers", typeof(List<int>))]
    [InlineData("numbers[0]", typeof(int))]
    [InlineData("points[1].X", typeof(float))]
    [InlineData("child.child.pos", typeof(Vector3))]
    [InlineData("holder.inner.Y", typeof(float))]
    [InlineData("Position", typeof(Vector3))]
    [InlineData("untyped[0]", null)]
    [InlineData("pos[0]", null)]
    [InlineData("missing.x", null)]
    [InlineData("Item", null)]
    public void TypesAreFoundAlongThePath(string path, Type? expected) =>
        Assert.Equal(expected, new DataPath(path).GetType(typeof(Sample)));

    [Fact]
    public void ValuesAreFoundAlongThePath()
    {
        var sample = new Sample { child = new Sample { text = "deep" } };
        Assert.Equal(2, new DataPath("numbers[1]").GetValue(sample));
        Assert.Equal("deep", new DataPath("child.text").GetValue(sample));
        Assert.Equal(1f, new DataPath("points[1].Y").GetValue(sample));
        Assert.Equal(5, new DataPath("ReadOnly").GetValue(sample));
        // A missing member, a null owner on the way, an index into a non-list and a null root all
        // read as null. An index past the end throws instead, with the exception type of the array
        // or list.
        Assert.Null(new DataPath("missing.x").GetValue(sample));
        Assert.Null(new DataPath("child.child.text").GetValue(sample));
        Assert.Null(new DataPath("pos[0]").GetValue(sample));
        Assert.Null(new DataPath("a").GetValue(null));
        Assert.Throws<IndexOutOfRangeException>(() => new DataPath("array[5]").GetValue(sample));
        Assert.Throws<ArgumentOutOfRangeException>(() => new DataPath("numbers[5]").GetValue(sample));
    }

    [Fact]
    public void SettingAssignsAtTheLastStep()
    {
        var sample = new Sample { child = new Sample() };
        new DataPath("child.text").SetValue(sample, "set");
        new DataPath("numbers[0]").SetValue(sample, 40);
        // The field is an int[], so the list has to be converted before it is stored.
        new DataPath("child.array").SetValue(sample, new List<int> { 1 });
        Assert.Equal("set", sample.child.text);
        Assert.Equal(40, sample.numbers[0]);
        Assert.Equal(new[] { 1 }, sample.child.array);

        // Steps that do not apply change nothing.
        new DataPath("missing.text").SetValue(sample, "x");
        new DataPath("text[0]").SetValue(sample, "x");
        new DataPath("child.missing").SetValue(sample, "x");
        new DataPath("child.child.text").SetValue(sample, "x");
        Assert.Null(sample.child.child);
        Assert.Null(sample.text);
        Assert.Throws<ArgumentOutOfRangeException>(() => new DataPath("numbers[9]").SetValue(sample, 1));
    }

    [Fact]
    public void SettingThroughAnAbsentOwnerChangesNothing()
    {
        var sample = new Sample();
        new DataPath("child.text").SetValue(sample, "x");
        Assert.Null(sample.child);
        new DataPath("text").SetValue(null, "x");
    }

    [Fact]
    public void SettingThroughValueTypesWritesTheChangedCopiesBackUpThePath()
    {
        // A struct read by reflection is a boxed copy. For holder.inner.Y the changed inner must
        // go back into holder, and holder into sample, or the sample would keep its old values.
        var sample = new Sample { child = new Sample() };
        new DataPath("pos.X").SetValue(sample, 9f);
        new DataPath("Position.Z").SetValue(sample, 4f);
        new DataPath("holder.inner.Y").SetValue(sample, 5f);
        new DataPath("points[1].X").SetValue(sample, 6f);
        new DataPath("child.pos.Y").SetValue(sample, 7f);
        Assert.Equal(new Vector3(9, 2, 3), sample.pos);
        Assert.Equal(new Vector3(0, 0, 4), sample.Position);
        Assert.Equal(new Vector3(0, 5, 0), sample.holder.inner);
        Assert.Equal(new Vector3(6, 1, 1), sample.points[1]);
        Assert.Equal(new Vector3(1, 7, 3), sample.child.pos);

        // Here the root is itself a boxed struct with no owner to write to, so the change must
        // land in that same box.
        object boxed = new Holder();
        new DataPath("inner.X").SetValue(boxed, 2f);
        Assert.Equal(2f, ((Holder)boxed).inner.X);
    }

    [Fact]
    public void SettingThroughAnEmptyPathIsAnArgumentError() =>
        Assert.Throws<ArgumentException>(() => new DataPath().SetValue(new Sample(), 1));
}
