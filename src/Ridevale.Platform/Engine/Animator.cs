namespace Ridevale.Platform;

/// <summary>
/// Stands in for an animation controller: named booleans, triggers and the current state. Presentation
/// reads it to pick a pose; the game only sets parameters. A trigger stays set until a state consumes it
/// (<see cref="ConsumeTrigger"/>) or it is reset.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> bools = new();
    private readonly HashSet<string> triggers = new();
    private readonly List<string> triggerHistory = new();

    public string currentState { get; private set; } = "";

    public float speed { get; set; } = 1f;

    /// <summary>Every trigger set so far, in order; what a presentation or a test looks back on.</summary>
    public IReadOnlyList<string> TriggerHistory => triggerHistory;

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetTrigger(string name)
    {
        triggers.Add(name);
        triggerHistory.Add(name);
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>Takes a set trigger, as a state transition does; false when it was not set.</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);

    public void Play(string stateName) => currentState = stateName;
}
