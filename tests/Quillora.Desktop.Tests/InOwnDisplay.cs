using System.Runtime.CompilerServices;

/// <summary>The windows of this project's tests open on a virtual display of their own, where Xvfb is installed.</summary>
static class InOwnDisplay
{
    [ModuleInitializer]
    internal static void Init() => OwnDisplay.Start();
}
