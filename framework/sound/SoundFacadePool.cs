using System.Text;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// A fixed set of pooled audio sources. Free elements sit on a stack (the one freed last is reused first); used
/// ones are listed in the order they were taken, which decides who is taken over first when the pool is full.
/// All bookkeeping is in integer arrays made once, so playing a sound allocates nothing.
/// </summary>
public sealed class SoundFacadePool
{
    readonly SoundFacadePooledElement[] _poolElements;
    readonly int[] _unusedElements;
    int _unusedElementHead;
    readonly int[] _usedElements;
    int _usedElementHead = -1;
    readonly int _poolSize;
    readonly StringBuilder _dummySB = new();

    // The used list as it was when a walk began: completions free elements (and close the list's gaps) mid-walk.
    readonly int[] _walk;

    /// <summary>Makes <paramref name="size"/> objects named <paramref name="nameIdentifier"/> + "SFXPool" + i under <paramref name="parent"/>.</summary>
    public SoundFacadePool(int size, string nameIdentifier, Transform parent)
    {
        _poolSize = Math.Max(0, size);
        _poolElements = new SoundFacadePooledElement[_poolSize];
        _unusedElements = new int[_poolSize];
        _usedElements = new int[_poolSize];
        _walk = new int[_poolSize];
        for (int i = 0; i < _poolSize; i++)
        {
            _dummySB.Clear().Append(nameIdentifier).Append("SFXPool").Append(i);
            var obj = new SceneObject(_dummySB.ToString(), parent);
            var element = obj.AddComponent<SoundFacadePooledElement>();
            element.Attach(obj.AddComponent<AudioSource>());
            element._poolIndex = i;
            _poolElements[i] = element;
            _unusedElements[i] = i;
            _usedElements[i] = -1;
        }
        _unusedElementHead = _poolSize - 1;
    }

    public int _pPoolSize => _poolSize;

    public int _pUsedCount => _usedElementHead + 1;

    public int _pFreeCount => _unusedElementHead + 1;

    /// <summary>
    /// A free element, else the used one of the lowest priority below <paramref name="priority"/> (the longest used
    /// among equals), taken over; null when every used element matters as much or more.
    /// </summary>
    public SoundFacadePooledElement? GetFreeElement(int priority)
    {
        if (_unusedElementHead >= 0)
        {
            int index = _unusedElements[_unusedElementHead--];
            _usedElements[++_usedElementHead] = index;
            var element = _poolElements[index];
            element._inUse = true;
            return element;
        }

        SoundFacadePooledElement? lowest = null;
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var candidate = _poolElements[_usedElements[i]];
            if (candidate._pPriority < priority && (lowest is null || candidate._pPriority < lowest._pPriority)) lowest = candidate;
        }
        lowest?.OnHijack();
        return lowest;
    }

    public void ReturnToPool(SoundFacadePooledElement element)
    {
        int at = -1;
        for (int i = 0; i <= _usedElementHead; i++)
            if (_poolElements[_usedElements[i]] == element)
            {
                at = i;
                break;
            }
        if (at < 0) return;
        for (int i = at; i < _usedElementHead; i++) _usedElements[i] = _usedElements[i + 1];
        _usedElements[_usedElementHead--] = -1;
        _unusedElements[++_unusedElementHead] = element._poolIndex;
        element._inUse = false;
    }

    public SoundFacadePooledElement? GetExistingElementByGroupName(string? name)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var element = _poolElements[_usedElements[i]];
            if (element._pSoundEffectInfo?.soundGroupName == name) return element;
        }
        return null;
    }

    public void UpdateUsedElements()
    {
        int count = BeginWalk();
        for (int i = 0; i < count; i++)
        {
            var element = _poolElements[_walk[i]];
            // An element freed earlier in this walk waits in the pool and has nothing to update.
            if (element._inUse) element.UpdateElement();
        }
    }

    public void LateUpdateUsedElements()
    {
        int count = BeginWalk();
        for (int i = 0; i < count; i++)
        {
            var element = _poolElements[_walk[i]];
            if (element._inUse) element.LateUpdateElement();
        }
    }

    int BeginWalk()
    {
        int count = _usedElementHead + 1;
        Array.Copy(_usedElements, _walk, count);
        return count;
    }

    public void StopAll() => StopWhere(static (_, _) => true, (object?)null);

    public void StopAllByGroupName(string? name) => StopWhere(static (e, n) => e._pSoundEffectInfo?.soundGroupName == n, name);

    public void StopAllByTag(string? tag) => StopWhere(HasTag, tag);

    public void StopAllByClipName(string? name) => StopWhere(PlaysClip, name);

    public void StopAllByTrackedTransform(Transform? transform) =>
        StopWhere(static (e, t) => t is not null && e.TrackedTransform == t, transform);

    void StopWhere<T>(Func<SoundFacadePooledElement, T, bool> match, T value)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var element = _poolElements[_usedElements[i]];
            if (match(element, value)) element.Stop();
        }
    }

    /// <summary>The source of the first used element with this tag, or null.</summary>
    public AudioSource? FindActiveAudioSourceByTag(string? tag) => Find(HasTag, tag)?._pAudioSource;

    /// <summary>The source of the first used element playing a clip of this name, or null.</summary>
    public AudioSource? FindActiveAudioSource(string? clipName) => Find(PlaysClip, clipName)?._pAudioSource;

    /// <summary>The first used element following this transform; null for an absent transform.</summary>
    public SoundFacadePooledElement? FindActiveAudioElementByTransform(Transform? transform) =>
        transform is null || !EngineObject.Alive(transform.SceneObject) ? null : Find(static (e, t) => e.TrackedTransform == t, transform);

    SoundFacadePooledElement? Find<T>(Func<SoundFacadePooledElement, T, bool> match, T value)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var element = _poolElements[_usedElements[i]];
            if (match(element, value)) return element;
        }
        return null;
    }

    /// <summary>Appends the sources of every used element that matches, in used order.</summary>
    internal void CollectSources<T>(Func<SoundFacadePooledElement, T, bool> match, T value, List<AudioSource> into)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var element = _poolElements[_usedElements[i]];
            if (match(element, value)) into.Add(element._pAudioSource);
        }
    }

    internal static bool HasTag(SoundFacadePooledElement element, string? tag) => element._pTag == tag;

    internal static bool PlaysClip(SoundFacadePooledElement element, string? name) => element.ClipName == name;

    /// <summary>The names of the free elements (stack bottom to top), then of the used ones.</summary>
    public string ReportPools()
    {
        _dummySB.Clear().Append("Unused Elements\n");
        for (int i = 0; i <= _unusedElementHead; i++) _dummySB.Append(_poolElements[_unusedElements[i]].SceneObject.Name).Append('\n');
        _dummySB.Append("\n\nUsed Elements\n");
        for (int i = 0; i <= _usedElementHead; i++) _dummySB.Append(_poolElements[_usedElements[i]].SceneObject.Name).Append('\n');
        return _dummySB.ToString();
    }
}
