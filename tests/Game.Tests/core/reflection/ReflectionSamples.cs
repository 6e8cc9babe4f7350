/*
 * Supplies the objects whose members the path and reflection tests reach by name. The start values
 * are what those tests expect to read, so a change to one breaks assertions there.
 */
using System.Collections;
using System.Numerics;

namespace Pravok.Game.Tests.Core.Reflection;

// Members are reached by reflection only, so the compiler sees them as unused.
#pragma warning disable CS0414, CS0649, CA1823, IDE0044, IDE0051, IDE0052, CA1822

internal class SampleBase
{
    public int hidden = 1;
    private string _secret = "base";
    public string Secret => _secret;
}

internal sealed class Sample : SampleBase
{
    /// <summary>
    /// Differs from the base value, so reading 1 or 2 shows which declaration was found.
    /// </summary>
    public new int hidden = 2;
    public List<int> numbers = new() { 1, 2 };
    public int[] array = { 7, 8, 9 };
    public ArrayList untyped = new();
    public Vector3 pos = new(1, 2, 3);
    public Vector3[] points = { Vector3.Zero, Vector3.One };
    public Sample? child;
    public string? text;
    private int _written;

    public int Written => _written;

    public int ReadOnly => 5;

    public int WriteOnly { set => _written = value; }

    /// <summary>
    /// A struct behind a property: changing Z means calling the setter with a whole new vector.
    /// </summary>
    public Vector3 Position { get; set; }

    public int this[int i] { get => i; set { } }

    public string this[string s] => s;

    public Holder holder;
}

internal struct Holder
{
    public Vector3 inner;
    public List<int>? list;
}

internal sealed class CountedList : List<string> { }
