using System.Reflection;

namespace Quillora.Platform;

/// <summary>The game's version, as the build set it (one place for every project).</summary>
public static class AppVersion
{
    public static readonly string Text =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
