namespace Tarn.App.Tests;

/// <summary>Tests that boot the game, run a world or set the portal's link share the game's statics, so they run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class GameStatics
{
    public const string Name = "Game statics";
}
