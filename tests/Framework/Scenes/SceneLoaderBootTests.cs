/*
 * Runs the scene loader and the internet check as boot jobs and checks when a load's callback
 * comes. The constructor registers two scenes by name: Boot builds a facade with two proxy jobs,
 * and SlowStation holds a job that needs several frames. The tests load a scene or ask the check
 * directly, step the host's frames where needed, and then look at the callback results and the
 * static list of loaded scene names.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Scenes;

/// <summary>The scene loader and the internet check as boot jobs, and waiting for a new scene's boot jobs.</summary>
public sealed class SceneLoaderBootTests : SceneFixture
{
    /// <summary>A boot job of the station that takes some frames.</summary>
    sealed class SlowJob : InitialisationObject
    {
        public int Frames = 10;

        protected override void startInitialising() => _currentState = InitialisationState.INITIALISING;

        /// <summary>
        /// Counts down before it compares, so with Frames at 10 the tenth call brings it to 0 and
        /// returns FINISHED; the nine before it return INITIALISING.
        /// </summary>
        protected override InitialisationState updateInitialisation() => --Frames <= 0 ? InitialisationState.FINISHED : InitialisationState.INITIALISING;
    }

    public SceneLoaderBootTests()
    {
        SceneManager.Register("Boot", _ =>
        {
            var facade = new SceneObject("InitialisationFacade").AddComponent<InitialisationFacade>();
            var check = new SceneObject("Internet check", facade.Transform).AddComponent<InternetCheckFacade>();
            var checkJob = new SceneObject("1 Internet", facade.Transform).AddComponent<InitialisationProxy>();
            checkJob._targetScript = check;
            var loaderObject = new SceneObject("Station loader", facade.Transform);
            // The object stays inactive until levelName is set, so the loader never becomes active
            // without a scene name.
            loaderObject.SetActive(false);
            var loader = loaderObject.AddComponent<SceneLoader>();
            loader.levelName = "Station";
            loaderObject.SetActive(true);
            var loaderJob = new SceneObject("2 Station", facade.Transform).AddComponent<InitialisationProxy>();
            loaderJob._targetScript = loader;
            // The load job depends on the check job, which keeps the station from loading before
            // the internet check is done.
            loaderJob._initDepends.Add(checkJob);
        });
        SceneManager.Register("SlowStation", _ => new SceneObject("Pools").AddComponent<SlowJob>());
    }

    [Fact]
    public void A_boot_scene_checks_the_internet_then_loads_the_station_and_finishes()
    {
        SceneManager.Load("Boot");
        var facade = InitialisationFacade._pInstance!;
        bool finished = false;
        facade._pOnFinished += () => finished = true;

        Assert.True(Host.RunUntil(() => finished, 60));

        Assert.True(InternetCheckFacade._pIsReadyForInternetChecks);
        Assert.False(InternetCheckFacade._pIsOnline);
        Assert.NotNull(SceneManager.GetSceneByName("Station"));
        Assert.Equal(["Station"], SceneLoader._pLoadedSceneNames);
        Assert.True(EngineObject.Alive(facade));
    }

    [Fact]
    public void The_internet_check_answers_offline_at_once()
    {
        bool? answer = null;

        InternetCheckFacade.RequestInternetCheck(online => answer = online);

        // The answer is nullable and a null would fail this assertion too, so it proves that the
        // callback ran inside the request, with no frame stepped.
        Assert.False(answer);
        Assert.True(InternetCheckFacade._pHasInternetCheckResult);
    }

    [Fact]
    public void Waiting_for_the_new_scene_calls_back_only_once_its_boot_jobs_have_finished()
    {
        var facade = InitialisationFacade._pInstance!;
        Host.Step();
        var results = new List<bool>();

        DefaultSceneLoader.LoadLevel("SlowStation", isAsync: false, onComplete: results.Add, isWaitForSceneInit: true);
        // The blocking load has built the scene by now, as the job can be found below, but the
        // callback still waits for that job.
        Assert.Empty(results);
        var job = SceneManager.FindFirst<SlowJob>()!;

        Assert.True(Host.RunUntil(() => results.Count > 0, 60));
        Assert.Equal([true], results);
        Assert.True(job.Frames <= 0);
        Assert.True(facade._pHasFinished);
    }

    [Fact]
    public void Without_unfinished_boot_jobs_a_waiting_load_calls_back_at_once()
    {
        var results = new List<bool>();

        DefaultSceneLoader.LoadLevel("Station", isAsync: false, onComplete: results.Add, isWaitForSceneInit: true);

        Assert.Equal([true], results);
    }

    [Fact]
    public void A_bundle_read_cancelled_while_queued_fails_the_load_instead_of_hanging()
    {
        var path = Path.Combine(PackageFolder, SceneLoader.PLATFORM_FOLDER, "Station" + SceneBundle.FILE_EXTENSION);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Scenes", "Bundles", "Station.assetbundle"), path);
        var queue = GlobalDownloadQueue._pInstance!;
        // Pausing holds the bundle read in the queue, so the cancel below reaches it before it
        // starts.
        queue.PauseDownloads(true, this);
        DefaultSceneLoader.CheckCreateInstance();
        var loader = DefaultSceneLoader._pInstance!;
        loader.levelName = "Station";
        loader.assetbundle = true;
        var results = new List<bool>();

        // True means just that the attempt began; the failure arrives later through the callback.
        Assert.True(loader.AttemptLoadLevel(results.Add));
        Host.RunFrames(3);
        queue.CancelDownloads(null);
        Host.RunFrames(3);

        Assert.Equal([false], results);
        Assert.Contains(Logs.Errors, e => e.Contains("was cancelled before it started", StringComparison.Ordinal));
        Assert.Empty(SceneLoader._pLoadedSceneNames);
    }
}
