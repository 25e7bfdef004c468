using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Decides what a request for a sound of a group that is already playing does: start another sound, restart
/// the playing one, or change it. The behaviours are registered by name in <see cref="_allBehaviours"/>.
/// </summary>
public class SoundSpawnBehaviourBase
{
    public enum CREATION_BEHAVIOUR
    {
        CREATE_NEW = 0,
        MODIFY_THEN_CREATE_IF_NONE_EXIST = 1,
        ALWAYS_MODIFY = 2,
    }

    public const string DEFAULT_BEHAVIOUR_NAME = nameof(SoundSpawnBehaviourBase);

    public static readonly Dictionary<string, SoundSpawnBehaviourBase> _allBehaviours = new(StringComparer.Ordinal);

    public virtual string _pBehaviourName => nameof(SoundSpawnBehaviourBase);

    public virtual CREATION_BEHAVIOUR _pCreationBehaviour => CREATION_BEHAVIOUR.CREATE_NEW;

    /// <summary>A request for a playing sound restarts it.</summary>
    public virtual bool _pRetrigger => true;

    public virtual void OnSoundPlay(AudioSource source) { }

    public virtual void OnSoundContinue(AudioSource source) { }

    /// <summary>The behaviour registered under the name, or null (also for a null or empty name).</summary>
    public static SoundSpawnBehaviourBase? Find(string? name) =>
        !string.IsNullOrEmpty(name) && _allBehaviours.TryGetValue(name, out var behaviour) ? behaviour : null;
}

/// <summary>A second request restarts the playing sound of the group.</summary>
public class SoundSpawnBehaviourRetrigger : SoundSpawnBehaviourBase
{
    public override string _pBehaviourName => nameof(SoundSpawnBehaviourRetrigger);
    public override CREATION_BEHAVIOUR _pCreationBehaviour => CREATION_BEHAVIOUR.MODIFY_THEN_CREATE_IF_NONE_EXIST;
}

/// <summary>A second request makes the playing sound of the group louder.</summary>
public class SoundSpawnBehaviourIncreaseExistingVolume : SoundSpawnBehaviourBase
{
    public override string _pBehaviourName => nameof(SoundSpawnBehaviourIncreaseExistingVolume);
    public override CREATION_BEHAVIOUR _pCreationBehaviour => CREATION_BEHAVIOUR.MODIFY_THEN_CREATE_IF_NONE_EXIST;
    public override bool _pRetrigger => false;
    public override void OnSoundContinue(AudioSource source) => source.Volume += 0.1f;
}

/// <summary>A second request raises the pitch of the playing sound of the group.</summary>
public class SoundSpawnBehaviourIncreasePitch : SoundSpawnBehaviourBase
{
    public override string _pBehaviourName => nameof(SoundSpawnBehaviourIncreasePitch);
    public override CREATION_BEHAVIOUR _pCreationBehaviour => CREATION_BEHAVIOUR.MODIFY_THEN_CREATE_IF_NONE_EXIST;
    public override bool _pRetrigger => false;
    public override void OnSoundContinue(AudioSource source) => source.Pitch += 0.1f;
}

public static class SoundSpawnBehaviourRegistrar
{
    /// <summary>Registers the four behaviours under their names; registering again replaces them.</summary>
    public static void Register()
    {
        Add(new SoundSpawnBehaviourBase());
        Add(new SoundSpawnBehaviourRetrigger());
        Add(new SoundSpawnBehaviourIncreaseExistingVolume());
        Add(new SoundSpawnBehaviourIncreasePitch());
    }

    static void Add(SoundSpawnBehaviourBase behaviour) => SoundSpawnBehaviourBase._allBehaviours[behaviour._pBehaviourName] = behaviour;
}
