namespace Pravok.Engine.UI;

/// <summary>
/// The depth-tested root canvases (<see cref="Canvas.DepthTested"/>) that one camera sees, laid out and ordered
/// farthest first by the middle of their rectangles, equal depths in the usual canvas drawing order. They are
/// blended without writing depth, so a nearer canvas has to come later to show over a farther one. A world-space
/// canvas without a camera of its own is seen through the fallback camera. Gathering allocates nothing once the
/// list has grown.
/// </summary>
public sealed class DepthTestedCanvases
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<float> _depths = new();

    /// <summary>The canvases of the last <see cref="Collect"/>, farthest first.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    public void Collect(ICanvasCamera camera, ICanvasCamera? fallback, int screenWidth, int screenHeight)
    {
        _canvases.Clear();
        _depths.Clear();
        var roots = Canvas.ActiveRootCanvases;
        for (int i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            if (!canvas.DrawsDepthTested || !ReferenceEquals(canvas.ViewCamera(fallback), camera)) continue;
            canvas.UpdateLayout(screenWidth, screenHeight);
            var middle = canvas.Transform.LocalToWorldMatrix.MultiplyPoint3x4(new System.Numerics.Vector3(canvas.RectTransform.Rect.center, 0f));
            float depth = camera.WorldToScreenPoint(middle).Z;
            int at = _canvases.Count;
            while (at > 0 && _depths[at - 1] < depth) at--;
            _canvases.Insert(at, canvas);
            _depths.Insert(at, depth);
        }
    }
}
