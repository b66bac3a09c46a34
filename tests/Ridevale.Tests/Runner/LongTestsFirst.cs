using System.Reflection;
using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Ridevale.Tests.Runner.LongTestsFirst", "Ridevale.Tests")]

namespace Ridevale.Tests.Runner;

/// <summary>
/// Marks a test class whose tests take seconds each (a long simulation, or a real program started
/// again and again): started first, it runs beside the thousands of short ones instead of after them.
/// <c>seconds</c> is about how long the class takes on an idle machine; the longest start first, so
/// none is left to run alone at the end. Keep the marked classes fewer than the runner's threads (one
/// per processor), or they queue too.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunsLongAttribute(int seconds = 2) : Attribute
{
    public int Seconds => seconds;
}

/// <summary>
/// Starts the collections of the classes marked <see cref="RunsLongAttribute"/> first; the others keep
/// the runner's own order. The runner starts only as many tests at once as it has threads, so a long
/// class left to the end would make the whole suite wait for it alone.
/// </summary>
public sealed class LongTestsFirst : ITestCollectionOrderer
{
    private const string PerClassPrefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var all = testCollections.ToList();
        // A stable sort: long classes of the same length keep the runner's order.
        return all.Where(c => Seconds(c) > 0).OrderByDescending(Seconds).Concat(all.Where(c => Seconds(c) == 0));
    }

    /// <summary>The seconds a collection's class is marked with, or 0 when it does not run long.</summary>
    internal static int Seconds(ITestCollection collection) =>
        // A class without a named collection has one of its own, named after it.
        collection.CollectionDefinition is null
        && collection.DisplayName.StartsWith(PerClassPrefix, StringComparison.Ordinal)
        && typeof(LongTestsFirst).Assembly.GetType(collection.DisplayName[PerClassPrefix.Length..]) is { } type
        && type.GetCustomAttribute<RunsLongAttribute>() is { } mark
            ? Math.Max(1, mark.Seconds)
            : 0;
}
