/*
 * Checks which audio listener is enabled when several compete by priority, and that the sound
 * facade's own listener tracks the object marked for it. Each test case gets a new instance of the
 * class, so it runs on a freshly booted SoundStage that Dispose takes down. Ears builds one
 * competitor and returns both its priority component and its listener, so a test can switch the
 * object and watch the result.
 */
using System.Numerics;
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Sound;

public sealed class ListenerTests : IDisposable
{
    readonly SoundStage _stage = new();

    public void Dispose() => _stage.Dispose();

    static (AudioListenerPriority, AudioListener) Ears(string name, int priority)
    {
        // Set up asleep, as a scene would hold it, so it wakes with its priority.
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var listener = obj.AddComponent<AudioListener>();
        var ears = obj.AddComponent<AudioListenerPriority>();
        ears._priority = priority;
        obj.SetActive(true);
        return (ears, listener);
    }

    [Fact]
    public void Only_the_listener_of_the_highest_priority_is_enabled_and_the_next_takes_over_when_it_goes()
    {
        var (_, low) = Ears("Road camera", 1);
        var (high, highListener) = Ears("Shop camera", 3);

        Assert.True(highListener.Enabled);
        Assert.False(low.Enabled);

        // Deactivating the object is enough to give up its claim, and reactivating it takes the
        // claim back from the lower priority.
        high.SceneObject.SetActive(false);
        Assert.True(low.Enabled);

        high.SceneObject.SetActive(true);
        Assert.True(highListener.Enabled);
        Assert.False(low.Enabled);

        EngineObject.DestroyImmediate(high.SceneObject);
        Assert.True(low.Enabled);
    }

    [Fact]
    public void Equal_priorities_go_to_the_listener_registered_first()
    {
        var (_, first) = Ears("First", 2);
        var (_, second) = Ears("Second", 2);

        Assert.True(first.Enabled);
        Assert.False(second.Enabled);
    }

    [Fact]
    public void The_facades_listener_follows_the_object_marked_to_be_followed()
    {
        var camera = new SceneObject("Camera");
        camera.AddComponent<MakeAudioListenerFollowThisOnAwake>();
        // The camera is placed after it has been marked, so the pose expected below is this later
        // one, not the one it had on being marked.
        camera.Transform.SetPositionAndRotation(new Vector3(1, 8, -6), Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0));

        _stage.Host.Step();

        var listener = _stage.Facade._pListener!.Transform;
        Assert.Equal(new Vector3(1, 8, -6), listener.Position);
        Assert.Equal(camera.Transform.Rotation, listener.Rotation);
        Assert.Same(camera.Transform, SoundFacade._pAudioListenerFollowTransform);

        EngineObject.DestroyImmediate(camera);
        Assert.Null(SoundFacade._pAudioListenerFollowTransform);
        // Nothing is asserted after this step: it passes if a frame runs without throwing once
        // there is nothing left to follow.
        _stage.Host.Step();
    }
}
