namespace KelvorEngine;

/// <summary>A path into an object graph as readers see it: its steps and its text.</summary>
public interface IDataPathReadOnly
{
    /// <summary>One text per step: a member name, or an index written in decimal.</summary>
    IReadOnlyList<string> _pElements { get; }

    /// <summary>Parallel to <see cref="_pElements"/>; present exactly for index steps.</summary>
    IReadOnlyList<int?> _pIndices { get; }

    string _pFullPath { get; }

    DataPath Subpath(int startIndex, int length);
}
