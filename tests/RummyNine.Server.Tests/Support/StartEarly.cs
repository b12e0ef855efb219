using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCollectionOrderer("RummyNine.Server.Tests.Support.LongCollectionsFirst", "RummyNine.Server.Tests")]

namespace RummyNine.Server.Tests.Support;

/// <summary>
/// On a test class or a collection definition: it takes the longest of the suite (whole matches), so it is started
/// before the others. The runner has a thread per core, and a long class started when they are all taken would end
/// long after the rest.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class StartEarlyAttribute : Attribute;

/// <summary>Starts the collections marked <see cref="StartEarlyAttribute"/> first, the others in the runner's own order.</summary>
public sealed class LongCollectionsFirst : ITestCollectionOrderer
{
    // A class without a collection of its own gets one by this name.
    private const string ClassCollectionPrefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var all = testCollections.ToList();
        return all.Where(StartsEarly).Concat(all.Where(c => !StartsEarly(c)));
    }

    private static bool StartsEarly(ITestCollection collection)
    {
        var type = collection.CollectionDefinition;
        if (type is null && collection.DisplayName.StartsWith(ClassCollectionPrefix, StringComparison.Ordinal))
            type = collection.TestAssembly.Assembly.GetType(collection.DisplayName[ClassCollectionPrefix.Length..]);
        return type?.GetCustomAttributes(typeof(StartEarlyAttribute)).Any() == true;
    }
}
