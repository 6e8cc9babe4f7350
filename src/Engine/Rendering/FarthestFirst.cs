namespace Pravok.Engine.Rendering;

/// <summary>
/// The order of blended draws: farthest first, equal depths in creation order, which makes the unstable span sort
/// stable. One comparison per item type, made once: sorting through an IComparer allocates on every call.
/// </summary>
internal static class FarthestFirst<T> where T : struct, IDepthOrdered
{
    private static readonly Comparison<T> s_compare = static (a, b) =>
    {
        int byDepth = b.Depth.CompareTo(a.Depth);
        return byDepth != 0 ? byDepth : a.Sequence.CompareTo(b.Sequence);
    };

    public static void Sort(Span<T> items)
    {
        if (items.Length > 1) items.Sort(s_compare);
    }
}
