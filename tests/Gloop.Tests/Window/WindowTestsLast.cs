using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Gloop.Tests.Window.WindowTestsLast", "Gloop.Tests")]

namespace Gloop.Tests.Window;

/// <summary>
/// Starts the window tests after the headless ones, so the games that record their sound run when the
/// quick tests that fill every core are mostly done; the window tests still run side by side.
/// </summary>
public sealed class WindowTestsLast : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => c.DisplayName.Contains(".Window.", StringComparison.Ordinal) ? 1 : 0);
}
