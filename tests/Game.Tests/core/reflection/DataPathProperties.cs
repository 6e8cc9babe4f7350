/*
 * Checks DataPath against random paths, 200 per property, with a fixed replay seed so that a
 * failure can be repeated. Built makes its paths with the + operators and not by parsing. The
 * first property can therefore compare a built path with one parsed from its text, and the second
 * compares -- with Subpath and a fresh parse.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using KelvorEngine;

namespace Pravok.Game.Tests.Core.Reflection;

public class DataPathProperties
{
    /// <summary>Paths as code builds them: a member name first, then names and non-negative indices.</summary>
    public static class Paths
    {
        private static readonly Gen<string> Names = Gen.Elements("a", "b", "items", "pos", "x_1", "Child");

        private static readonly Gen<object> Steps = Gen.OneOf(Names.Select(n => (object)n), Gen.Choose(0, 999).Select(i => (object)i));

        public static Arbitrary<DataPath> Built() =>
            Gen.Zip(Names, Steps.ListOf()).Select(parts =>
            {
                var path = new DataPath() + parts.Item1;
                // Takes at most eight further steps, so a path has one to nine; the cast picks the
                // int or string form of +.
                foreach (var step in parts.Item2.Take(8)) path = step is int i ? path + i : path + (string)step;
                return path;
            }).ToArbitrary();
    }

    [Property(Arbitrary = new[] { typeof(Paths) }, Replay = "(20261227,977)", MaxTest = 200, EndSize = 10)]
    public bool APathParsedFromItsOwnTextHasTheSameSteps(DataPath path)
    {
        var parsed = new DataPath(path._pFullPath);
        return parsed._pElements.SequenceEqual(path._pElements) && parsed._pIndices.SequenceEqual(path._pIndices)
            && parsed._pFullPath == path._pFullPath;
    }

    [Property(Arbitrary = new[] { typeof(Paths) }, Replay = "(20261227,979)", MaxTest = 200, EndSize = 10)]
    public bool DecrementingDropsTheLastStepFromTheText(DataPath path)
    {
        var shorter = path;
        shorter--;
        // Parsing "" gives one empty step, not none, so an emptied path is compared by its text
        // alone.
        return shorter._pFullPath == path.Subpath(0, path._pElements.Count - 1)._pFullPath
            && (shorter._pIsEmpty ? shorter._pFullPath == "" : new DataPath(shorter._pFullPath)._pElements.SequenceEqual(shorter._pElements));
    }
}
