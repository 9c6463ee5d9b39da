using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.RunScenes;

/// <summary>The report's fields are registered with the scenes, once for each engine, and belong to it alone.</summary>
public class ReportRegistryTests
{
    [Fact]
    public void Registering_the_scenes_twice_lists_each_field_once_and_a_new_engine_starts_with_none()
    {
        using (var world = new TestWorld())
        {
            GameScenes.RegisterAll(new BootOptions());
            GameScenes.RegisterAll(new BootOptions());
            var keys = ReportFields.Collect().Select(kv => kv.Key).ToList();
            Assert.Contains("selected", keys);
            Assert.Equal(keys.Distinct().ToList(), keys);
        }
        using var fresh = new TestWorld();
        Assert.Empty(ReportFields.Collect());
    }
}
