using Quillora.Platform;

namespace Quillora.StoreCrashProbe;

/// <summary>
/// Child process for the store's crash test: rewrites every key with one generation number and
/// saves, over and over, until it is killed. Prints each generation once its save returned.
/// </summary>
public static class Probe
{
    public const int DefaultKeyCount = 2000;

    /// <summary>Long keys with characters that need escaping, so each save is a sizeable file.</summary>
    public static string KeyName(int i) => $"Level_{i}_probe\tkey = {i:D5}\nwith a line break and padding to make the file large";

    /// <summary>Even keys hold the generation as an int, odd keys as a float.</summary>
    public static bool IsFloatKey(int i) => (i & 1) == 1;

    public static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: Quillora.StoreCrashProbe <store file> [key count]");
            return 2;
        }
        int count = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : DefaultKeyCount;
        Log.ToConsole = false;
        Prefs.Open(args[0]);

        int generation = Prefs.GetInt(KeyName(0)) + 1;
        while (true)
        {
            for (int i = 0; i < count; i++)
            {
                if (IsFloatKey(i)) Prefs.SetFloat(KeyName(i), generation);
                else Prefs.SetInt(KeyName(i), generation);
            }
            Prefs.Save();
            if (Prefs.Dirty) { Console.Error.WriteLine("save failed"); return 1; }
            Console.Out.WriteLine(generation);
            generation++;
        }
    }
}
