namespace Baralla.Engine.Tests;

/// <summary>Tests that swap the engine's log sinks for their own: the sinks belong to the whole process, so these
/// take turns, or one would read (or drop) another's lines.</summary>
[CollectionDefinition(Name)]
public sealed class EngineLogCollection
{
    public const string Name = "engine log";
}
