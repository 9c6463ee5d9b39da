/*
 * Starts the probe as a separate process, waits for its first reported save, kills it and opens
 * the store here through Prefs. Every key is expected to hold the same number, the generation, so
 * two different numbers reveal a torn file. The rounds share one store, and the generation must
 * rise from each to the next. Even rounds strike after a random delay, odd ones when
 * StrikeWhileSaving sees a write.
 */
using System.Diagnostics;
using Quillora.StoreCrashProbe;
using Xunit.Abstractions;

namespace Quillora.Platform.Tests.Services;

/// <summary>
/// Kills a process that is saving the store as fast as it can, at random moments, and checks
/// that what is left on disk is always one whole generation.
/// </summary>
[Trait("Category", "Process")]
public sealed class PrefsCrashTests : IDisposable
{
    /// <summary>
    /// The probe gets this count as an argument and the check loops over it, so both sides cover
    /// the same keys.
    /// </summary>
    const int Keys = Probe.DefaultKeyCount;
    const int Rounds = 16;

    readonly TempDir dir = new();
    readonly ITestOutputHelper output;

    public PrefsCrashTests(ITestOutputHelper output)
    {
        this.output = output;
        Host.ResetEngine();
    }

    public void Dispose() => dir.Dispose();

    [Fact]
    public void A_process_killed_while_saving_leaves_a_whole_old_or_new_file()
    {
        string store = dir.File("prefs.txt");
        string probeDll = Path.Combine(AppContext.BaseDirectory, "Quillora.StoreCrashProbe.dll");
        Assert.True(File.Exists(probeDll), "probe not built beside the tests: " + probeDll);

        int seed = Environment.TickCount;
        var random = new Random(seed);
        // Printed so that the delays of a failed run can be drawn again, though process timing
        // still varies.
        output.WriteLine($"seed {seed}");
        int previous = 0;
        int killedMidWrite = 0;

        for (int round = 0; round < Rounds; round++)
        {
            // Declared inside the loop, so a late callback from an earlier round cannot write into
            // this one. Zero means nothing has been reported yet.
            int lastReported = 0;
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(probeDll);
            start.ArgumentList.Add(store);
            start.ArgumentList.Add(Keys.ToString(System.Globalization.CultureInfo.InvariantCulture));

            using var probe = Process.Start(start)!;
            probe.OutputDataReceived += (_, e) =>
            {
                // Runs on another thread, hence the volatile access. Lines that are no number, and
                // the null at the end of the stream, are ignored.
                if (int.TryParse(e.Data, out int g)) Volatile.Write(ref lastReported, g);
            };
            probe.ErrorDataReceived += (_, e) => { if (e.Data != null) output.WriteLine("probe: " + e.Data); };
            // Both pipes have to be drained, or a full one would block the probe and stop its
            // saving.
            probe.BeginOutputReadLine();
            probe.BeginErrorReadLine();

            try
            {
                // Let it finish at least one save of its own, then strike at a random moment.
                var waited = Stopwatch.StartNew();
                while (Volatile.Read(ref lastReported) == 0)
                {
                    Assert.False(probe.HasExited, "probe exited early");
                    Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "probe never saved");
                    Thread.Sleep(1);
                }
                if (round % 2 == 0)
                {
                    Thread.Sleep(random.Next(0, 200));
                    // Adds a delay much finer than the milliseconds of Sleep.
                    Thread.SpinWait(random.Next(0, 200_000));
                }
                else
                {
                    StrikeWhileSaving(store, TimeSpan.FromMilliseconds(random.Next(100, 500)));
                }
            }
            finally
            {
                // Stands in the finally block so that a failed assertion leaves no probe running.
                // The wait makes sure nothing writes to the store once it is opened below.
                probe.Kill(entireProcessTree: true);
                Assert.True(probe.WaitForExit(10_000));
            }

            int seen = Volatile.Read(ref lastReported);
            // Has to be counted before Prefs.Open, which removes these files.
            if (Directory.EnumerateFiles(dir.Path, "prefs.txt.saving-*").Any()) killedMidWrite++;

            Prefs.ResetForTests();
            Prefs.Open(store);
            // A missing key reads as -1, which can never pass the check against the previous
            // round.
            int generation = Prefs.GetInt(Probe.KeyName(0), -1);
            for (int i = 0; i < Keys; i++)
            {
                string key = Probe.KeyName(i);
                // Float keys hold the generation as a float, which is exact for whole numbers up
                // to 16,777,216.
                int value = Probe.IsFloatKey(i) ? (int)Prefs.GetFloat(key, -1f) : Prefs.GetInt(key, -1);
                Assert.True(value == generation, $"round {round}: key {i} holds {value}, key 0 holds {generation}");
            }
            // A save the probe reported done is never lost.
            Assert.True(generation >= seen && generation > previous, $"round {round}: file holds {generation}, probe reported {seen}, last round {previous}");
            Assert.Empty(Directory.EnumerateFiles(dir.Path, "*unreadable*"));
            Assert.DoesNotContain(Log.Recent, l => l.Contains("could not be read", StringComparison.Ordinal));
            Assert.Empty(Directory.EnumerateFiles(dir.Path, "prefs.txt.saving-*")); // opening sweeps leftovers
            output.WriteLine($"round {round}: generation {generation} (reported {seen})");
            previous = generation;
        }
        output.WriteLine($"killed with a temporary file open in {killedMidWrite} of {Rounds} rounds");
    }

    /// <summary>
    /// Returns as soon as a save shows on disk (a second file beside the store, or the store's
    /// length changing), so that the kill lands inside a write rather than between two.
    /// </summary>
    void StrikeWhileSaving(string store, TimeSpan limit)
    {
        var info = new FileInfo(store);
        long length = info.Exists ? info.Length : -1;
        var clock = Stopwatch.StartNew();
        // When the limit runs out the method returns all the same, and the kill lands at whatever
        // moment that is.
        while (clock.Elapsed < limit)
        {
            using (IEnumerator<string> files = Directory.EnumerateFiles(dir.Path).GetEnumerator())
            {
                int count = 0;
                while (files.MoveNext()) count++;
                // The store itself is one file, so a second one is a save in progress. This relies
                // on nothing else being kept in the folder.
                if (count > 1) return;
            }
            // FileInfo caches the length, so without a refresh no change would ever show.
            info.Refresh();
            if ((info.Exists ? info.Length : -1) != length) return;
        }
    }
}
