namespace Engine.Testing;

/// <summary>Tests that boot an engine world run one at a time: the world and its facades are process-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
