/*
 * Lends a fixed number of sound slots to requests and takes them back when they finish.
 * GetFreeElement moves an index from the free stack to the used list; the caller then loads that
 * element, UpdateUsedElements steps it until it completes, and ReturnToPool moves its index back.
 * An index is in just one of the two arrays at a time, so neither can overflow. Lookups and bulk
 * stops walk the used list oldest first, and therefore also meet sounds still waiting out a delay
 * or stopped but not yet completed.
 */
using System.Text;
using Pravok.Engine;
using Pravok.Engine.Audio;

/// <summary>
/// A fixed set of pooled sounds made once, under the sound facade's object. Free elements sit on a stack of
/// indices (the last made is handed out first); used ones are packed at the front of a list in the order they
/// were taken. When none is free, a request takes over the used element of lowest priority below its own.
/// Nothing here allocates after construction.
/// </summary>
public class SoundFacadePool
{
    private readonly SoundFacadePooledElement[] _poolElements;
    private readonly int[] _unusedElements;
    /// <summary>
    /// Position of the stack's top, not a count: -1 means nothing is free.
    /// </summary>
    private int _unusedElementHead;
    private readonly int[] _usedElements;
    /// <summary>
    /// Position of the last used entry, -1 when none is in use. Entries beyond it hold -1 and must
    /// not be used as indices.
    /// </summary>
    private int _usedElementHead;
    private readonly int _poolSize;
    private readonly StringBuilder _dummySB = new();

    public SoundFacadePool(int size, string nameIdentifier)
    {
        // A negative size gives an empty pool, in which both heads are -1 and GetFreeElement
        // returns null.
        _poolSize = Math.Max(size, 0);
        _poolElements = new SoundFacadePooledElement[_poolSize];
        _unusedElements = new int[_poolSize];
        _usedElements = new int[_poolSize];
        // The facade instance has to be set before the pool is built for the objects to hang under
        // it; otherwise they are made without a parent.
        var facade = SoundFacade._pInstance;
        var parent = facade != null ? facade.Transform : null;
        for (int i = 0; i < _poolSize; i++)
        {
            _dummySB.Clear().Append(nameIdentifier).Append("SFXPool").Append(i);
            var obj = new SceneObject(_dummySB.ToString());
            if (parent is not null) obj.Transform.SetParent(parent, false);
            var element = obj.AddComponent<SoundFacadePooledElement>();
            element._pAudioSource = obj.AddComponent<AudioSource>();
            _poolElements[i] = element;
            _unusedElements[i] = i;
            _usedElements[i] = -1;
        }
        // With a size of 3 the stack holds 0, 1, 2 and the head is 2, so element 2 goes out first.
        _unusedElementHead = _poolSize - 1;
        _usedElementHead = -1;
    }

    /// <summary>A free element, else the used one taken over for <paramref name="priority"/>, else none.</summary>
    public SoundFacadePooledElement? GetFreeElement(int priority)
    {
        if (_unusedElementHead >= 0)
        {
            // The popped element still carries the state of its last use, so it must be loaded
            // before the next UpdateUsedElements steps it.
            int index = _unusedElements[_unusedElementHead--];
            _usedElements[++_usedElementHead] = index;
            return _poolElements[index];
        }
        if (_usedElementHead < 0) return null;

        SoundFacadePooledElement? candidate = null;
        // The limit falls with each better candidate, and the strict comparison lets the oldest
        // win a tie. With used priorities 3, 1, 1 a request of 2 takes the first 1; a request of 1
        // finds nothing lower and gets null.
        int limit = priority;
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var element = _poolElements[_usedElements[i]];
            if (element._pPriority < limit)
            {
                candidate = element;
                limit = element._pPriority;
            }
        }
        // The element keeps its place in the used list, so no index moves between the arrays here.
        candidate?.OnHijack();
        return candidate;
    }

    /// <summary>
    /// Searches by reference, closes the gap and pushes the index back on the stack. From used 5,
    /// 3, 8, returning element 3 leaves 5, 8 and makes 3 the next one handed out.
    /// </summary>
    public void ReturnToPool(SoundFacadePooledElement element)
    {
        int at = -1;
        for (int i = 0; i <= _usedElementHead; i++)
        {
            if (ReferenceEquals(_poolElements[_usedElements[i]], element))
            {
                at = i;
                break;
            }
        }
        // An element already returned is ignored; pushing its index twice would hand one element
        // to two sounds.
        if (at < 0) return;
        int index = _usedElements[at];
        // Shifting, rather than moving the last entry into the gap, keeps the oldest-first order
        // that lookups and takeovers depend on.
        for (int i = at; i < _usedElementHead; i++) _usedElements[i] = _usedElements[i + 1];
        _usedElements[_usedElementHead--] = -1;
        _unusedElements[++_unusedElementHead] = index;
    }

    public SoundFacadePooledElement? GetExistingElementByGroupName(string groupName)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var element = _poolElements[_usedElements[i]];
            if (element._pSoundEffectInfo is { } info && info.soundGroupName == groupName) return element;
        }
        return null;
    }

    public SoundFacadePooledElement? FindActiveAudioElementByTransform(Transform? tf)
    {
        // Elements that follow nothing have a null transform, so without this check a null
        // argument would match the first of them.
        if (tf == null) return null;
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var element = _poolElements[_usedElements[i]];
            if (ReferenceEquals(element._pTrackableTransform, tf)) return element;
        }
        return null;
    }

    /// <summary>
    /// A null tag is a valid search here and matches the oldest element loaded without one.
    /// </summary>
    public AudioSource? FindActiveAudioSourceByTag(string? tag)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var element = _poolElements[_usedElements[i]];
            if (element._pTag == tag) return element._pAudioSource;
        }
        return null;
    }

    public AudioSource? FindActiveAudioSource(string clipName)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var element = _poolElements[_usedElements[i]];
            if (HasClip(element, clipName)) return element._pAudioSource;
        }
        return null;
    }

    /// <summary>
    /// Creates the list if the caller has none; without shouldFlush the matches are added after the
    /// entries already there.
    /// </summary>
    public void FindActiveAudioSourcesByTag(string? tag, ref List<AudioSource> list, bool shouldFlush)
    {
        list ??= new List<AudioSource>();
        if (shouldFlush) list.Clear();
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var element = _poolElements[_usedElements[i]];
            if (element._pTag == tag && element._pAudioSource is { } source) list.Add(source);
        }
    }

    /// <summary>
    /// Adds to what the list already holds, so a caller that reuses a list must clear it first.
    /// </summary>
    public void FindActiveAudioSources(string clipName, ref List<AudioSource> list)
    {
        list ??= new List<AudioSource>();
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var element = _poolElements[_usedElements[i]];
            if (HasClip(element, clipName) && element._pAudioSource is { } source) list.Add(source);
        }
    }

    public void StopAll()
    {
        // Stop does not take an element out of the used list, so a plain index loop reaches them
        // all; the next UpdateUsedElements completes them.
        for (int i = 0; i <= _usedElementHead; i++) _poolElements[_usedElements[i]].Stop();
    }

    public void StopAllByGroupName(string groupName)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var element = _poolElements[_usedElements[i]];
            if (element._pSoundEffectInfo is { } info && info.soundGroupName == groupName) element.Stop();
        }
    }

    public void StopAllByClipName(string clipName)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var element = _poolElements[_usedElements[i]];
            if (HasClip(element, clipName)) element.Stop();
        }
    }

    public void StopAllByTag(string? tag)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var element = _poolElements[_usedElements[i]];
            if (element._pTag == tag) element.Stop();
        }
    }

    public void StopAllByTransform(Transform? tf)
    {
        if (tf == null) return;
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var element = _poolElements[_usedElements[i]];
            if (ReferenceEquals(element._pTrackableTransform, tf)) element.Stop();
        }
    }

    /// <summary>
    /// Completion callbacks run inside this loop and may return elements or take new ones. The head
    /// is read again on each turn, so a sound appended by a callback is stepped in the same pass.
    /// </summary>
    public void UpdateUsedElements()
    {
        int i = 0;
        while (i <= _usedElementHead)
        {
            int index = _usedElements[i];
            _poolElements[index].UpdateElement();
            // A completed element has left the list and the next one has moved into its place.
            if (i <= _usedElementHead && _usedElements[i] == index) i++;
        }
    }

    /// <summary>
    /// Must run after the followed objects have moved, or the sounds trail behind them.
    /// </summary>
    public void LateUpdateUsedElements()
    {
        for (int i = 0; i <= _usedElementHead; i++) _poolElements[_usedElements[i]].LateUpdateElement();
    }

    public string ReportPools()
    {
        _dummySB.Clear().Append("Unused Elements\n");
        // Bottom of the stack first, so the last name listed is the next element to be handed out.
        for (int i = 0; i <= _unusedElementHead; i++) _dummySB.Append(_poolElements[_unusedElements[i]].SceneObject.Name).Append('\n');
        _dummySB.Append("\n\nUsed Elements\n");
        for (int i = 0; i <= _usedElementHead; i++) _dummySB.Append(_poolElements[_usedElements[i]].SceneObject.Name).Append('\n');
        return _dummySB.ToString();
    }

    private static bool HasClip(SoundFacadePooledElement element, string clipName)
    {
        var clip = element._pAudioSource?.Clip;
        return clip is not null && clip.Name == clipName;
    }
}
