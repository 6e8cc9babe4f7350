using Pravok.Engine.UI;

namespace KelvorEngine;

/// <summary>A pooled list that lays its elements out left to right and scrolls sideways.</summary>
public sealed class HorizontalScrollingPooledList : ScrollingPooledListBase
{
    public override RectTransform.Axis _pScrollAxis => RectTransform.Axis.Horizontal;
}
