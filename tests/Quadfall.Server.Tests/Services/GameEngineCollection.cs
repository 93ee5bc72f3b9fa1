namespace Quadfall.Server.Tests.Services;

/// <summary>Test classes that run the game's frame loop, which is process-wide: one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class GameEngineCollection
{
    public const string Name = "game engine";
}
