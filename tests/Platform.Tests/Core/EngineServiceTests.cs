using Xunit;

namespace MutantSiege.Platform.Tests.Core;

public class EngineServiceTests
{
    private sealed class Outer { }

    private sealed class Box<T> { }

    // Each level is a type never seen before, so its id lands past the end of the service table.
    private static void AskForNewServices<T>(Engine engine, int depth)
    {
        if (depth == 0) return;
        engine.GetService(static _ => new Box<T>());
        AskForNewServices<Box<T>>(engine, depth - 1);
    }

    [Fact]
    public void A_service_whose_factory_grows_the_table_is_kept()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var first = engine.GetService(e =>
        {
            AskForNewServices<int>(e, 40);
            return new Outer();
        });
        Assert.Same(first, engine.GetService(static _ => new Outer()));
        Assert.Same(first, engine.FindService<Outer>());
    }
}
