namespace Ridevale.Platform;

/// <summary>
/// A scene built in the background a step per frame, then activated. Progress runs to 0.9 over the
/// building steps and waits there while <see cref="allowSceneActivation"/> is off; activation takes
/// one more step and brings it to 1 with <see cref="isDone"/>. Main thread only.
/// </summary>
public sealed class SceneLoadOperation(IReadOnlyList<Action> buildSteps, Action activate)
{
    private const float heldProgress = 0.9f;
    private int next;

    public bool allowSceneActivation { get; set; } = true;

    public bool isDone { get; private set; }

    public float progress => isDone ? 1f : buildSteps.Count == 0 ? heldProgress : heldProgress * next / buildSteps.Count;

    /// <summary>Runs the next step: a building step, or the activation once it is allowed.</summary>
    public void Advance()
    {
        if (isDone)
            return;
        if (next < buildSteps.Count)
        {
            buildSteps[next++]();
            return;
        }
        if (!allowSceneActivation)
            return;
        activate();
        isDone = true;
    }
}
