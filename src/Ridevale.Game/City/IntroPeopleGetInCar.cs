using System.Numerics;
using Ridevale.Game.Core;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.Navigation;

namespace Ridevale.Game.City;

/// <summary>
/// The short staged scene after an unlock: two people on the pavement wave, the building's car pulls up
/// ("State2"), they walk to it and get in ("State3"), and it drives off ("State4"). It lasts 7 s of game
/// time and one frame, then reports its end.
/// </summary>
public sealed class IntroPeopleGetInCar : Behaviour
{
    private const float actorSpacing = 0.8f;
    private const float carOffStage = 16f;
    private const float carMoveSeconds = 1.5f;

    public List<GameObject> listModelPeople1 = [];
    public List<GameObject> listModelPeople2 = [];
    public Animator animGetInCar = null!;
    public Animator animPeople1 = null!;
    public Animator animPeople2 = null!;
    public Action? CallbackComplete;

    /// <summary>The car that comes for the actors, one per building id; only that building's is shown.</summary>
    public List<Car> listModelCar = [];

    /// <summary>Gives each building's door, which says which way the street lies from the stage.</summary>
    public BuildingManager buildingManager = null!;

    private Car? car;
    private Vector3 carStop;
    private Vector3 carAlong;
    private bool actorsWalking;

    public void StartIntro(Action? callbackComplete, int idBuilding)
    {
        for (var i = 0; i < listModelPeople1.Count; i++)
            listModelPeople1[i].SetActive(i == idBuilding);
        var second = listModelPeople2.Count == 0 ? -1 : application.Services.Random.Range(0, listModelPeople2.Count);
        for (var i = 0; i < listModelPeople2.Count; i++)
            listModelPeople2[i].SetActive(i == second);
        CallbackComplete = callbackComplete;
        SetStage(idBuilding);
        ToolUtils.DelayFunction(this, Step1, 0f);
    }

    // The actors stand side by side along the pavement, facing the street; their car will stop in the
    // lane beyond the kerb, pointing the way traffic goes on that side, its passenger side to them.
    private void SetStage(int idBuilding)
    {
        var centre = transform.position;
        var outward = -Vector3.UnitZ;
        if (buildingManager != null && idBuilding >= 0 && idBuilding < buildingManager.listBuilding.Count)
        {
            var away = centre - buildingManager.listBuilding[idBuilding].doorPoint.position;
            away.Y = 0f;
            if (away.LengthSquared() > 1e-6f)
                outward = Vector3.Normalize(away);
        }
        carAlong = new Vector3(-outward.Z, 0f, outward.X);
        var facing = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(outward.X, outward.Z), 0f, 0f);
        Place(animPeople1, centre - carAlong * actorSpacing, facing);
        Place(animPeople2, centre + carAlong * actorSpacing, facing);

        carStop = centre + outward * 3f;
        car = null;
        for (var i = 0; i < listModelCar.Count; i++)
        {
            var shown = i == idBuilding;
            listModelCar[i].gameObject.SetActive(false);
            if (shown)
                car = listModelCar[i];
        }
        if (car != null)
        {
            car.transform.position = carStop - carAlong * carOffStage;
            car.transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(carAlong.X, carAlong.Z), 0f, 0f);
        }
    }

    private static void Place(Animator actor, Vector3 position, Quaternion facing)
    {
        actor.gameObject.SetActive(true);
        actor.transform.position = position;
        actor.transform.rotation = facing;
        actor.SetBool("isCouching", false);
        actor.gameObject.GetComponent<NavMeshAgent>()?.ResetPath();
    }

    private void Step1()
    {
        animPeople1.SetBool("isWaving", true);
        animPeople2.SetBool("isWaving", true);
        ToolUtils.DelayFunction(this, Step2, 1.5f);
    }

    private void Step2()
    {
        animGetInCar.SetTrigger("State2");
        if (car != null)
        {
            car.gameObject.SetActive(true);
            car.transform.DOMove(carStop, carMoveSeconds).SetEase(Ease.OutCubic);
        }
        ToolUtils.DelayFunction(this, Step3, 2f);
    }

    private void Step3()
    {
        animPeople1.SetBool("isWaving", false);
        animPeople2.SetBool("isWaving", false);
        animPeople1.SetBool("isWalking", true);
        animPeople2.SetBool("isWalking", true);
        animGetInCar.SetTrigger("State3");
        var door = car != null ? car.peopleInPoint.position : carStop;
        foreach (var actor in (ReadOnlySpan<Animator>)[animPeople1, animPeople2])
            actor.gameObject.GetComponent<NavMeshAgent>()?.SetDestination(door);
        actorsWalking = true;
        ToolUtils.DelayFunction(this, Step4, 2f);
    }

    private void Step4()
    {
        animGetInCar.SetTrigger("State4");
        actorsWalking = false;
        // Whoever has not reached the car by now is in it as it leaves.
        animPeople1.gameObject.SetActive(false);
        animPeople2.gameObject.SetActive(false);
        if (car != null)
            car.transform.DOMove(carStop + carAlong * carOffStage, carMoveSeconds).SetEase(Ease.InQuad);
        ToolUtils.DelayFunction(this, Complete, 1.5f);
    }

    protected override void Update()
    {
        if (!actorsWalking)
            return;
        foreach (var actor in (ReadOnlySpan<Animator>)[animPeople1, animPeople2])
        {
            if (!actor.gameObject.activeSelf || actor.gameObject.GetComponent<NavMeshAgent>() is not { } agent)
                continue;
            var left = agent.remainingDistance;
            if (left <= People.couchingDistance && actor.GetBool("isWalking"))
            {
                actor.SetBool("isWalking", false);
                actor.SetBool("isCouching", true);
            }
            // In the car: gone from the pavement.
            if (left <= People.arrivedDistance)
                actor.gameObject.SetActive(false);
        }
    }

    private void Complete()
    {
        CallbackComplete?.Invoke();
        gameObject.SetActive(false);
        animPeople1.gameObject.SetActive(true);
        animPeople2.gameObject.SetActive(true);
        // Otherwise the next unlock's actors would wave while still walking.
        animPeople1.SetBool("isWalking", false);
        animPeople2.SetBool("isWalking", false);
        animPeople1.SetBool("isCouching", false);
        animPeople2.SetBool("isCouching", false);
        if (car != null)
            car.gameObject.SetActive(false);
    }
}
