/*
 * Checks that the methods ContentWarmup.Compiled lists for three assemblies include no native
 * import. The imports are first gathered by reflection through ContentWarmup.IsImport, and three
 * known ones are looked for, so that the exclusion is tested against a set that does hold some.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Quillora.Game.Tests.Launch;

public class WarmupTests
{
    [Fact]
    public void The_warm_up_compiles_no_native_import_though_the_assemblies_hold_some()
    {
        // What the game and its window warm up; an import of another OS's library fails to load.
        var assemblies = new[] { typeof(ContentWarmup).Assembly, typeof(Texture).Assembly, typeof(Quillora.Desktop.DesktopHost).Assembly };
        // DeclaredOnly keeps an inherited method from being listed again under each derived type.
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        var imports = assemblies.SelectMany(a => a.GetTypes()).SelectMany(t => t.GetMethods(all)).Where(ContentWarmup.IsImport).ToList();
        Assert.Contains(imports, m => m.DeclaringType!.FullName!.Contains("BoundedFile", StringComparison.Ordinal));
        Assert.Contains(imports, m => m.Name == "vsnprintf");
        Assert.Contains(imports, m => m.Name == "GetFileType");
        foreach (var assembly in assemblies)
        {
            var compiled = ContentWarmup.Compiled(assembly).ToList();
            Assert.NotEmpty(compiled);
            // The attribute is checked apart from IsImport, so an import that IsImport overlooks
            // still fails here.
            Assert.DoesNotContain(compiled, m => imports.Contains(m) || m.GetCustomAttributes(typeof(DllImportAttribute), false).Length > 0);
        }
    }
}
