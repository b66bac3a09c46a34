/*
 * Assembles the whole city in code: Build creates an object for each system, adds its components
 * and sets their fields, then returns the GameManager. Nothing is started here; the caller loads
 * the scene afterwards, as CityReload does. The order inside Build matters in three stages: first
 * the objects, with the walk graph and the portals made before whatever takes them, then the links
 * between managers, then the interface panels that receive the wired GameManager. Cars and walking
 * people are not created during the build but are left as Prefab factories that run later, while
 * buildings, the tram and the unlock actors are made at once.
 */
using Ridevale.Game.Content;
using Ridevale.Platform.Audio;
using Ridevale.Platform.Navigation;
using Ridevale.Platform.Rendering;

namespace Ridevale.Game.Scenes;

/// <summary>
/// Builds the city scene from the authored content: every manager, building, template and interface
/// object, wired through their fields. The window and the tests load the same scene.
/// </summary>
public static partial class CityScene
{
    /// <summary>
    /// CityReload creates the replacement scene under this same name.
    /// </summary>
    public const string sceneName = "City";

    /// <summary>Effect sounds by index, as the game plays them.</summary>
    public static readonly string[] sfxNames =
    [
        "popup_open", "popup_close", "purchase", "refused", "collect_tap", "reward",
        "tab", "car_bought", "building_rise", "building_step", "get_in_car",
    ];

    /// <summary>
    /// How many looks the second actor of the unlock scene has; the first has one per building.
    /// BuildIntro picks the second actor's shirts with (i * 5 + 3) % 8, giving colours 3, 0 and 5,
    /// against 0, 1 and 2 for the first actor at the same indices, so equal indices never dress
    /// both alike here.
    /// </summary>
    private const int secondActorCount = 3;
    /// <summary>About a passenger's chest: what must be seen of the staged boarding.</summary>
    private static readonly Vector3 introSightHeight = new(0f, 1f, 0f);

    /// <summary>Builds the scene's objects; loading the scene then runs the start-up.</summary>
    public static GameManager Build(Scene scene, GameContent content)
    {
        BuildSound(scene);
        var ui = CityInterface.BuildMainInterface(scene);

        // The managers refer to one another in circles, so they are created bare here and linked
        // only once all of them exist.
        var saveManager = scene.CreateObject("SaveManager").AddComponent<SaveManager>();
        var coinManager = scene.CreateObject("CoinManager").AddComponent<CoinManager>();
        var heartManager = scene.CreateObject("HeartManager").AddComponent<HeartManager>();
        var diamondManager = scene.CreateObject("DiamondManager").AddComponent<DiamondManager>();
        var boostGame = scene.CreateObject("BoostGame").AddComponent<BoostGame>();
        scene.CreateObject("DateTimePlayGame").AddComponent<DateTimePlayGame>();
        var heartEarning = CityInterface.BuildHeartEarning(scene);

        // One graph is shared by the unlock actors and by every person the templates make.
        var walkGraph = TownWalkGraph.Build(content.City);
        var buildingManager = BuildBuildings(scene, content, walkGraph);
        // Portals come before the fleet and the tram because AddRoute looks them up by name. A
        // route naming a portal that is not in the dictionary throws: for the tram during this
        // build, for a car only when its template is first run.
        var portals = CityRoutes.BuildPortals(scene, content.Routes);
        var carManager = BuildFleet(scene, content, portals);
        var tram = CityRoutes.BuildTram(scene, content.Routes, portals);
        var traffic = scene.CreateObject("Traffic").AddComponent<Traffic>();
        traffic.carManager = carManager;
        // Without a tram route, BuildTram returns null; the pattern then simply fails to match and
        // the traffic gets no tram body. Cars get their own TrafficBody in CarPrefab.
        if (tram?.GetComponent<TramCarriage>() is { trafficBody: { } tramBody })
            traffic.others.Add(tramBody);
        var cameraManager = BuildCamera(scene, content);
        BuildPlazaProps(scene, content.City);
        var peopleContainer = scene.CreateObject("People").transform;
        var unlockButton = CityInterface.BuildUnlockButton(scene);
        var notification = scene.CreateObject("Notification").AddComponent<Notification>();

        // Created last, so its creation step (the start-up) runs after every other object has woken.
        var gameManager = scene.CreateObject("GameManager").AddComponent<GameManager>();
        gameManager.content = content;
        gameManager.uiManager = ui;
        gameManager.saveManager = saveManager;
        gameManager.buildingManager = buildingManager;
        gameManager.carManager = carManager;
        gameManager.traffic = traffic;
        gameManager.coinManager = coinManager;
        gameManager.heartManager = heartManager;
        gameManager.diamondManager = diamondManager;
        gameManager.boostGame = boostGame;
        gameManager.notification = notification;
        gameManager.cameraManager = cameraManager;
        gameManager.trfPeopleContainer = peopleContainer;
        gameManager.listPeopleGetInCarPrefab = PeopleTemplates(walkGraph);
        gameManager.btnUnlockNewBuilding = unlockButton;
        // The spread makes a new collection of the same quests, so adding or removing entries in
        // the manager's list leaves content.Quests unchanged.
        gameManager.listQuest = [.. content.Quests];

        // Second pass: the links back to the GameManager and between managers. A new manager needs
        // its links set here as well as its field on the GameManager above.
        ui.gameManager = gameManager;
        saveManager.coinManager = coinManager;
        saveManager.heartManager = heartManager;
        saveManager.diamondManager = diamondManager;
        coinManager.gameManager = gameManager;
        coinManager.uiManager = ui;
        heartManager.gameManager = gameManager;
        heartManager.uiHeaderBar = ui.uiHeaderBar;
        heartManager.heartEarning = heartEarning;
        heartEarning.heartManager = heartManager;
        diamondManager.gameManager = gameManager;
        diamondManager.uiHeaderBar = ui.uiHeaderBar;
        boostGame.gameManager = gameManager;
        notification.gameManager = gameManager;
        buildingManager.gameManager = gameManager;
        buildingManager.saveManager = saveManager;
        buildingManager.uiManager = ui;
        carManager.gameManager = gameManager;
        carManager.uiManager = ui;
        // This people manager is the one on the StreetPeople object, set by BuildFleet; the ones
        // for the buildings are linked in the loop below.
        carManager.peopleManager.gameManager = gameManager;
        unlockButton.gameManager = gameManager;
        cameraManager.gameManager = gameManager;
        // BuildCamera puts the InputController on the same object as the CameraManager. If it were
        // moved to another object, this line would throw.
        cameraManager.gameObject.GetComponent<InputController>()!.gameManager = gameManager;
        foreach (var building in buildingManager.listBuilding)
            building.peopleManager.gameManager = gameManager;

        // The panels are built after the wiring because they are handed the finished GameManager
        // and may follow its fields. The adverts are the exception, taking only the main
        // interface.
        PanelsInterface.Build(scene, gameManager);
        HudInterface.Build(scene, gameManager);
        DialogsInterface.Build(scene, gameManager);
        QuestsInterface.Build(scene, gameManager);
        ShopInterface.Build(scene, gameManager);
        OfflineEarningInterface.Build(scene, gameManager);
        SpinnerInterface.Build(scene, gameManager, content.Spinner);
        StatsInterface.Build(scene, gameManager);
        FranchiseInterface.Build(scene, gameManager);
        MilestonesInterface.Build(scene, gameManager);
        AdvertsInterface.Build(scene, ui);
        JourneyInterface.Build(scene, gameManager);
        ComfortInterface.Build(scene, gameManager);
        GiftsInterface.Build(scene, gameManager);
        return gameManager;
    }

    /// <summary>
    /// Camera, touch control, view manager and input all sit on one object, which Build relies on
    /// when it fetches the InputController from the manager's object.
    /// </summary>
    private static CameraManager BuildCamera(Scene scene, GameContent content)
    {
        var go = scene.CreateObject("MainCamera");
        go.transform.rotation = CameraManager.viewRotation;
        var camera = go.AddComponent<Camera>();
        var city = content.City;
        camera.orthographicSize = city.homeView.sizeCam;
        // The configured target is the point looked at, not where the camera stands, so the
        // position is worked out from it.
        go.transform.position = CameraManager.CaculateTargetCamView(city.homeView.target);
        scene.application.MainCamera = camera;

        var touch = go.AddComponent<TouchCameraController>();
        touch.camera = camera;
        touch.camZoomMin = city.camZoomMin;
        touch.camZoomMax = city.camZoomMax;
        var (townMin, townMax) = LotGeometry.TownArea(city);
        touch.panMin = townMin;
        touch.panMax = townMax;

        var views = scene.CreateObject("CamViews");
        // Turns a configured view into a CamView aimed at a new object under CamViews, placed at
        // the target's world position.
        CamView View(string name, CamViewConfig config)
        {
            var target = Point(scene, views, name, config.target);
            return new CamView(target, config.sizeCam, false) { name = name };
        }

        var manager = go.AddComponent<CameraManager>();
        manager.mainCamera = camera;
        manager.touchCamera = touch;
        manager.mainHouseCamView = View("Home", city.homeView);
        // Views are added in lot order, so view i belongs to lot i, which BuildBuildings gives to
        // building i. The lot's buildingId serves only for the object's name here.
        foreach (var lot in city.lots)
            manager.listBuildingCamView.Add(View($"Building {lot.buildingId}", lot.camView));

        var input = go.AddComponent<InputController>();
        input.mainCamera = camera;
        return manager;
    }

    private static void BuildPlazaProps(Scene scene, CityLayout city)
    {
        foreach (var plaza in city.plazas)
        {
            // A plaza without props gets no object at all; otherwise all its props form one model
            // standing at the plaza's position.
            if (plaza.props.Count == 0)
                continue;
            var go = scene.CreateObject($"Props {plaza.name}");
            go.transform.position = plaza.position;
            go.AddComponent<ShapeModel>().parts = plaza.props;
        }
    }

    private static void BuildSound(Scene scene)
    {
        var go = scene.CreateObject("SoundManager");
        var sfx = scene.CreateObject("Sfx", go.transform).AddComponent<AudioSource>();
        var music = scene.CreateObject("Music", go.transform).AddComponent<AudioSource>();
        music.loop = true;
        var sound = go.AddComponent<SoundManager>();
        sound.sfxSource = sfx;
        sound.musicSource = music;
        // Clips are added in the order of sfxNames, so both lists share their indices: 2 is
        // "purchase" in each. Inserting a name in the middle shifts every later sound.
        foreach (var name in sfxNames)
            sound.listSfxSource.Add(new AudioClip(name, 0.5f));
        sound.listMusicSource.Add(new AudioClip("city_theme", 30f));
    }

    private static BuildingManager BuildBuildings(Scene scene, GameContent content, WalkGraph? walkGraph)
    {
        var root = scene.CreateObject("Buildings");
        var manager = root.AddComponent<BuildingManager>();
        manager.coinEarningPrefab = CityInterface.CoinEarningTemplate();
        manager.animAppearBuilding = OutBack;
        // Markers hang under a holder of their own rather than under their buildings, which are
        // inactive while locked and would hide them too.
        var markers = scene.CreateObject("NotUnlockElements", root.transform);
        manager.trfNotUnlockElement = markers.transform;

        // Boxes of all the lots, the building's own included, since any of them can stand in front
        // of its intro point.
        var boxes = content.City.lots.Select(LotGeometry.Box).ToList();
        for (var i = 0; i < content.Buildings.Count; i++)
        {
            var config = content.Buildings[i];
            // Building and lot are paired by position in their lists, not by id, so both must keep
            // the same order. Fewer lots than buildings throws here; a surplus lot gets no
            // building, yet still counts in the boxes and gets a camera view.
            var lot = content.City.lots[i];
            var building = BuildBuilding(scene, root.transform, config, lot);
            // The test is made one unit above the ground point: an intro point at (4, 0, 9) is
            // checked at (4, 1, 9).
            building.isIntroPointInView = !LotGeometry.IsHidden(lot.introPoint + introSightHeight, boxes);
            manager.listBuilding.Add(building);

            var marker = scene.CreateObject($"Locked {i}", markers.transform);
            marker.transform.position = lot.lockedMarker;
            marker.AddComponent<ShapeModel>().parts = LockedMarkerParts();
        }

        manager.introPeopleGetInCar = BuildIntro(scene, root.transform, content, walkGraph);
        manager.introPeopleGetInCar.buildingManager = manager;
        return manager;
    }

    private static Building BuildBuilding(Scene scene, Transform parent, BuildingDataConfig config, BuildingLotConfig lot)
    {
        var go = scene.CreateObject($"Building {config.id} {config.buildingName}", parent);
        go.transform.position = lot.position;
        // Locked buildings stay hidden until their unlock.
        go.SetActive(false);

        scene.CreateObject("Model", go.transform).AddComponent<ShapeModel>().parts = lot.baseModel;
        var levels = scene.CreateObject("ModelLevels", go.transform);
        for (var j = 0; j < lot.levels.Count; j++)
        {
            var level = scene.CreateObject($"Level {j + 1}", levels.transform);
            // This is a world position equal to the building's own, so the level's parts are
            // measured from the same origin as the base model.
            level.transform.position = lot.position;
            level.AddComponent<ShapeModel>().parts = lot.levels[j].parts;
        }

        var people = scene.CreateObject("PeopleManager", go.transform);
        var peopleManager = people.AddComponent<PeopleManager>();
        var strollPoints = scene.CreateObject("PointMove", people.transform);
        foreach (var point in lot.strollPoints)
            scene.CreateObject("Point", strollPoints.transform).transform.position = point;
        peopleManager.trfListPointMove = strollPoints.transform;
        // A root of its own, so a walking customer's moves touch no parent's matrix.
        peopleManager.trfCustomerPeopleHolder = scene.CreateObject($"Customers {config.id}").transform;

        var building = go.AddComponent<Building>();
        building.buildingDataConfig = config;
        // These points are authored in world coordinates, and the building receives their
        // transforms rather than bare positions.
        building.centerPoint = Point(scene, go, "CenterPoint", lot.centerPoint);
        building.introPeopleGetInCarPoint = Point(scene, go, "IntroPoint", lot.introPoint);
        building.doorPoint = Point(scene, go, "DoorPoint", lot.doorPoint);
        building.trfModelLevels = levels.transform;
        building.peopleManager = peopleManager;
        return building;
    }

    /// <summary>
    /// Creates a named child at a world position, whatever the parent's own place. Under an
    /// unrotated building at (10, 0, 0), a point given as (12, 0, 5) ends up with the local
    /// position (2, 0, 5).
    /// </summary>
    private static Transform Point(Scene scene, GameObject parent, string name, Vector3 position)
    {
        var t = scene.CreateObject(name, parent.transform).transform;
        t.position = position;
        return t;
    }

    /// <summary>A padlock big enough to read at the home zoom: a gold body under an arched grey shackle.</summary>
    private static List<ModelPartConfig> LockedMarkerParts() =>
    [
        new ModelPartConfig { shape = "box", offset = new Vector3(0f, 0f, 0f), size = new Vector3(2.2f, 1.8f, 0.75f), color = "F2B33D" },
        new ModelPartConfig { shape = "box", offset = new Vector3(0f, 0.65f, -0.4f), size = new Vector3(0.38f, 0.55f, 0.08f), color = "8A5A12" },
        new ModelPartConfig { shape = "box", offset = new Vector3(-0.72f, 1.8f, 0f), size = new Vector3(0.34f, 1.0f, 0.34f), color = "9AA3AE" },
        new ModelPartConfig { shape = "box", offset = new Vector3(0.72f, 1.8f, 0f), size = new Vector3(0.34f, 1.0f, 0.34f), color = "9AA3AE" },
        new ModelPartConfig { shape = "box", offset = new Vector3(0f, 2.64f, 0f), size = new Vector3(1.78f, 0.34f, 0.34f), color = "9AA3AE" },
    ];

    /// <summary>
    /// Creates the container and one template per car type, but no car. The route is looked up once
    /// per type now; the nodes are made anew each time a template runs.
    /// </summary>
    private static CarManager BuildFleet(Scene scene, GameContent content, IReadOnlyDictionary<string, FXPortalCarHouse> portals)
    {
        var root = scene.CreateObject("Cars");
        var manager = root.AddComponent<CarManager>();
        manager.carCointainer = scene.CreateObject("CarContainer", root.transform).transform;
        manager.appearCarPoint = Point(scene, root, "AppearCarPoint", content.City.carAppearPoint);
        var street = scene.CreateObject("StreetPeople", root.transform);
        manager.peopleManager = street.AddComponent<PeopleManager>();
        street.SetActive(false);
        manager.carDataConfig = content.CarPrices;
        foreach (var config in content.Cars)
            manager.listCarPrefab.Add(new CarTemplate(config, CarPrefab(config, content.Routes.FleetRoute(config.carId), portals)));
        return manager;
    }

    // Each car gets nodes of its own beside it in the container: smooth stops change the speeds kept in
    // the nodes, so two cars of one type must not share them.
    private static Prefab<Car> CarPrefab(CarTemplateConfig config, RouteConfig? route, IReadOnlyDictionary<string, FXPortalCarHouse> portals) =>
        new($"Car {config.carId}", (scene, parent) =>
    {
        var go = scene.CreateObject($"Car {config.carId} {config.carName}", parent);
        go.tag = FXPortalCarHouse.CAR_TAG;
        // The first child is what the cash bubble follows.
        var body = scene.CreateObject("Body", go.transform).transform;
        // Must stay after Body, which has to remain the first child. The offset below is local, so
        // the boarding point moves and turns with the car.
        var peopleIn = scene.CreateObject("PeopleInPoint", go.transform).transform;
        peopleIn.localPosition = peopleInLocal;
        // Also moves the car to its route's first node. A car type without a route gets a follower
        // with no nodes and is not moved.
        CityRoutes.AddRoute(scene, go, route, parent, portals);
        var car = go.AddComponent<Car>();
        car.carId = config.carId;
        car.carName = config.carName;
        car.icon = config.icon;
        car.look = config;
        car.peopleInPoint = peopleIn;
        car.body = body;
        // Half sizes come from the car's shape, whereas the tram gives its own and also sets
        // keepsHeading and hasWay.
        car.trafficBody = new TrafficBody(go.transform, body, Car.HalfSizeOf(config.shape));
        return car;
    });

    /// <summary>A rise that overshoots a little and settles, so a new building lands rather than stops.</summary>
    private static float OutBack(float t)
    {
        // c1 sets the size of the overshoot, about 10% with this value. c3 must stay c1 + 1, or
        // the curve would no longer start at 0.
        const float c1 = 1.70158f;
        const float c3 = c1 + 1f;
        // With u running from -1 to 0, t = 0 gives 1 - 2.70158 + 1.70158 = 0 and t = 1 gives
        // exactly 1. Between them, t = 0.5 already gives about 1.09, and the peak of about 1.1
        // comes near t = 0.58.
        var u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
