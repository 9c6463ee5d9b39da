using System.Collections;

namespace Quillora.Game.Services;

/// <summary>
/// Fetches a short plain-text file once when it starts, writes it to the log and keeps it in
/// <see cref="testString"/>. Nothing else reads the text: the check only records its outcome.
/// </summary>
public class Versionchecker : Behaviour
{
    /// <summary>The environment variable that names the address when the command line does not.</summary>
    public const string AddressVariable = "QUILLORA_VERSION_URL";
    /// <summary>The most of the text that is read; what lies beyond is never downloaded.</summary>
    public const int MaxBytes = 64 * 1024;
    /// <summary>The most of the text the log line holds once escaped (64 KiB of NULs would be six times that).</summary>
    public const int MaxLoggedBytes = 64 * 1024;
    /// <summary>The most of an error's description the log line holds.</summary>
    public const int MaxErrorBytes = 1024;

    public string? testString;
    /// <summary>The address of the text file; none means no request.</summary>
    public string? address;

    /// <summary>The command line's address, else the environment's; blank counts as none.</summary>
    public static string? AddressFrom(string? option, string? environment) =>
        !string.IsNullOrWhiteSpace(option) ? option.Trim()
        : !string.IsNullOrWhiteSpace(environment) ? environment.Trim()
        : null;

    /// <summary>The check for this process, on an object of its own that outlives the splash until the answer is in.</summary>
    public static SceneObject Create(string? address)
    {
        var o = new SceneObject("Versionchecker");
        o.Add(new Versionchecker { address = address });
        return o;
    }

    protected override void OnStart()
    {
        if (string.IsNullOrEmpty(address))
        {
            Log.Quiet($"Version check: no address set (--version-url URL or {AddressVariable}); no request made");
            World.Destroy(sceneObject);
            return;
        }
        // The splash may move on before the answer comes; the check finishes all the same.
        World.SurviveLoads(sceneObject);
        StartRoutine(GetText());
    }

    IEnumerator GetText()
    {
        var request = WebRequest.Get(address!, MaxBytes, keepStart: true);
        yield return request;
        // An answer below 400 is kept, whatever its status; a refused redirect is an error.
        if (request.error != null)
        {
            Log.Info("Version check failed: " + Log.Escape(request.error, MaxErrorBytes));
        }
        else
        {
            Log.Info("Version check: " + Log.Escape(request.text, MaxLoggedBytes));
            testString = request.text;
        }
        World.Destroy(sceneObject);
    }
}
