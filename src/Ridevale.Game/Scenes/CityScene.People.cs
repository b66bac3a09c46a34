using Ridevale.Game.Content;
using Ridevale.Platform.Navigation;

namespace Ridevale.Game.Scenes;

// The town's people: the person templates, and the unlock scene with its actors and their car.
public static partial class CityScene
{
    private static IntroPeopleGetInCar BuildIntro(Scene scene, Transform parent, GameContent content, WalkGraph? walkGraph)
    {
        var root = scene.CreateObject("IntroPeopleGetInCar", parent);
        var stage = root.AddComponent<Animator>();
        var actor1 = Actor(scene, root, "People1", new Vector3(-0.8f, 0f, 0f), walkGraph);
        var actor2 = Actor(scene, root, "People2", new Vector3(0.8f, 0f, 0f), walkGraph);
        var intro = root.AddComponent<IntroPeopleGetInCar>();
        intro.animGetInCar = stage;
        intro.animPeople1 = actor1;
        intro.animPeople2 = actor2;
        for (var i = 0; i < content.Buildings.Count; i++)
            intro.listModelPeople1.Add(Person(scene, actor1.gameObject, $"Model {i}", PersonColors[i % PersonColors.Length], i));
        for (var i = 0; i < secondActorCount; i++)
            intro.listModelPeople2.Add(Person(scene, actor2.gameObject, $"Model {i}", PersonColors[(i * 5 + 3) % PersonColors.Length], i + 3));
        // The car that comes for them is the building's own kind.
        foreach (var config in content.Cars)
        {
            if (intro.listModelCar.Count >= content.Buildings.Count)
                break;
            var go = scene.CreateObject($"Car {config.carId}", root.transform);
            var peopleIn = scene.CreateObject("PeopleInPoint", go.transform).transform;
            peopleIn.localPosition = peopleInLocal;
            var car = go.AddComponent<Car>();
            car.carId = config.carId;
            car.carName = config.carName;
            car.look = config;
            car.peopleInPoint = peopleIn;
            go.SetActive(false);
            intro.listModelCar.Add(car);
        }
        root.SetActive(false);
        return intro;
    }

    private static Animator Actor(Scene scene, GameObject root, string name, Vector3 localPosition, WalkGraph? walkGraph)
    {
        var go = scene.CreateObject(name, root.transform);
        go.transform.localPosition = localPosition;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.graph = walkGraph;
        agent.speed = peopleSpeed;
        agent.stepOffReach = stepOffReach;
        return go.AddComponent<Animator>();
    }

    private static readonly string[] PersonColors =
        ["E86A5C", "5C9DE8", "F2C14E", "6CC58A", "B07CD8", "F28C38", "4FB3BF", "E879A6"];

    private static readonly string[] TrouserColors = ["3D4A5C", "5A4636", "2F3E57", "6B6F78", "44525E"];
    private static readonly string[] SkinColors = ["F1C9A5", "D9A27C", "A8714F", "F5D6BC", "7A4E32"];
    private static readonly string[] HairColors = ["4A3426", "1F1B18", "C89B5A", "7B3F22", "9A9A9A"];

    // A person model: the look of one figure, posed by the animator and the agent of the object it hangs under.
    private static GameObject Person(Scene scene, GameObject parent, string name, string shirt, int variant)
    {
        var go = scene.CreateObject(name, parent.transform);
        var look = go.AddComponent<PersonLook>();
        Dress(look, shirt, variant);
        look.animator = parent.GetComponent<Animator>();
        look.agent = parent.GetComponent<NavMeshAgent>();
        go.SetActive(false);
        return go;
    }

    private static void Dress(PersonLook look, string shirt, int variant)
    {
        look.shirt = shirt;
        look.trousers = TrouserColors[variant % TrouserColors.Length];
        look.skin = SkinColors[variant * 3 % SkinColors.Length];
        look.hair = HairColors[variant * 2 % HairColors.Length];
    }

    /// <summary>Walking speed of the town's people, units per second of game time.</summary>
    private const float peopleSpeed = 2.5f;

    /// <summary>How far past the kerb a passenger steps to reach a car's door.</summary>
    private const float stepOffReach = 3f;

    /// <summary>
    /// Where passengers get in, in the car's own space: beside its right side, which faces the pavement
    /// when it keeps to the right-hand lane (its local +x is its left).
    /// </summary>
    private static readonly Vector3 peopleInLocal = new(-1.6f, 0f, 0f);

    private const int peopleTemplateCount = 8;

    /// <summary>The person templates: the same figure in different clothes, each walking over the town's graph.</summary>
    private static List<Prefab<People>> PeopleTemplates(WalkGraph? walkGraph)
    {
        var list = new List<Prefab<People>>();
        for (var i = 0; i < peopleTemplateCount; i++)
        {
            var variant = i;
            list.Add(new Prefab<People>($"People {i}", (scene, parent) =>
            {
                var go = scene.CreateObject($"People {variant}", parent);
                var agent = go.AddComponent<NavMeshAgent>();
                agent.graph = walkGraph;
                agent.speed = peopleSpeed;
                agent.stepOffReach = stepOffReach;
                var animator = go.AddComponent<Animator>();
                var look = go.AddComponent<PersonLook>();
                Dress(look, PersonColors[variant % PersonColors.Length], variant);
                look.animator = animator;
                look.agent = agent;
                var people = go.AddComponent<People>();
                people.navMeshAgent = agent;
                people.animator = animator;
                return people;
            }));
        }
        return list;
    }
}
