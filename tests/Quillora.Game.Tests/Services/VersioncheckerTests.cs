using System.Diagnostics;
using Quillora.Game.Tests.Harness;
using Quillora.Platform.Tests.Services;

namespace Quillora.Game.Tests.Services;

public sealed class VersioncheckerTests : IDisposable
{
    readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>Boots a scene with the check and steps frames (in real time) until its object is gone.</summary>
    Versionchecker Run(string? address, string? testStringBefore = null)
    {
        Versionchecker check = null!;
        w.Boot("Splash", () =>
        {
            var o = Versionchecker.Create(address);
            check = o.GetComponent<Versionchecker>()!;
            check.testString = testStringBefore;
            World.Spawn(o);
        });
        var clock = Stopwatch.StartNew();
        while (check.IsAlive)
        {
            Assert.True(clock.Elapsed.TotalSeconds < 15, "the check never finished");
            w.Step(1);
            Thread.Sleep(2);
        }
        return check;
    }

    static string[] CheckLines() => Log.Recent.Where(l => l.Contains("Version check")).ToArray();

    [Theory]
    [InlineData("200 OK", "1.4.2", "[info] Version check: 1.4.2", "1.4.2")]
    [InlineData("200 OK", "", "[info] Version check: ", "")]
    [InlineData("200 OK", "line one\r\nline two\u001b[31m\tred", "[info] Version check: line one\\r\\nline two\\u001b[31m\\tred", "line one\r\nline two\u001b[31m\tred")]
    [InlineData("404 Not Found", "no such file", "[info] Version check failed: HTTP 404 Not Found", "kept")]
    public void The_answer_is_logged_on_one_line_and_kept_only_on_success(string status, string body, string line, string kept)
    {
        using var server = new LoopbackServer(status, body);
        var check = Run(server.Url("/version.txt"), "kept");
        Assert.Equal(new[] { line }, CheckLines());
        Assert.Equal(kept, check.testString);
    }

    [Fact]
    public void A_ten_megabyte_answer_is_read_only_to_64_KiB()
    {
        using var server = new LoopbackServer("200 OK", new string('v', 10 * 1024 * 1024));
        var check = Run(server.Url());
        Assert.Equal(Versionchecker.MaxBytes, check.testString!.Length);
        Assert.Single(CheckLines());
    }

    [Fact]
    public void A_refused_connection_logs_the_error_and_leaves_the_text_empty()
    {
        var check = Run($"http://127.0.0.1:{LoopbackServer.FreePort()}/version.txt");
        var line = Assert.Single(CheckLines());
        Assert.StartsWith("[info] Version check failed: ", line);
        Assert.Null(check.testString);
    }

    [Fact]
    public void With_no_address_there_is_no_request_and_one_line_says_so()
    {
        var check = Run(null);
        var line = Assert.Single(CheckLines());
        Assert.Contains("no address set", line);
        Assert.Contains(Versionchecker.AddressVariable, line);
        Assert.Null(check.testString);
    }

    [Fact]
    public void The_check_outlives_the_splash_until_its_answer_is_in()
    {
        using var server = new LoopbackServer("200 OK", "2.0");
        Versionchecker check = null!;
        Scenes.Register("Menu", () => World.Spawn(new SceneObject("Title")));
        w.Boot("Splash", () =>
        {
            var o = Versionchecker.Create(server.Url());
            check = o.GetComponent<Versionchecker>()!;
            World.Spawn(o);
        });
        w.Step(1);
        Scenes.Load("Menu");
        var clock = Stopwatch.StartNew();
        while (check.IsAlive && clock.Elapsed.TotalSeconds < 15) { w.Step(1); Thread.Sleep(2); }
        Assert.Equal("2.0", check.testString);
    }

    [Theory]
    [InlineData("https://a.example/v.txt", "https://b.example/v.txt", "https://a.example/v.txt")]
    [InlineData(null, "https://b.example/v.txt", "https://b.example/v.txt")]
    [InlineData("  ", " https://b.example/v.txt ", "https://b.example/v.txt")]
    [InlineData(null, "", null)]
    public void The_command_line_address_comes_before_the_environment(string? option, string? environment, string? expected)
    {
        Assert.Equal(expected, Versionchecker.AddressFrom(option, environment));
    }
}
