using Forecourt.Engine;
using KeltraEngine;

/// <summary>
/// The station's services, made in one order: the game's station (<see cref="StationScene"/>, once its areas are
/// laid out) and the test fixtures both call <see cref="Make"/>, so tests build what the game builds. The order is
/// the order the services wake in (each hook of a scene being built waits for the whole build, then runs in the
/// order the objects were made) and the order they register their saves with the pause manager, which calls them
/// in that order; each step says why it stands where it does.
/// </summary>
public static class StationServices
{
    public static void Make(StationParts parts, StationSite site)
    {
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentNullException.ThrowIfNull(site);

        // 1. The data manager first: the money's first load needs the start money, the areas their tables.
        parts.Data = new SceneObject("GlobalDataManager").AddComponent<GlobalDataManager>();

        // 2. The pause manager before anything that hands it a save or a load as it wakes.
        parts.Pause = new SceneObject("OnApplicationPauseManager").AddComponent<OnApplicationPauseManager>();

        // 3. The money before the game controller: on a pause the balance is saved first, then the levels.
        parts.Currency = new SceneObject("CurrencyController").AddComponent<CurrencyController>();

        // 4. The game controller after the areas (it gives each its saved level as it wakes) and the money.
        var controller = parts.Controller = new SceneObject("GameController").AddComponent<GameController>();
        controller._heroCarInterval = site.HeroCarInterval;
        controller.StartTrafficReach = site.StartTrafficReach;
        controller.ParkCarOnFreshStart = site.ParkCarOnFreshStart;
        // Without a road nothing is laid out, and the controller keeps no area lists (the time away is then
        // capped as for one area at its best-paid level).
        if (parts.Road is not null)
        {
            controller._areaSpawn = parts.Road;
            controller._areaCarWashQueue = parts.WashQueue;
            controller._areaPumps = [.. parts.Pumps];
            controller._areaPays = [.. parts.Tills];
            controller._areaCarWashes = [.. parts.CarWashes];
        }

        // 5. The franchise (and the station's records) before the time away: it counts their grant and raises the
        //    best rate they check it against.
        parts.Franchise = new SceneObject("Franchise").AddComponent<Franchise>();
        parts.Records = parts.Franchise.SceneObject.AddComponent<StationRecords>();

        // 6. The time away after the money and the controller: it pays for the bought areas before anything is saved.
        parts.Offline = new SceneObject("OfflineEarnings").AddComponent<OfflineEarnings>();
        parts.Offline.SceneObject.AddComponent<WelcomeBackPresenter>();

        // 7. The guide after the controller, whose areas it points at.
        parts.Guide = new SceneObject("FirstMinuteGuide").AddComponent<FirstMinuteGuide>();

        // 8. What the player sees of the money: the sums floating up from the tills and washes, and the pop of a
        //    purchase. They only listen to the station's events, so any place after the areas would do.
        parts.Floats = new SceneObject("PaymentFloats").AddComponent<PaymentFloats>();
        parts.Pop = new SceneObject("PurchasePop").AddComponent<PurchasePop>();

        // 9. The pools, filled later by their boot job.
        parts.Pools = Pools(site.Pools);

        // 10. Input: the camera and the taps, then the keyboard and game pad, which hand the arrows to the camera
        //     until a panel opens.
        var input = new SceneObject("InputController").AddComponent<InputController>();
        if (site.View is { } view)
        {
            input._cameraRig = view.CameraRig;
            // The view may look at any part of the forecourt, and never beyond the ground.
            (input._cameraMinX, input._cameraMinZ) = (view.ForecourtMin.X, view.ForecourtMin.Y);
            (input._cameraMaxX, input._cameraMaxZ) = (view.ForecourtMax.X, view.ForecourtMax.Y);
            (input._worldEdgeMin, input._worldEdgeMax) = (view.WorldMin, view.WorldMax);
            input._framedPoints = view.FramedPoints;
            input._framedRects = view.FramedRects;
        }
        new SceneObject("KeyboardPlay").AddComponent<KeyboardPlay>();

        // 11. The boot jobs last: they run once everything above is awake.
        BootJobs(parts);
    }

    /// <summary>
    /// The station's boot jobs queue themselves with the initialisation facade that exists: the boot scene's, which
    /// survives into the station, or, when the station is started alone, one made here. A second facade would be
    /// destroyed, with everything under it, as the one already there wins. The sound facade and the fidelity facade
    /// are found or made the same way. The pools fill before the money loads, as the game has always booted.
    /// </summary>
    static void BootJobs(StationParts parts)
    {
        if (!InitialisationFacade._pExists) parts.Facade = new SceneObject("InitialisationFacade").AddComponent<InitialisationFacade>();
        if (!SoundFacade._pExists) parts.SoundFacade = GameSounds.CreateFacade();
        var jobs = new SceneObject("Station boot jobs").Transform;
        if (!FidelityFacade._pExists) BootScene.Fidelity(jobs);
        parts.Sounds = new SceneObject("StationSounds").AddComponent<StationSounds>();
        new SceneObject("Pools", jobs).AddComponent<InitialisationProxy>()._targetScript = parts.Pools;
        new SceneObject("Currency", jobs).AddComponent<InitialisationProxy>()._targetScript = parts.Currency;
    }

    static ObjectPoolProject Pools(StationPool[] pools)
    {
        var project = new SceneObject("ObjectPoolProject").AddComponent<ObjectPoolProject>();
        foreach (var pool in pools) project._poolObject.Add(PoolHolder(pool));
        return project;
    }

    /// <summary>
    /// A pool that never takes over an instance still on its visit: when all are out, a spawn waits for the next
    /// second. The holder is a template, named after its key, that the pool manager copies at boot.
    /// </summary>
    static SceneObject PoolHolder(StationPool pool)
    {
        var holder = new SceneObject(pool.Key.ToString());
        var prefabs = holder.AddComponent<PrefabPool>();
        prefabs._initType = EInitializeType.MANUAL;
        prefabs._onInstantiateFailed = PrefabPool.EInstantiateFailedPolicy.FAIL;
        prefabs._prefabs = [new PrefabPool.PrefabInfo { _prefab = Assets.LoadTemplate(pool.Template), _count = pool.Count }];
        Assets.RegisterTemplate($"{StationScene.SceneName} {pool.Key} pool of {pool.Count}", holder);
        return holder;
    }
}
