namespace Arcshot.Engine.Tests.Physics;

/// <summary>
/// Tests that count the bytes a physics step allocates run alone, after the others: the physics
/// library keeps some of its pools process-wide, so a world stepped on another test's thread can
/// take from them in the middle of a measured step.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PhysicsAllocationCollection
{
    public const string Name = "physics allocations, alone";
}
