using System.Collections;
using Pravok.Engine;

/// <summary>A flip-book: shows one of its frames at a time, moving on to the next every few tenths of a second.</summary>
public class GameObjectSequence : Component
{
    [Serialized] public SceneObject?[]? _gameObjects;
    [Serialized] public float _delay = 0.3f;

    private int _index;
    private WaitForSeconds? _wait;

    protected override void OnEnabled()
    {
        if (_gameObjects is null || _gameObjects.Length == 0) return;
        foreach (var frame in _gameObjects) SetFrame(frame, false);
        _index = 0;
        SetFrame(_gameObjects[0], true);
        if (_wait is null || _wait.Seconds != _delay) _wait = new WaitForSeconds(_delay);
        StartRoutine(Play(_gameObjects, _wait));
    }

    // Disabling stops the routine, leaving the current frame shown.
    private IEnumerator Play(SceneObject?[] frames, WaitForSeconds wait)
    {
        while (true)
        {
            yield return wait;
            yield return WaitForEndOfFrame.Instance;
            SetFrame(frames[_index], false);
            _index = (_index + 1) % frames.Length;
            SetFrame(frames[_index], true);
        }
    }

    private static void SetFrame(SceneObject? frame, bool shown)
    {
        if (frame != null) frame.SetActive(shown);
    }
}
