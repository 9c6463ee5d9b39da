using System.Runtime.CompilerServices;

/// <summary>Every test of this project runs in the tests' own home.</summary>
static class InTestHome
{
    [ModuleInitializer]
    internal static void Init() => TestHome.Init();
}
