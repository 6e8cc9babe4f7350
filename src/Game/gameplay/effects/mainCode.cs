/*
 * Steps an index around a ring of sections, shows the section it lands on, hides the one it left,
 * and lets each frame ease this object towards the spot in front of the current section.
 */
using System.Numerics;
using Pravok.Engine;

/// <summary>A camera tour over a row of sections, stepped by buttons or the left-arrow key; no scene uses it.</summary>
public class mainCode : Component
{
    private const string DEBUG_LOG_PREFIX = "[mainCode] ";
    private static readonly Vector3 CAMERA_OFFSET = new(0f, 7f, -151f);

    [Serialized] internal SceneObject?[]? section;
    [Serialized] internal int numberOfScreens;
    [Serialized] internal float speed = 1f;

    private int _index;
    private Vector3 _destination;

    internal int _pIndex => _index;

    protected override void OnBeforeFirstFrame()
    {
        numberOfScreens = 9;
        // Starting from its own position keeps the object still until a step picks a section.
        _destination = Transform.Position;
    }

    public void goNext() => Step(1);

    public void goPrev() => Step(-1);

    private void Step(int by)
    {
        if (numberOfScreens <= 0) return;
        int previous = _index;
        // Adding the count before the second remainder keeps the index from going negative: with 9
        // screens, stepping back from 0 gives (-1 + 9) % 9 = 8, and forward from 8 gives 0.
        _index = ((_index + by) % numberOfScreens + numberOfScreens) % numberOfScreens;
        Log.Info(DEBUG_LOG_PREFIX + _index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var current = Section(_index);
        if (current != null) current.SetActive(true);
        var earlier = Section(previous);
        // With one screen the step returns to the same index, and the section just shown must stay
        // visible.
        if (previous != _index && earlier != null) earlier.SetActive(false);
        if (current != null) _destination = current.Transform.Position + CAMERA_OFFSET;
    }

    private SceneObject? Section(int index) => section is not null && index < section.Length ? section[index] : null;

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(KeyCode.LeftArrow)) goPrev();
        // Covers a share of the remaining distance, a tenth at speed 1 and a 0.1 s frame; the
        // clamp stops a long frame from overshooting.
        Transform.Position = Vector3.Lerp(Transform.Position, _destination, Math.Clamp(Time.DeltaTime * speed, 0f, 1f));
    }
}
