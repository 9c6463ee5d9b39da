using System.Xml.Linq;

namespace Quillora.TestSupport;

/// <summary>Files of the source tree the tests were built from.</summary>
public static class RepoFiles
{
    public static readonly string Root = FindRoot();

    static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Directory.Build.props")) && File.Exists(Path.Combine(d.FullName, "Quillora.sln")))
                return d.FullName;
        throw new DirectoryNotFoundException("the source tree above " + AppContext.BaseDirectory);
    }

    /// <summary>A property of the build settings every project shares.</summary>
    public static string BuildProperty(string name) =>
        XDocument.Load(Path.Combine(Root, "Directory.Build.props")).Descendants(name).Single().Value.Trim();

    public static string Version => BuildProperty("Version");
}
