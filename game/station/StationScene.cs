using System.Numerics;
using Forecourt.Engine;
using GameDefines;
using KeltraEngine;
using static StationModels;
using P = StationPalette;
using static Forecourt.Engine.MeshParts;

/// <summary>
/// Lays out the fuel station: the road along +z (cars appear beyond the left of the view and leave beyond the
/// right), the car-wash lane and its washes first, then the pumps under their canopy, and the shop with its tills
/// behind the pumps; the scenery; the camera looking down on the forecourt; and the templates of the cars and
/// customers and the sizes of their pools. Every position, path, queue and designer value of the station is here;
/// its services are made by <see cref="StationServices"/>, once the areas they run stand.
/// </summary>
/// <remarks>
/// Distances in world units; x runs from the shop (negative) toward the road (positive), z along the road.
/// Cars turn at most as fast as their turn rate allows, so every bend of a car path is gentle enough for a car
/// at full speed to pass within a unit of its node.
/// </remarks>
public static class StationScene
{
    public const string SceneName = "Station";
    public const string CarTemplateName = "Station car";
    public const string CustomerTemplateName = "Station customer";

    // ---- the road ------------------------------------------------------------------------------------------------
    const float RoadCentreX = 13f, RoadWidth = 7f;
    /// <summary>The lane next to the station, in which cars drive.</summary>
    const float LaneX = 11.25f;
    const float RoadStartZ = -72f, RoadEndZMin = 62f;
    /// <summary>The car-wash stretch: from the first decision point (inclusive) to the second (exclusive).</summary>
    const float WashStretchStartZ = -60f, WashStretchEndZ = -52f;
    /// <summary>The end (inclusive) of the pump stretch, which starts where the car-wash stretch ends.</summary>
    const float PumpDecisionZ = -6f;
    /// <summary>About how long a car takes from its give-way point onto the road.</summary>
    const float JoinSeconds = 0.5f;
    static readonly Vector3 RoadBoostButton = new(RoadCentreX, 2.4f, -27f);
    /// <summary>The station opens with traffic on the road up to the last place a car may turn in for a pump, spaced as the cars spawn.</summary>
    const float StartTrafficReach = PumpDecisionZ - RoadStartZ;

    // ---- the car-wash lane and the washes --------------------------------------------------------------------------
    const float QueueLaneX = 3.5f;
    static readonly Vector2[] QueueIn = [new(LaneX, -50f), new(7.2f, -47f), new(QueueLaneX, -44.5f)];
    /// <summary>The queue, head first: the head is where a car waits for a free wash.</summary>
    static readonly float[] QueueNodesZ = [-23f, -28f, -33f, -38f, -43f];
    static readonly Vector2[] QueueOut = [new(7.5f, -1.5f), new(LaneX, 2.5f)];
    const float FirstWashX = 6.5f, WashSpacing = 6f, WashZ = -12.5f, WashWidth = 4.4f, WashLength = 7f;
    static float WashX(int w) => FirstWashX - WashSpacing * w;
    static Vector2[] WashIn(int w) => [new(WashX(w), -19f), new(WashX(w), WashZ)];
    static Vector2[] WashOut(int w) => [new(WashX(w), -5f)];

    // ---- pumps: rows of four lanes, one row every RowPitch along the road ---------------------------------------------
    const int PumpsPerRow = 4;
    const float RowPitch = 40f;
    const float FirstLaneX = 5.5f, LaneSpacing = 4.5f, BayZ = 18f, IslandLength = 6f, CanopyHeight = 5f;
    static float PumpLaneX(int i) => FirstLaneX - LaneSpacing * (i % PumpsPerRow);
    static float RowOffset(int i) => RowPitch * (i / PumpsPerRow);
    static Vector2[] PumpIn(int i) => [new(LaneX, 4f + RowOffset(i)), new(8.25f, 8f + RowOffset(i)), new(PumpLaneX(i), 12f + RowOffset(i)), new(PumpLaneX(i), BayZ + RowOffset(i))];
    /// <summary>
    /// Out of the bay, clear of the canopy's pillars, then right onto the exit lane in front of the canopy, which
    /// every pump of the row shares (no two pumps' ways out cross), to its give-way point and onto the road.
    /// </summary>
    static Vector2[] PumpOut(int i)
    {
        float x = PumpLaneX(i), row = RowOffset(i);
        var bayExit = new Vector2(x, 24.5f + row);
        var giveWay = new Vector2(ExitGiveWayX, ExitLaneZ + row);
        var join = new Vector2(LaneX, ExitLaneZ + 4.5f + row);
        return x + ExitTurn < ExitGiveWayX - 1f ? [bayExit, new(x + ExitTurn, ExitLaneZ + row), giveWay, join] : [bayExit, giveWay, join];
    }
    /// <summary>The exit lane: where it runs, how far along it a car leaving a bay has turned into it, and its give-way point, clear of the road.</summary>
    const float ExitLaneZ = 27.5f, ExitTurn = 2.5f, ExitGiveWayX = 7f;
    /// <summary>Beside the driver's door, between the car and the island.</summary>
    static Vector2 CustomerSpawn(int i) => new(PumpLaneX(i) - 1.35f, BayZ - 0.6f + RowOffset(i));
    /// <summary>Out past the front of the bay, along the walkway in front of the canopy, to the shop door.</summary>
    static Vector2[] WalkToShop(int i, float entranceZ) => Distinct(
        new(CustomerSpawn(i).X, 22.5f + RowOffset(i)), new(ShopFrontX + 1.5f, 22.5f + RowOffset(i)),
        new(ShopFrontX + 1.5f, entranceZ), new(ShopFrontX - 1.5f, entranceZ));
    /// <summary>From the shop's exit along the walkway behind the bays, then up beside the island to the car.</summary>
    static Vector2[] WalkFromShop(int i) => Distinct(
        new(ShopFrontX + 2.5f, ShopExitZ + 1f), new(ShopFrontX + 2.5f, ShopExitZ + 1f + RowOffset(i)),
        new(CustomerSpawn(i).X, ShopExitZ + 1f + RowOffset(i)), CustomerSpawn(i));
    /// <summary>Over the island, above the open canopy, toward its far side: beside the bubbles over the customers filling up, not over them or the car.</summary>
    static readonly Vector3 PumpButton = new(-LaneSpacing / 2, CanopyHeight + 1.5f, 3.2f);
    const float PumpButtonScale = 0.8f;

    // ---- the shop and its tills --------------------------------------------------------------------------------------
    const float ShopFrontX = -13.5f, ShopDepth = 10.5f;
    const float FirstTillZ = 11f, TillSpacing = 5.5f, CounterX = -21.6f;
    const float ShopExitZ = FirstTillZ - 2f;
    static float TillZ(int t) => FirstTillZ + TillSpacing * t;
    static float EntranceZ(int tills) => TillZ(tills - 1) + 1.5f;
    /// <summary>Four places, head first: the head stands at the counter.</summary>
    static readonly float[] TillQueueX = [-20.4f, -19.1f, -17.8f, -16.5f];
    static Vector2[] TillOut(int t) => [new(-19.6f, TillZ(t) - 1.9f), new(-14.6f, TillZ(t) - 1.9f), new(-14.6f, ShopExitZ), new(ShopFrontX + 1.5f, ShopExitZ)];
    /// <summary>Over the back wall behind the till.</summary>
    static readonly Vector3 TillButton = new(-1.2f, 3.6f, 0f);
    /// <summary>Beside the paying customer, clear of their bubble and of the next till's.</summary>
    static readonly Vector3 TillBoostButton = new(0.3f, 2.1f, 2.6f);
    /// <summary>The tills stand closer together than the pumps: their buttons are smaller.</summary>
    const float TillButtonScale = 0.8f, TillBoostScale = 0.8f;

    // ---- movers, hero cars, camera -------------------------------------------------------------------------------------
    /// <summary>
    /// The longest step of the game's simulation, in seconds: a longer frame plays as several equal steps, so a
    /// slow machine plays the same game as a fast one. Set for the whole game at start-up (<see cref="GameServices"/>).
    /// </summary>
    public const float SimulationStep = 1f / 60f;
    const float CarSpeed = 9f, CarTurnSpeed = 10f, CarAcceleration = 4f;
    /// <summary>
    /// How hard a car brakes for the car in front (units per second per second), the room it leaves to it, and the
    /// room it leaves to a car going across in front of it.
    /// </summary>
    const float CarBrake = 40f, CarGap = 0.5f, CarCrossingGap = 1.5f;
    const float CustomerSpeed = 3f, CustomerTurnSpeed = 8f, CustomerAcceleration = 4f;
    const float HeroCarInterval = 45f;
    /// <summary>
    /// The camera looks down the line from the rig (the ground point it looks at) at this pitch; the input controller
    /// moves it along that line until the forecourt fills the window, so the distance is only where the fit starts.
    /// </summary>
    const float CameraDistance = 54f, CameraPitch = 52f, CameraFov = 45f;
    /// <summary>The ground the view may show around the forecourt, beyond the reach of the widest view the player can zoom out to.</summary>
    const float WorldBeyondForecourtX = 170f, WorldBeyondForecourtZ = 200f;

    static readonly (float X, float Z, float Size, bool Round)[] Trees =
    [
        (-30, -30, 1.2f, false), (-31, -18, 1f, true), (-29, -6, 1.3f, false), (-33, 4, 1.1f, true), (-30, 16, 1.4f, false),
        (-32, 28, 1f, true), (-28, 38, 1.2f, false), (-12, -34, 1f, true), (-16, -26, 1.2f, false), (-8, -44, 1.1f, false),
        (-18, -44, 1f, true), (-4, 38, 1f, true), (6, 40, 1.2f, false), (21, -40, 1.3f, false), (22, -24, 1f, true),
        (20, -8, 1.2f, false), (23, 6, 1.4f, true), (21, 20, 1.1f, false), (24, 34, 1.2f, true), (27, -16, 1f, false),
        (28, 14, 1.2f, false), (-10, -14, 0.9f, true), (-6, -8, 1.1f, false), (-14, -4, 1.3f, true), (-20, -10, 1f, false),
        (-24, -22, 1.2f, true), (-6, -38, 1.2f, true), (-22, -36, 1f, false), (-17, -16, 0.8f, true), (-27, 2, 1f, false),
    ];
    static readonly (float X, float Z, float Size)[] Bushes =
    [
        (-26.5f, 12f, 1f), (-26.5f, 22f, 1.2f), (-6f, -30f, 1f), (-4f, -22f, 0.8f), (19.5f, 0f, 1f), (19.5f, 28f, 1.1f),
        (-9f, -3f, 0.9f), (-18f, -28f, 1f), (-12f, -20f, 0.8f),
    ];

    /// <summary>The standard station, as the app starts it.</summary>
    public static void Build(Scene scene) => Build(StationLayout.Standard);

    /// <summary>Lays out a station of the given size in the scene being built.</summary>
    public static StationParts Build(StationLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        if (layout.Pumps < 1 || layout.Tills < 1 || layout.CarWashes < 0 || layout.CarPoolSize < 1 || layout.CustomerPoolSize < layout.Pumps)
            throw new ArgumentException($"A station needs at least one pump and one till, and a customer for every pump (got {layout}).", nameof(layout));
        var parts = new StationParts();
        float entranceZ = EntranceZ(layout.Tills);
        float roadEndZ = MathF.Max(RoadEndZMin, PumpOut(layout.Pumps - 1)[^1].Y + 28f);

        var forecourt = ForecourtBounds(layout, entranceZ);
        var camera = CameraRig(forecourt);
        var sun = new SceneObject("Sun").AddComponent<DirectionalLight>();
        sun.Transform.Rotation = Quat.Euler(52f, -55f, 0f);

        var scenery = new SceneObject("Scenery").Transform;
        var (worldMin, worldMax) = World(forecourt, roadEndZ);
        Ground(scenery, layout, entranceZ, worldMin, worldMax);

        parts.Road = RoadArea(roadEndZ);
        parts.WashQueue = WashLane();
        for (int w = 0; w < layout.CarWashes; w++) parts.CarWashes.Add(CarWash(w));
        for (int i = 0; i < layout.Pumps; i++) parts.Pumps.Add(Pump(i, entranceZ));
        for (int row = 0; row * PumpsPerRow < layout.Pumps; row++) CanopyOver(scenery, row, Math.Min(PumpsPerRow, layout.Pumps - row * PumpsPerRow));
        var shopSign = ShopBuilding(scenery, layout.Tills, entranceZ);
        for (int t = 0; t < layout.Tills; t++) parts.Tills.Add(Till(t));

        RegisterTemplates();
        StationServices.Make(parts, new StationSite
        {
            HeroCarInterval = HeroCarInterval,
            StartTrafficReach = StartTrafficReach,
            ParkCarOnFreshStart = true,
            // The view may look at any part of the forecourt, and never beyond the ground; the first frames it all.
            View = new StationView(camera, forecourt.Min, forecourt.Max, worldMin, worldMax,
                [new(forecourt.Min.X, 0, forecourt.Min.Y), new(forecourt.Min.X, 0, forecourt.Max.Y), new(forecourt.Max.X, 0, forecourt.Min.Y), new(forecourt.Max.X, 0, forecourt.Max.Y)],
                [.. FramedButtons(parts), shopSign]),
            Pools = [new(ePooledObjects.CAR, CarTemplateName, layout.CarPoolSize), new(ePooledObjects.CHARACTER, CustomerTemplateName, layout.CustomerPoolSize)],
        });

        // Everything laid out here stays put, except the brushes that move while they wash.
        MarkStatic(scenery);
        foreach (var area in parts.LevelledAreas.Append(parts.Road).Append(parts.WashQueue))
            MarkStatic(area.Transform, (area as AreaCarWash)?._allBrushes);
        return parts;
    }

    // ---- templates and the camera ---------------------------------------------------------------------------------------------

    static void RegisterTemplates()
    {
        if (!Assets.HasTemplate(CarTemplateName))
            Assets.RegisterTemplate(CarTemplateName, static () => StationMovers.BuildCar(CarSpeed, CarTurnSpeed, CarAcceleration, CarBrake, CarGap, CarCrossingGap));
        if (!Assets.HasTemplate(CustomerTemplateName))
            Assets.RegisterTemplate(CustomerTemplateName, static () => StationMovers.BuildCustomer(CustomerSpeed, CustomerTurnSpeed, CustomerAcceleration));
    }

    static Transform CameraRig((Vector2 Min, Vector2 Max) forecourt)
    {
        var rig = new SceneObject("Camera Rig").Transform;
        var middle = (forecourt.Min + forecourt.Max) / 2;
        rig.Position = new Vector3(middle.X, 0f, middle.Y);
        var cameraObject = new SceneObject("Main Camera", rig) { Tag = Camera.MainCameraTag };
        float pitch = CameraPitch * Mathf.Deg2Rad;
        // Looking toward -x, so the road runs left to right across the view.
        cameraObject.Transform.LocalPosition = new Vector3(CameraDistance * MathF.Cos(pitch), CameraDistance * MathF.Sin(pitch), 0);
        cameraObject.Transform.LocalRotation = Quat.Euler(CameraPitch, -90f, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = CameraFov;
        // The forecourt is far from the camera: a near plane close to it keeps the depth buffer fine enough for signs on boards.
        camera.NearClipPlane = 10f;
        camera.FarClipPlane = 220f;
        camera.BackgroundColor = P.Sky;
        return rig;
    }

    // ---- areas ----------------------------------------------------------------------------------------------------------------

    static T Area<T>(string name, EAreaType type, Vector3 position) where T : AreaBase, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var area = o.AddComponent<T>();
        area._type = type;
        return area;
    }

    static AreaSpawn RoadArea(float roadEndZ)
    {
        var road = Area<AreaSpawn>("Road", EAreaType.SPAWN, Vector3.Zero);
        road._nodePathIn = Path(road.Transform, "Road path", [new(LaneX, RoadStartZ), new(LaneX, roadEndZ)]);
        road._decisionPoint = Node(road.Transform, "Pump decision point", new(LaneX, PumpDecisionZ));
        road._joinSeconds = JoinSeconds;
        StationUi.SpeedBoostButton(road.Transform, RoadBoostButton, "GO!");
        return road;
    }

    static AreaCarWashQueue WashLane()
    {
        var lane = Area<AreaCarWashQueue>("Car wash lane", EAreaType.CAR_WASH_QUEUE, Vector3.Zero);
        var t = lane.Transform;
        lane._nodePathIn = Path(t, "Lane in", QueueIn);
        lane._nodePathOut = Path(t, "Lane out", QueueOut);
        lane._queueNodes = [.. QueueNodesZ.Select((z, i) => Node(t, "Queue " + i, new(QueueLaneX, z)))];
        lane._decisionPoints = [Node(t, "Wash stretch start", new(LaneX, WashStretchStartZ)), Node(t, "Wash stretch end", new(LaneX, WashStretchEndZ))];
        var scenery = new SceneObject("Lane markings", t).Transform;
        Part(scenery, "Lane", Primitives.UnitBox, P.Asphalt, new(QueueLaneX, 0.035f, (QueueNodesZ[0] + QueueNodesZ[^1]) / 2 - 1f), new(3.6f, 0.03f, QueueNodesZ[0] - QueueNodesZ[^1] + 6f)).CastShadows = false;
        foreach (float z in QueueNodesZ)
            Part(scenery, "Queue line", Primitives.UnitBox, P.LaneWhite, new(QueueLaneX, 0.055f, z + 2.4f), new(3.2f, 0.01f, 0.18f)).CastShadows = false;
        return lane;
    }

    static AreaCarWash CarWash(int w)
    {
        var wash = Area<AreaCarWash>("Car wash " + (w + 1), EAreaType.CAR_WASH, new Vector3(WashX(w), 0, WashZ));
        var t = wash.Transform;
        wash._nodePathIn = Path(t, "Wash in", WashIn(w));
        wash._nodePathOut = Path(t, "Wash out", WashOut(w));
        wash._upgradePanelPoint = Node(t, "Panel point", new(WashX(w), WashZ), 5.9f);

        var bought = Group(t, "Wash");
        WashPortal(bought, WashWidth, WashLength);
        StationUi.Billboard(bought, new Vector3(WashWidth / 2 + 1.4f, 5.0f, 0), new Vector2(300, 66), 0.03f, "CAR WASH", 48f, P.StationRed.BaseColor, Color.White);
        var brushes = Group(bought, "Brushes");
        wash._allBrushes = brushes;
        wash._leftBrush = Brush(brushes, "Left", new(-1.5f, 1.5f, 0), Vector3.Zero, new(0.9f, 2.8f, 0.9f), P.BrushBlue);
        wash._rightBrush = Brush(brushes, "Right", new(1.5f, 1.5f, 0), Vector3.Zero, new(0.9f, 2.8f, 0.9f), P.BrushPink);
        wash._topBrush = Brush(brushes, "Top", new(0, 2.95f, 0), new(0, 0, 90), new(0.8f, 3.2f, 0.8f), P.BrushBlue);
        var player = brushes.SceneObject.AddComponent<AnimationPlayer>();
        player.AddClip(BrushClip());
        wash._brushAnimations = [player];

        var plot = Group(t, "For sale");
        // The plot's board is a picture of a sale sign; the button over the plot says FOR SALE where it can be read.
        SalePlot(plot, new Vector2(WashWidth + 0.6f, WashLength + 1.5f));

        var (forSale, upgrade) = StationUi.UpgradeButton(t, new Vector3(0, 5.9f, 0));
        // Dirty cars queue before any wash is bought; the first wash's button says how many.
        if (w == 0) StationUi.WashQueueCount(forSale);
        wash._lockedObjs = [plot.SceneObject, forSale];
        wash._unlockedObjs = [bought.SceneObject, upgrade];
        return wash;
    }

    /// <summary>The brushes spin while washing; the side brushes hug the car and the top one bobs over it.</summary>
    static AnimationClip BrushClip()
    {
        var clip = new AnimationClip("Wash", loop: true);
        var spin = new (float, Vector3)[] { (0f, Vector3.Zero), (0.5f, new(0, 360, 0)), (1f, new(0, 720, 0)), (1.5f, new(0, 1080, 0)), (2f, new(0, 1440, 0)) };
        clip.AddLocalRotation("Left/Spin", CurveInterpolation.Linear, spin);
        clip.AddLocalRotation("Right/Spin", CurveInterpolation.Linear, spin);
        clip.AddLocalRotation("Top/Spin", CurveInterpolation.Linear, spin);
        clip.AddLocalPosition("Left", CurveInterpolation.Linear, (0f, new(-1.5f, 1.5f, 0)), (1f, new(-1.05f, 1.5f, 0)), (2f, new(-1.5f, 1.5f, 0)));
        clip.AddLocalPosition("Right", CurveInterpolation.Linear, (0f, new(1.5f, 1.5f, 0)), (1f, new(1.05f, 1.5f, 0)), (2f, new(1.5f, 1.5f, 0)));
        clip.AddLocalPosition("Top", CurveInterpolation.Linear, (0f, new(0, 2.95f, 0)), (1f, new(0, 2.2f, 0)), (2f, new(0, 2.95f, 0)));
        return clip;
    }

    static AreaPump Pump(int i, float entranceZ)
    {
        float laneX = PumpLaneX(i), bayZ = BayZ + RowOffset(i);
        var pump = Area<AreaPump>("Pump " + (i + 1), EAreaType.PUMP, new Vector3(laneX, 0, bayZ));
        var t = pump.Transform;
        pump._isInitUnlocked = i == 0;
        pump._nodePathIn = Path(t, "Pump in", PumpIn(i));
        pump._nodePathOut = Path(t, "Pump out", PumpOut(i));
        pump._characterSpawnPoint = Node(t, "Customer spawn", CustomerSpawn(i));
        pump._nodesToShopRoot = Path(t, "Walk to shop", WalkToShop(i, entranceZ))[0].Parent;
        pump._nodesFromShopRoot = Path(t, "Walk from shop", WalkFromShop(i))[0].Parent;
        pump._upgradePanelPoint = Node(t, "Panel point", new(laneX + PumpButton.X, bayZ + PumpButton.Z), PumpButton.Y);

        var island = Group(t, "Island", new Vector3(-LaneSpacing / 2, 0, 0));
        PumpIsland(island, IslandLength);

        var bought = Group(island, "Pump");
        Dispenser(bought);
        Part(bought, "Bay line", Primitives.UnitBox, P.LaneWhite, new(LaneSpacing / 2, 0.05f, -2.6f), new(3.2f, 0.01f, 0.16f)).CastShadows = false;
        var plot = Group(t, "For sale");
        SalePlot(plot, new Vector2(3.6f, 5.6f));

        var (forSale, upgrade) = StationUi.UpgradeButton(t, PumpButton, PumpButtonScale);
        pump._lockedObjs = [plot.SceneObject, forSale];
        pump._unlockedObjs = [bought.SceneObject, upgrade];
        return pump;
    }

    static AreaPay Till(int t)
    {
        float z = TillZ(t);
        var till = Area<AreaPay>("Till " + (t + 1), EAreaType.PAY, new Vector3(CounterX, 0, z));
        var tr = till.Transform;
        till._isInitUnlocked = t == 0;
        till._queueNodes = [.. TillQueueX.Select((x, i) => Node(tr, "Queue " + i, new(x, z)))];
        till._nodePathOut = Path(tr, "Till out", TillOut(t));
        till._upgradePanelPoint = Node(tr, "Panel point", new(CounterX + TillButton.X, z + TillButton.Z), TillButton.Y);

        var bought = Group(tr, "Till");
        StationModels.Till(bought);
        var plot = Group(tr, "For sale");
        Part(plot, "Covered counter", Primitives.UnitBox, P.Tarp, new(0, 0.5f, 0), new(1.1f, 1.0f, 2.6f));
        var board = Group(plot, "Board", new Vector3(0.6f, 1.5f, 0));
        Part(board, "Board", Primitives.UnitBox, P.SaleSign, Vector3.Zero, new(0.06f, 0.8f, 1.6f));

        StationUi.SpeedBoostButton(bought, TillBoostButton, "TAP", TillBoostScale);
        var (forSale, upgrade) = StationUi.UpgradeButton(tr, TillButton, TillButtonScale);
        till._lockedObjs = [plot.SceneObject, forSale];
        till._unlockedObjs = [bought.SceneObject, upgrade];
        return till;
    }

    // ---- scenery ----------------------------------------------------------------------------------------------------------------

    /// <summary>The forecourt as the smallest and largest x and z: from the back of the shop to the far side of the road, from the end of the wash lane to past the last pump.</summary>
    static (Vector2 Min, Vector2 Max) ForecourtBounds(StationLayout layout, float entranceZ) =>
        (new Vector2(ShopBackX, WashLaneEndZ), new Vector2(RoadCentreX + RoadWidth / 2, ForecourtFarZ(layout, entranceZ)));

    const float ShopBackX = ShopFrontX - ShopDepth - 1.5f;
    static float WashLaneEndZ => QueueNodesZ[^1] - 4f;
    static float PumpsFarZ(StationLayout layout) => PumpOut(layout.Pumps - 1)[^1].Y + 2f;
    static float ForecourtFarZ(StationLayout layout, float entranceZ) => MathF.Max(PumpsFarZ(layout), entranceZ + 5f);

    /// <summary>The ground there is: the forecourt with grass all round, wide enough for the road to run out of every view.</summary>
    static (Vector2 Min, Vector2 Max) World((Vector2 Min, Vector2 Max) forecourt, float roadEndZ)
    {
        var beyond = new Vector2(WorldBeyondForecourtX, WorldBeyondForecourtZ);
        var max = forecourt.Max + beyond;
        return (forecourt.Min - beyond, max with { Y = MathF.Max(max.Y, roadEndZ + 30f) });
    }

    static void Ground(Transform scenery, StationLayout layout, float entranceZ, Vector2 worldMin, Vector2 worldMax)
    {
        float roadSide = RoadCentreX - RoadWidth / 2;
        float forecourtFarZ = ForecourtFarZ(layout, entranceZ);
        float washFarX = WashX(Math.Max(0, layout.CarWashes - 1)) - WashWidth / 2 - 1.5f;
        var middle = (worldMin + worldMax) / 2;
        // The unit plane is 10 x 10.
        Part(scenery, "Grass", Primitives.UnitPlane, P.Grass, new(middle.X, 0, middle.Y), new((worldMax.X - worldMin.X) / 10f, 1f, (worldMax.Y - worldMin.Y) / 10f)).CastShadows = false;
        // The forecourt: one slab under the pumps and the shop, one under the car wash and its lane.
        Slab(scenery, "Forecourt", ShopBackX, roadSide, 0f, forecourtFarZ);
        Slab(scenery, "Wash forecourt", MathF.Min(washFarX, QueueLaneX - 3f), roadSide, WashLaneEndZ, 0f);
        Road(scenery, RoadCentreX, RoadWidth, worldMin.Y, worldMax.Y);
        StationUi.Billboard(PriceSign(scenery, new Vector3(roadSide - 1.2f, 0, PumpDecisionZ)), new Vector3(0, 6.9f, 0), new Vector2(170, 130), 0.022f, "FUEL\n$1.99", 44f, P.StationRed.BaseColor, Color.White);
        Planter(scenery, new Vector3(ShopFrontX + 1.2f, 0, entranceZ + 2.6f), 2.6f);
        Planter(scenery, new Vector3(ShopFrontX + 1.2f, 0, FirstTillZ - 4.2f), 2.4f);
        Planter(scenery, new Vector3(roadSide - 1.2f, 0, 16f), 8f);
        foreach (var (x, z, size, round) in Trees)
            if (!OnForecourt(x, z)) Tree(scenery, new Vector3(x, 0, z), size, round);
        foreach (var (x, z, size) in Bushes) Bush(scenery, new Vector3(x, 0, z), size);

        bool OnForecourt(float x, float z) =>
            (x > ShopBackX - 1f && x < roadSide + RoadWidth + 1f && z > -1f && z < forecourtFarZ + 1f) ||
            (x > MathF.Min(washFarX, QueueLaneX - 3f) - 1f && z > WashLaneEndZ - 1f && z < 1f);
    }

    static void Slab(Transform scenery, string name, float xMin, float xMax, float zMin, float zMax) =>
        Part(scenery, name, Primitives.UnitBox, P.Forecourt, new((xMin + xMax) / 2, 0.015f, (zMin + zMax) / 2), new(xMax - xMin, 0.03f, zMax - zMin)).CastShadows = false;

    static void CanopyOver(Transform scenery, int row, int lanes)
    {
        float east = FirstLaneX + LaneSpacing / 2, west = PumpLaneX(lanes - 1) - LaneSpacing / 2 - 0.4f;
        var canopy = Group(scenery, "Canopy", new Vector3((east + west) / 2, 0, BayZ + RowOffset(row * PumpsPerRow)));
        var pillars = Enumerable.Range(0, lanes).Select(l => PumpLaneX(l) - LaneSpacing / 2 - (east + west) / 2);
        Canopy(canopy, east - west, IslandLength + 5f, CanopyHeight, pillars, IslandLength / 2 - 0.3f);
        // A red board beside the canopy, turned to the camera: white letters on the white roof could not be read, and over
        // the canopy it hid the first pump.
        StationUi.Billboard(canopy, new Vector3(0, CanopyHeight + 1.6f, (IslandLength + 5f) / 2 + 4f), new Vector2(330, 124), 0.024f, "FORECOURT\nFUEL", 50f, P.StationRed.BaseColor, Color.White);
    }

    /// <summary>The shop with its sign on legs over the back; returns the sign's board.</summary>
    static RectTransform ShopBuilding(Transform scenery, int tills, float entranceZ)
    {
        float zMin = FirstTillZ - 4f, zMax = entranceZ + 3.5f;
        var shop = Group(scenery, "Shop", new Vector3(ShopFrontX, 0, 0));
        Shop(shop, ShopDepth, zMin, zMax, [(entranceZ, 2.2f), (ShopExitZ, 2.2f)]);
        var sign = Group(shop, "Shop sign", new Vector3(-ShopDepth, 0, (zMin + zMax) / 2));
        Part(sign, "Sign leg", Primitives.UnitBox, P.DarkSteel, new(0, 3.6f, -2.5f), new(0.2f, 2.4f, 0.2f));
        Part(sign, "Sign leg", Primitives.UnitBox, P.DarkSteel, new(0, 3.6f, 2.5f), new(0.2f, 2.4f, 0.2f));
        return StationUi.Billboard(sign, new Vector3(0, 5.4f, 0), new Vector2(300, 90), 0.025f, "SHOP", 64f, P.StationRed.BaseColor, Color.White);
    }

    /// <summary>The buttons the first view shows whole: every area's upgrade button and the road's GO!.</summary>
    static IEnumerable<RectTransform> FramedButtons(StationParts parts) =>
        parts.LevelledAreas.Select(area => area.GetComponentInChildren<UpgradeTappable>(includeInactive: true)?.GetComponent<RectTransform>())
            .Append(parts.Road.GetComponentInChildren<SpeedBoostTappable>(includeInactive: true)?.GetComponent<RectTransform>())
            .OfType<RectTransform>();

    static void MarkStatic(Transform root, Transform? except = null)
    {
        foreach (var renderer in root.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (except is null || !renderer.Transform.IsChildOf(except)) renderer.IsStatic = true;
    }

    // ---- paths ----------------------------------------------------------------------------------------------------------------

    /// <summary>A waypoint on the ground (or at <paramref name="height"/>), facing +z: cars end their paths facing along the road.</summary>
    static Transform Node(Transform parent, string name, Vector2 at, float height = 0f)
    {
        var t = new SceneObject(name, parent).Transform;
        t.Position = new Vector3(at.X, height, at.Y);
        t.Rotation = Quaternion.Identity;
        return t;
    }

    /// <summary>A path as the children of an empty parent, in order.</summary>
    static List<Transform> Path(Transform parent, string name, Vector2[] points)
    {
        var root = new SceneObject(name, parent).Transform;
        return [.. points.Select((p, i) => Node(root, name + " " + i, p))];
    }

    static Vector2[] Distinct(params Vector2[] points)
    {
        var kept = new List<Vector2>();
        foreach (var p in points)
            if (kept.Count == 0 || Vector2.DistanceSquared(kept[^1], p) > 0.01f) kept.Add(p);
        return [.. kept];
    }
}
