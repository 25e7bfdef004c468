/*
 * Checks which scenes stand, what the static record of loaded names holds and which result the
 * callback gets after each kind of load. The calls go through the static methods of
 * DefaultSceneLoader, which work on one shared loader instance, while the host steps frames for
 * async loads. Built lists the scenes built so far, so a test can tell a real load from a skipped
 * one. A new attempt supersedes the pending callback of the one before it, but not its load.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Scenes;

public sealed class SceneLoaderTests : SceneFixture
{
    [Fact]
    public void A_blocking_single_load_replaces_the_scenes_records_only_the_new_one_and_calls_back_once()
    {
        var results = new List<bool>();
        DefaultSceneLoader.LoadLevel("Shop", isAsync: false);

        bool started = DefaultSceneLoader.LoadLevel("Station", isAsync: false, onComplete: Into(results));

        Assert.True(started);
        Assert.Equal([true], results);
        Assert.Equal(["Station"], SceneLoader._pLoadedSceneNames);
        Assert.NotNull(SceneManager.GetSceneByName("Station"));
        Assert.Null(SceneManager.GetSceneByName("Shop"));
        // The single load removed Shop, yet the shared loader must survive it, since that loader
        // carries the load and its callback.
        Assert.True(EngineObject.Alive(DefaultSceneLoader._pInstance));
    }

    [Fact]
    public void Additive_loads_keep_the_others_and_move_a_reloaded_scene_to_the_end()
    {
        DefaultSceneLoader.LoadLevel("Station", isAsync: false);
        DefaultSceneLoader.LoadLevel("Shop", isAsync: false, isAdditive: true);
        DefaultSceneLoader.LoadLevel("Overlay", isAsync: false, isAdditive: true);
        Assert.Equal(["Station", "Shop", "Overlay"], SceneLoader._pLoadedSceneNames);

        // Reloading takes Shop out of the middle and appends it: Station, Shop, Overlay becomes
        // Station, Overlay, Shop. The last entry is what _pLastLoadedSceneName returns.
        DefaultSceneLoader.LoadLevel("Shop", isAsync: false, isAdditive: true, isReload: true);
        Assert.Equal(["Station", "Overlay", "Shop"], SceneLoader._pLoadedSceneNames);

        SceneLoader.AddLoadedScene("Shop");
        Assert.Equal(["Station", "Overlay", "Shop"], SceneLoader._pLoadedSceneNames);
        Assert.Equal("Shop", SceneLoader._pLastLoadedSceneName);
    }

    [Fact]
    public void An_async_load_starts_after_two_ends_of_frame_and_calls_back_once_the_scene_is_built()
    {
        var results = new List<bool>();
        DefaultSceneLoader.LoadLevel("Station", onComplete: Into(results));
        var loader = DefaultSceneLoader._pInstance!;

        Host.Step();
        // The first step gives one end of frame and the load needs two, so levelLoader is still
        // null here and is set after the next step. Even then nothing is built yet.
        Assert.Null(loader.levelLoader);
        Host.Step();
        Assert.NotNull(loader.levelLoader);
        Assert.True(loader.isLoading);
        Assert.Empty(Built);

        Host.RunUntil(() => results.Count > 0, 30);

        Assert.Equal([true], results);
        Assert.Equal(["Station"], Built);
        Assert.Equal(["Station"], SceneLoader._pLoadedSceneNames);
        Host.RunFrames(5);
        Assert.Equal([true], results);
        Assert.Null(loader.levelLoader);
    }

    [Fact]
    public void A_scene_already_loaded_is_not_loaded_again_unless_reloaded()
    {
        DefaultSceneLoader.LoadLevel("Station", isAsync: false);
        Built.Clear();
        var results = new List<bool>();

        // False says that no load was started, while the callback still gets true because the
        // scene is there.
        Assert.False(DefaultSceneLoader.LoadLevel("Station", isAsync: false, onComplete: Into(results)));
        Assert.Equal([true], results);
        Assert.Empty(Built);

        // Takes no scene name: it reloads the last loaded scene, here Station.
        Assert.True(DefaultSceneLoader.ReloadLevel(Into(results)));
        Host.RunUntil(() => results.Count > 1, 30);
        Assert.Equal([true, true], results);
        Assert.Equal(["Station"], Built);
    }

    [Fact]
    public void A_newer_attempt_tells_the_older_callback_false_and_the_older_load_still_records_its_scene()
    {
        var first = new List<bool>();
        var second = new List<bool>();
        DefaultSceneLoader.LoadLevel("Station", isAdditive: true, onComplete: Into(first));
        // One step is less than the two ends of frame an async load needs, so the first load has
        // not started when the second attempt comes.
        Host.Step();

        DefaultSceneLoader.LoadLevel("Shop", isAdditive: true, onComplete: Into(second));
        Assert.Equal([false], first);

        Host.RunUntil(() => second.Count > 0, 60);
        Host.RunFrames(10);

        // The first callback was used up by the false it got, so the later success of its load is
        // not reported, though Station is recorded.
        Assert.Equal([false], first);
        Assert.Equal([true], second);
        Assert.Equal(["Station", "Shop"], SceneLoader._pLoadedSceneNames);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unknown_scene_calls_back_false_and_leaves_the_record_as_it_was(bool isAsync)
    {
        DefaultSceneLoader.LoadLevel("Station", isAsync: false);
        var results = new List<bool>();

        // The load is not additive, yet Station must stay: a failed load may not unload or
        // unrecord what stands.
        DefaultSceneLoader.LoadLevel("Nowhere", isAsync: isAsync, onComplete: Into(results));
        Host.RunUntil(() => results.Count > 0, 30);

        Assert.Equal([false], results);
        Assert.Equal(["Station"], SceneLoader._pLoadedSceneNames);
        Assert.NotNull(SceneManager.GetSceneByName("Station"));
    }

    [Fact]
    public void Without_a_name_or_anything_loaded_yet_nothing_happens()
    {
        var results = new List<bool>();

        // Unlike the refusal of an already loaded scene, these two return false without calling
        // back, so a caller must check the return value and not wait.
        Assert.False(DefaultSceneLoader.LoadLevel("", onComplete: Into(results)));
        Assert.False(DefaultSceneLoader.ReloadLevel(Into(results)));
        Host.RunFrames(10);

        Assert.Empty(results);
        Assert.Null(SceneLoader._pLastLoadedSceneName);
    }

    [Fact]
    public void Clearing_loads_the_empty_scene_in_place_of_everything()
    {
        DefaultSceneLoader.LoadLevel("Station", isAsync: false);
        DefaultSceneLoader.LoadLevel("Shop", isAsync: false, isAdditive: true);

        DefaultSceneLoader.ClearScene(isAsync: false);

        Assert.Equal([SceneLoader.EMPTY_SCENE_NAME], SceneLoader._pLoadedSceneNames);
        Assert.Null(SceneManager.GetSceneByName("Station"));
        Assert.True(EngineObject.Alive(DefaultSceneLoader._pInstance));
    }

    [Fact]
    public void An_engine_reset_forgets_the_record_and_the_hidden_loader()
    {
        DefaultSceneLoader.LoadLevel("Station", isAsync: false);

        FrameLoop.Reset();

        Assert.Empty(SceneLoader._pLoadedSceneNames);
        Assert.Null(DefaultSceneLoader._pInstance);
    }
}
