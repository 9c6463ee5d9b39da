
/*
 * Reads the compiled game's references and type names by reflection. The C# compiler records only
 * assemblies that code uses, so a banned name appears once something depends on it; finding
 * Quillora.Platform shows the list is filled.
 */
namespace Quillora.Game.Tests.RunScenes;

public class LayeringTests
{
    [Fact]
    public void The_game_knows_neither_the_window_backend_nor_the_program_that_starts_it()
    {
        var game = typeof(GameScenes).Assembly;
        var names = game.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Contains("Quillora.Platform", names);
        foreach (var banned in new[] { "Quillora.Desktop", "Raylib-cs", "Quillora" }) Assert.DoesNotContain(banned, names);
        // The program's own scenes are not among the game's.
        Assert.DoesNotContain(game.GetTypes(), t => t.Name is "WindowTestScene" or "BenchScene" or "LaunchOptions");
    }
}
