using System.Globalization;
using Ridevale.Game.Core;

namespace Ridevale.Desktop.Simulation;

/// <summary>One franchise of a simulated run: when it was sold, how long its run took and what it brought.</summary>
public sealed record SimulatedFranchise(double SoldAtSeconds, double RunSeconds, double? LastBuildingAfterSeconds, int StarsGained, int StarsHeld);

/// <summary>
/// The long game as a simulated run lives it: the franchises sold, each run's time to its last building
/// and the longest stretch of game time in which nothing new happened.
/// </summary>
public sealed class LongRunLog
{
    private readonly List<SimulatedFranchise> franchises = [];
    private double runStart;
    private double lastEvent;
    private double? lastBuildingAt;
    private GameManager game;

    public LongRunLog(GameManager game)
    {
        this.game = game;
        game.MilestoneReached += OnMilestone;
    }

    public IReadOnlyList<SimulatedFranchise> Franchises => franchises;

    public double LongestQuietSeconds { get; private set; }

    /// <summary>An unlock, quest stage or milestone at this game time.</summary>
    public void Happened(double now)
    {
        LongestQuietSeconds = Math.Max(LongestQuietSeconds, now - lastEvent);
        lastEvent = now;
    }

    public void Unlocked(double now, bool last)
    {
        Happened(now);
        if (last)
            lastBuildingAt ??= now - runStart;
    }

    public void Sold(double now, GameManager next)
    {
        Happened(now);
        franchises.Add(new SimulatedFranchise(now, now - runStart, lastBuildingAt, next.longGame.Stars - game.longGame.Stars, next.longGame.Stars));
        game.MilestoneReached -= OnMilestone;
        game = next;
        game.MilestoneReached += OnMilestone;
        runStart = now;
        lastBuildingAt = null;
    }

    /// <summary>The stretch from the last event to the end counts too.</summary>
    public void End(double now) => LongestQuietSeconds = Math.Max(LongestQuietSeconds, now - lastEvent);

    private void OnMilestone(Ridevale.Game.Content.MilestoneConfig milestone) => Happened(game.application.Clock.timeAsDouble);

    public void WriteTable(TextWriter output)
    {
        output.WriteLine("Franchises (game time of the whole run):");
        output.WriteLine("    n      sold at        run   last bldg   stars  held");
        for (var i = 0; i < franchises.Count; i++)
        {
            var f = franchises[i];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {i + 1,3}  {SimulationReport.Clock(f.SoldAtSeconds),11}  {SimulationReport.Clock(f.RunSeconds),9}  {(f.LastBuildingAfterSeconds is { } l ? SimulationReport.Clock(l) : "-"),10}  {f.StarsGained,6}  {f.StarsHeld,4}"));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Longest quiet stretch: {LongestQuietSeconds / 60:F1} min."));
    }
}
