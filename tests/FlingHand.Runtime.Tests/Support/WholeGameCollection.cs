namespace FlingHand.Runtime.Tests.Support;

/// <summary>
/// Tests that run the whole game (its singletons and flags are one per process) share this
/// collection so they never run side by side.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WholeGameCollection
{
    public const string Name = "Whole game";
}
