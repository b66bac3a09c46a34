namespace Ridevale.Game.Core;

/// <summary>
/// What the start-up found wrong with the player's stored progress (a store set aside, a saved game or a
/// total that could not be read, a value out of range that was reset), in the words the player reads.
/// Filled while the city scene's objects are created; shown to the player at the first frame.
/// </summary>
public sealed class LoadReport
{
    private readonly List<string> messages = [];

    public IReadOnlyList<string> Messages => messages;

    public bool HasProblems => messages.Count > 0;

    /// <summary>Adds one finding: a short sentence that names the value and what was done with it.</summary>
    public void Add(string message) => messages.Add(message);
}
