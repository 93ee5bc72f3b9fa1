namespace Quadfall.Server.Tests.Services;

/// <summary>The services client tests run the game's frame loop, which is process-wide: they run
/// on their own, apart from every other test class (the battle's game tests included).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameEngineCollection
{
    public const string Name = "services client frame loop";
}
