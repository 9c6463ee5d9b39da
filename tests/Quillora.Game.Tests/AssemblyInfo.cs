// Serial. Each test has an engine of its own, but the game still keeps statics outside it that
// two tests at once would share: the share sheet (ShareSheet, ShareSheetRunner.instance), the
// hint cache in Prompts, the report fillers (ReportFields, ScreenReport, ProgressionReport and
// the scenes' reportAdded flags), the high-contrast switch of the sections with the shared
// materials and pulse lists it repaints, the ghost's recording, the autopilot's device, and the
// folders and environment variables that some tests point elsewhere (AppPaths).
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Quillora.Game.Tests;

static class EnginePerTest
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Init() => Engine.OnePerFlow();
}
