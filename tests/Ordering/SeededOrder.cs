using System.Globalization;
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TileBlast.Testing.Ordering;

/// <summary>
/// Runs the test collections, the classes within each collection and the cases within each class in an order drawn
/// from a seed, so that a test which leans on what an earlier one left behind fails in some order. The seed is
/// TB_TEST_SEED when set; unset (or 0) keeps the runner's own order. The run prints which it is first.
/// </summary>
public sealed class SeededOrderFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    public const string SeedVariable = "TB_TEST_SEED";

    /// <summary>The seed that keeps the runner's own order (nothing is shuffled).</summary>
    public const int KeptOrder = 0;

    /// <summary>The seed of this run.</summary>
    public static int Seed { get; } = ChooseSeed();

    private static int ChooseSeed() =>
        int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
            ? seed
            : KeptOrder;

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    /// <summary>A stable hash of a name (string hashes differ between processes).</summary>
    internal static int StableHash(string text)
    {
        var h = 2166136261u;
        foreach (var c in text) h = (h ^ c) * 16777619u;
        return (int)h;
    }

    /// <summary>The items in an order drawn from the seed and a salt (the same for the same seed, salt and items).</summary>
    internal static List<T> Shuffle<T>(IEnumerable<T> items, int salt)
    {
        var list = items.ToList();
        var random = new Random(Seed ^ salt);
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    private sealed class Executor(AssemblyName name, ISourceInformationProvider info, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(name, info, diagnostics)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new Runner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class Runner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageSink execution, ITestFrameworkExecutionOptions options)
        : XunitTestAssemblyRunner(assembly, testCases, diagnostics, execution, options)
    {
        protected override async Task AfterTestAssemblyStartingAsync()
        {
            await base.AfterTestAssemblyStartingAsync();
            if (Seed == KeptOrder)
            {
                DiagnosticMessageSink.OnMessage(new DiagnosticMessage($"test order: the runner's own ({SeedVariable}={KeptOrder})"));
                return;
            }
            var line = $"test order seed {Seed} (set {SeedVariable}={Seed} to run this order again)";
            DiagnosticMessageSink.OnMessage(new DiagnosticMessage(line));
            TestCaseOrderer = new CaseOrderer();
            TestCollectionOrderer = new CollectionOrderer();
        }

        // The classes of a collection run in the order their first cases come.
        protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource)
        {
            if (Seed == KeptOrder) return base.RunTestCollectionAsync(messageBus, testCollection, testCases, cancellationTokenSource);
            var classes = testCases.GroupBy(c => c.TestMethod.TestClass.Class.Name, StringComparer.Ordinal).OrderBy(g => g.Key, StringComparer.Ordinal);
            var ordered = Shuffle(classes, StableHash(testCollection.DisplayName)).SelectMany(g => g).ToList();
            return base.RunTestCollectionAsync(messageBus, testCollection, ordered, cancellationTokenSource);
        }
    }

    /// <summary>The collections in an order drawn from the seed.</summary>
    private sealed class CollectionOrderer : ITestCollectionOrderer
    {
        public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
            Shuffle(testCollections.OrderBy(c => c.DisplayName, StringComparer.Ordinal), 0);
    }

    /// <summary>The cases of a class in an order drawn from the seed and the class's name.</summary>
    private sealed class CaseOrderer : ITestCaseOrderer
    {
        public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase
        {
            var list = testCases.OrderBy(c => c.UniqueID, StringComparer.Ordinal).ToList();
            return list.Count == 0 ? list : Shuffle(list, StableHash(list[0].TestMethod.TestClass.Class.Name));
        }
    }
}
