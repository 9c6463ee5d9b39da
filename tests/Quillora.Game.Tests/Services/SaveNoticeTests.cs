namespace Quillora.Game.Tests.Services;

/// <summary>The band that tells the player progress is not reaching the disk: once for each new problem, for a few seconds.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "quillora-notice-" + Guid.NewGuid().ToString("N"));
    string StorePath => Path.Combine(dir, Prefs.FileName);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_failing_save_is_told_once_in_plain_words_and_a_new_problem_is_told_again()
    {
        Host.ResetEngine();
        Directory.CreateDirectory(StorePath);
        Prefs.Open(StorePath);
        var host = new Host();
        var root = SaveNotice.Create();
        World.Spawn(root);
        var notice = root.GetComponent<SaveNotice>()!;
        host.Step(1f / 60f);
        Assert.False(notice.band.active);

        Prefs.SetInt("money", 1);
        host.Step(1f / 60f);
        host.Step(1f / 60f);
        Assert.True(notice.band.active);
        Assert.Equal("Progress cannot be saved: prefs.txt is a folder, not a file.", notice.reason.text);
        Assert.DoesNotContain(dir, notice.reason.text);

        // Gone after its seconds; the same failure met again, on later tries, is not told again.
        for (int i = 0; i < 60 * (int)(SaveNotice.ShowSeconds + 1); i++) host.Step(1f / 60f);
        Assert.False(notice.band.active);
        Prefs.SetInt("money", 2);
        Prefs.Save(now: true);
        host.Step(1f / 60f);
        Assert.True(Prefs.Failures >= 2);
        Assert.False(notice.band.active);

        // Another reason is another problem.
        Directory.Delete(StorePath);
        File.WriteAllText(Path.Combine(dir, "blocker"), "x");
        Prefs.ResetForTests();
        Prefs.Open(Path.Combine(dir, "blocker", Prefs.FileName));
        Prefs.SetInt("money", 3);
        host.Step(1f / 60f);
        host.Step(1f / 60f);
        Assert.True(notice.band.active);
        Assert.Equal("Progress cannot be saved: blocker is a file, not a folder.", notice.reason.text);
    }
}
