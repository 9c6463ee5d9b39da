/*
 * Drives the main menu's challenge and daily windows by keyboard, pad, clipboard and boot option,
 * and checks what they show and which run they start. A test opens a window, enters or pastes a
 * code, and reads the message and whether the start button can be used. Starting a run shows in
 * three places: RunTicket.Current, the game manager's dificult and the list of loaded scenes. A
 * refused code must leave the first two as they were.
 */
using Quillora.Game.Tests.MainMenu;

namespace Quillora.Game.Tests.Records;

public sealed class ChallengeMenuTests
{
    /// <summary>A code of level 8 of FROST RUN whose letters include the ones that steer and pause elsewhere.</summary>
    static ChallengeCode WithMenuLetters()
    {
        // Tries seeds from 0 up and returns the first whose code holds P and at least one of W, A,
        // S and D. The loop has no other end, so stricter conditions could keep it running for
        // very long.
        for (uint seed = 0; ; seed++)
        {
            var code = ChallengeCode.For(1, 8, seed, 1234);
            string s = code.ToString();
            if (s.Contains('P') && s.IndexOfAny(new[] { 'W', 'A', 'S', 'D' }) >= 0) return code;
        }
    }

    static void Type(MainMenuScene s, string text)
    {
        // Counts on the key codes of digits and letters being consecutive: '7' is Alpha0 + 7 and
        // 'c' is A + 2. Dashes are skipped, so the text may hold only digits, letters and dashes.
        foreach (char c in text)
            if (c != '-') s.Press(char.IsDigit(c) ? KeyCode.Alpha0 + (c - '0') : KeyCode.A + (char.ToUpperInvariant(c) - 'A'));
    }

    [Fact]
    public void A_typed_code_fills_the_field_without_steering_the_cursor_or_closing_the_window_and_enter_plays_it()
    {
        using var s = new MainMenuScene();
        var c = s.menu.challengeWindow;
        s.menu.challenge.Click();
        s.world.Settle();
        var code = WithMenuLetters();
        string typed = code.ToString().ToLowerInvariant();

        // The code is 14 characters with its two dashes; without the last one, 11 symbols get
        // typed.
        Type(s, typed[..^1]);
        // W, A, S, D and P type; the cursor stays on the field it went to with the first key.
        Assert.Equal(1, s.tools.windowsOpen);
        Assert.Same(c.field.sceneObject, s.Selected);
        Assert.Equal("11 of 12", c.message.text);
        Assert.False(c.start.interactable);

        Type(s, typed[^1].ToString());
        // The keys carried neither capitals nor dashes, so the field itself must put the code into
        // its written form.
        Assert.Equal(code.ToString(), c.code.text);
        Assert.Equal(KelMenuScene.Describe(code), c.message.text);
        Assert.True(c.start.interactable);

        // One symbol wrong and the check says so; Backspace takes it back.
        s.Press(KeyCode.Backspace);
        // Types z unless the right symbol is z, so that the symbol is surely wrong.
        Type(s, typed[^1] == 'z' ? "y" : "z");
        Assert.Equal(ChallengeCode.BadCheck, c.message.text);
        Assert.False(c.start.interactable);
        s.Press(KeyCode.Backspace);
        Type(s, typed[^1].ToString());

        s.Press(KeyCode.Return);
        s.Seconds(1.5f);
        Assert.Equal(RunKind.Challenge, RunTicket.Current!.kind);
        // Level 8 in the code is 7 in dificult, which counts from 0.
        Assert.Equal((code.seed, 7, 1234), (RunTicket.Current.seed, s.gm.dificult, RunTicket.Current.scoreToBeat));
        Assert.Contains(SceneNames.Level2, s.loaded);
    }

    [Fact]
    public void A_bad_paste_says_why_and_changes_nothing_and_the_pad_pastes_a_good_one_and_starts_it()
    {
        using var s = new MainMenuScene();
        var c = s.menu.challengeWindow;
        // A value that no paste below would set, so a change by a refused code would show.
        s.gm.dificult = 3;
        // The pad reaches the window through its cursor: CHALLENGE is two rows down the d-pad.
        for (int i = 0; i < 2; i++)
        {
            s.Pad(12);
            s.Seconds(0.1f);
        }
        Assert.Same(s.menu.challenge.sceneObject, s.Selected);
        s.Pad(0);
        s.world.Settle();
        Assert.Same(c.paste.sceneObject, s.Selected);

        // Too long, holding an escape sequence, of a later version, and too short. The short one
        // must stay last, because the message checked after the loop is the one it leaves.
        foreach (string bad in new[] { new string('7', 5000), "QX7K\u001b[31m-2M9P-4TAB", new ChallengeCode(ChallengeCode.Version + 1, 0, 1, 1u, 1).ToString(), "QX7K-2M9P" })
        {
            Clipboard.SetText(bad);
            s.Pad(0);
            Assert.False(c.start.interactable, bad);
            Assert.Equal("XXXX-XXXX-XXXX", c.code.text);
            // Pasted control characters must not be echoed into the message.
            Assert.DoesNotContain("\u001b", c.message.text, StringComparison.Ordinal);
            Assert.Null(RunTicket.Current);
            Assert.Equal(3, s.gm.dificult);
        }
        Assert.Equal(ChallengeCode.WrongLength, c.message.text);

        // DailyLevel stands in the level's place and makes the run endless, played at PaceLevel;
        // stage 2 loads Level3.
        var good = ChallengeCode.For(2, ChallengeCode.DailyLevel, 99u, 4000);
        Clipboard.SetText("  " + good.ToString().ToLowerInvariant() + "\n");
        s.Pad(0);
        Assert.True(c.start.interactable);
        s.Pad(11);
        s.Seconds(0.1f);
        Assert.Same(c.start.sceneObject, s.Selected);
        s.Pad(0);
        s.Seconds(1.5f);
        Assert.True(RunTicket.Current!.endless);
        Assert.Equal(DailyTube.PaceLevel, s.gm.dificult);
        Assert.Contains(SceneNames.Level3, s.loaded);
    }

    /// <summary>
    /// In the last row the first character after the link's start is a dot, so that is the symbol
    /// the message names.
    /// </summary>
    public static TheoryData<string, string> FromOutside() => new()
    {
        { ChallengeCode.LinkStart + ChallengeCode.For(0, 2, 5u, 10).ToString(), KelMenuScene.Describe(ChallengeCode.For(0, 2, 5u, 10)) },
        { "\u001b]0;owned\u0007", ChallengeCode.ControlCharacters },
        { ChallengeCode.LinkStart + "../../etc/passwd", "That code holds \".\", which no code uses." },
    };

    [Theory]
    [MemberData(nameof(FromOutside))]
    public void A_code_from_the_command_line_or_a_link_opens_the_window_once_the_disclaimer_is_accepted(string given, string message)
    {
        using var s = new MainMenuScene(disclaimerAccepted: false, boot: new BootOptions { challenge = given });
        var c = s.menu.challengeWindow;
        s.Seconds(0.5f);
        // The given code has to wait: the window stays shut until the disclaimer is accepted.
        Assert.False(c.window.active);
        s.menu.accept.Click();
        s.Seconds(0.5f);
        Assert.True(c.window.active);
        Assert.Equal(message, c.message.text);
        // A code from outside only fills the window; the run still needs the player to start it.
        Assert.Null(RunTicket.Current);
        // Closed, it does not open again.
        s.Press(KeyCode.Escape);
        s.Seconds(0.5f);
        Assert.False(c.window.active);
        Assert.Equal(0, s.tools.windowsOpen);
    }

    [Fact]
    public void Daily_shows_todays_figures_and_plays_todays_tube_in_todays_stage()
    {
        int day = DailyTube.DayOf(new DateTime(2027, 1, 7, 0, 0, 0, DateTimeKind.Utc));
        // The day is fixed before the menu is made, so the result does not depend on the clock of
        // the machine running the test.
        using var s = new MainMenuScene(beforeMenu: () => DailyTube.FixToday(day));
        var d = s.menu.dailyWindow;
        s.menu.daily.Click();
        s.world.Settle();
        Assert.Equal("2027-01-07  ·  VOID DRIFT", d.when.text);
        Assert.Same(d.play.sceneObject, s.Selected);
        s.Press(KeyCode.Return);
        s.Seconds(1.5f);
        var t = RunTicket.Current!;
        Assert.Equal((RunKind.Daily, DailyTube.SeedFor(day), 2, day), (t.kind, t.seed, t.stage, t.day));
        Assert.Contains(SceneNames.Level3, s.loaded);
    }
}
