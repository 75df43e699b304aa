namespace Tilemora.Tests.Game;

/// <summary>Whole-game tests share the managers' static instances, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Whole game";
}
