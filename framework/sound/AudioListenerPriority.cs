/*
 * Components enter a static list in Awake and leave it in OnDestroy; each of those steps, and each
 * enable or disable, runs RefreshEnabledInstance, which picks one winner and sets every live
 * entry's listener to match. A static counter turns a nested refresh into a no-op. Writing
 * _priority does not start a refresh, so call RefreshEnabledInstance after changing it at run
 * time.
 */
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Keeps exactly one of several audio listeners enabled: the one on the live, enabled, active component of the
/// highest <see cref="_priority"/> (the earliest registered among equals).
/// </summary>
public class AudioListenerPriority : Component
{
    public const string LOG_TAG = "[AudioListenerPriority] ";

    static readonly List<AudioListenerPriority> _instances = new();
    static int _noRefreshCounter;

    public int _priority;

    AudioListener? _listener;

    public AudioListener? _pListener => _listener;

    protected override void Awake()
    {
        _listener = GetComponent<AudioListener>();
        if (_listener is null) Log.Warning(LOG_TAG + "No audio listener on " + SceneObject.Name, this);
        RegisterInstance(this);
    }

    protected override void OnEnable() => RefreshEnabledInstance();

    protected override void OnDisable() => RefreshEnabledInstance();

    protected override void OnDestroy() => UnregisterInstance(this);

    public static void RegisterInstance(AudioListenerPriority instance)
    {
        if (_instances.Contains(instance)) return;
        _instances.Add(instance);
        RefreshEnabledInstance();
    }

    public static void UnregisterInstance(AudioListenerPriority instance)
    {
        if (_instances.Remove(instance)) RefreshEnabledInstance();
    }

    public static void RefreshEnabledInstance()
    {
        if (_noRefreshCounter > 0) return;
        AudioListenerPriority? best = null;
        // The strict comparison keeps the earlier entry on a tie: priorities 5, 9, 9 pick the
        // second. With no active candidate best stays null, and the loop below then disables every
        // listener.
        foreach (var candidate in _instances)
            if (candidate.IsActiveAndEnabled && (best is null || candidate._priority > best._priority)) best = candidate;

        // Held up while listeners are switched, and lowered in finally so that an exception can't
        // block later refreshes.
        _noRefreshCounter++;
        try
        {
            foreach (var instance in _instances)
                if (Alive(instance)) instance.SetListenerEnabled(instance == best);
        }
        finally
        {
            _noRefreshCounter--;
        }
    }

    public void SetListenerEnabled(bool enabled)
    {
        if (Alive(_listener)) _listener!.Enabled = enabled;
    }

    internal static void ResetStatics()
    {
        _instances.Clear();
        _noRefreshCounter = 0;
    }
}
