using Ridevale.Game.Services;
using Ridevale.Platform;

namespace Ridevale.Game.City;

/// <summary>
/// The short staged scene after an unlock: two people wave, walk and get into a car. It lasts 7 s of game
/// time and one frame, then reports its end.
/// </summary>
public sealed class IntroPeopleGetInCar : Behaviour
{
    public List<GameObject> listModelPeople1 = [];
    public List<GameObject> listModelPeople2 = [];
    public Animator animGetInCar = null!;
    public Animator animPeople1 = null!;
    public Animator animPeople2 = null!;
    public Action? CallbackComplete;

    public void StartIntro(Action? callbackComplete, int idBuilding)
    {
        for (var i = 0; i < listModelPeople1.Count; i++)
            listModelPeople1[i].SetActive(i == idBuilding);
        var second = listModelPeople2.Count == 0 ? -1 : application.Services.Random.Range(0, listModelPeople2.Count);
        for (var i = 0; i < listModelPeople2.Count; i++)
            listModelPeople2[i].SetActive(i == second);
        CallbackComplete = callbackComplete;
        ToolUtils.DelayFunction(this, Step1, 0f);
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
        ToolUtils.DelayFunction(this, Step3, 2f);
    }

    private void Step3()
    {
        animPeople1.SetBool("isWaving", false);
        animPeople2.SetBool("isWaving", false);
        animPeople1.SetBool("isWalking", true);
        animPeople2.SetBool("isWalking", true);
        animGetInCar.SetTrigger("State3");
        ToolUtils.DelayFunction(this, Step4, 2f);
    }

    private void Step4()
    {
        animGetInCar.SetTrigger("State4");
        ToolUtils.DelayFunction(this, Complete, 1.5f);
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
    }
}
