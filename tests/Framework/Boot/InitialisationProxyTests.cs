/*
 * Checks how a boot proxy passes start and update calls to a target that has its own base class,
 * and how the facade above it learns that the work is done. LoadProxy builds the scene, and the
 * tests then advance frames by hand through the boot host. Service plays the target by counting
 * down frames and logging each call with its frame number, so a test can compare the exact call
 * order.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Boot;

public sealed class InitialisationProxyTests : IDisposable
{
    /// <summary>A service with its own base class: waits <see cref="WaitFrames"/> start calls, then works for <see cref="WorkFrames"/> updates.</summary>
    sealed class Service : Component, InitialisationProxy.ITarget
    {
        /// <summary>
        /// Both are counted down during the run, so they hold what is left and not what was
        /// configured. With WorkFrames at 0 the start call finishes the service at once.
        /// </summary>
        public int WaitFrames, WorkFrames;
        public readonly List<string> Calls = new();
        /// <summary>
        /// Begins as FINISHED, so the WAITING_TO_START seen after loading can only have come in
        /// through the setter.
        /// </summary>
        InitialisationState _initialisationState = InitialisationState.FINISHED;

        public InitialisationState _pInitialisationState
        {
            get => _initialisationState;
            set => _initialisationState = value;
        }

        public void OnStartInitialising()
        {
            Calls.Add($"{Time.FrameCount} start");
            // The state is left alone here, so the start call comes again next frame. With
            // WaitFrames = 1 the first call sees 1 and returns, the second sees 0 and goes on.
            if (WaitFrames-- > 0) return;
            _initialisationState = WorkFrames == 0 ? InitialisationState.FINISHED : InitialisationState.INITIALISING;
        }

        public InitialisationState OnUpdateInitialising()
        {
            Calls.Add($"{Time.FrameCount} update");
            if (_initialisationState == InitialisationState.INITIALISING && --WorkFrames <= 0) _initialisationState = InitialisationState.FINISHED;
            return _initialisationState;
        }
    }

    readonly BootHost _boot = new();

    public void Dispose() => _boot.Dispose();

    sealed class Plain : Component;

    /// <summary>A boot scene: a facade with one proxy child, and the proxy's target beside them.</summary>
    (InitialisationFacade Facade, InitialisationProxy Proxy, T Target) LoadProxy<T>(Action<T>? configure = null) where T : Component, new()
    {
        InitialisationFacade facade = null!;
        InitialisationProxy proxy = null!;
        T target = null!;
        _boot.Load(_ =>
        {
            target = new SceneObject(typeof(T).Name).AddComponent<T>();
            configure?.Invoke(target);
            facade = new SceneObject("Boot").AddComponent<InitialisationFacade>();
            proxy = new SceneObject("Proxy", facade.Transform).AddComponent<InitialisationProxy>();
            proxy._targetScript = target;
        });
        return (facade, proxy, target);
    }

    [Fact]
    public void The_proxy_drives_its_target_through_waiting_working_and_finished()
    {
        var (facade, proxy, service) = LoadProxy<Service>(s =>
        {
            s.WaitFrames = 1;
            s.WorkFrames = 2;
        });

        Assert.Equal(InitialisationState.WAITING_TO_START, service._pInitialisationState);
        _boot.Host.RunFrames(4);

        // Frame 2 both starts and updates: WorkFrames falls from 2 to 1 there and to 0 in frame 3,
        // so the fourth frame adds no call.
        Assert.Equal(["1 start", "2 start", "2 update", "3 update"], service.Calls);
        Assert.True(proxy._pIsFinished);
        Assert.True(facade._pHasFinished);
    }

    [Fact]
    public void A_target_that_finishes_at_once_is_done_in_its_first_frame()
    {
        var (_, proxy, service) = LoadProxy<Service>();

        _boot.Host.Step();

        Assert.Equal(["1 start", "1 update"], service.Calls);
        Assert.True(proxy._pIsFinished);
    }

    [Fact]
    public void Destroying_the_proxy_marks_its_target_finished()
    {
        var (facade, proxy, service) = LoadProxy<Service>(s => s.WorkFrames = 100);
        _boot.Host.Step();
        Assert.Equal(InitialisationState.INITIALISING, service._pInitialisationState);

        EngineObject.Destroy(proxy.SceneObject);
        _boot.Host.RunFrames(2);

        // Only a few of the 100 work frames have passed, so the service cannot have finished by
        // itself; the value came through its setter.
        Assert.Equal(InitialisationState.FINISHED, service._pInitialisationState);
        Assert.True(facade._pHasFinished);
    }

    [Fact]
    public void A_target_without_the_interface_is_reported_and_holds_the_sequence_back()
    {
        var (facade, proxy, _) = LoadProxy<Plain>();
        int finished = 0;
        facade._pOnFinished += () => finished++;

        _boot.Host.RunFrames(3);

        Assert.Contains("[InitialisationProxy] Target script 'Plain' does not implement ITarget interface", _boot.Log.Errors);
        Assert.Equal(InitialisationState.WAITING_TO_START, proxy._pInitialisationState);
        Assert.False(facade._pHasFinished);
        Assert.Equal(0, finished);
    }
}
