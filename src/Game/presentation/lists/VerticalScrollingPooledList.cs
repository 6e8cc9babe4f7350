using Pravok.Engine.UI;

namespace KelvorEngine;

/// <summary>A pooled list that lays its elements out top to bottom and scrolls up and down.</summary>
public sealed class VerticalScrollingPooledList : ScrollingPooledListBase
{
    public override RectTransform.Axis _pScrollAxis => RectTransform.Axis.Vertical;
}
