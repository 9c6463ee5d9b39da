// Each test runs on an engine of its own, so test classes run side by side. The few that change
// what the whole process shares (the data and cache folders, the track's high-contrast palette,
// the share file in the user's cache folder) sit in a collection that runs alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Quillora.Game.Tests;

/// <summary>Runs alone: its tests change what every engine of the process reads.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}

static class EnginePerTest
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Init() => Engine.OnePerFlow();
}
