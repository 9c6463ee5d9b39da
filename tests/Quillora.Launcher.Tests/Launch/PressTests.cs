/*
 * Checks scripted input at three levels: the text of --press and --press-file, the device that
 * plays it, and the whole game driven by it. Script turns text into a PressScript, and a
 * PressDevice wraps a ScriptedInput and adds the script's keys, clicks and pad to each InputFrame
 * it polls. Each Poll is one frame, counted from 1, so the device tests depend on calling it once
 * a frame and in order. The last group starts the built game through Report and reads the JSON it
 * prints at the end, where runs that share dir within a test also share its store.
 */
using System.Numerics;
using System.Text.Json;
using Quillora;

namespace Quillora.Game.Tests.Launch;

public class PressTests : GameProcess
{
    /// <summary>
    /// Parses one line and fails the test with the parser's own error, so a typo in a script shows
    /// up as itself.
    /// </summary>
    static PressScript Script(string text)
    {
        var s = new PressScript();
        Assert.True(s.AddLine(text, out var error), error);
        return s;
    }

    [Fact]
    public void Items_name_a_frame_and_a_key_a_hold_or_a_click_and_key_names_may_hold_spaces()
    {
        // Covers a leading blank, a tab between items and key names with spaces in them.
        // "12:joystick 1 button 3*4" must become frame 12, button 3, held 4 frames; without a star
        // the hold is 1. Only a click carries a point.
        var s = Script("  5:return 12:joystick 1 button 3*4\t30:left shift 31:click@640x400 40:click@0x720*3 50:escape");
        Assert.Equal(new PressScript.Item[]
        {
            new(5, KeyCode.Return, 1, null),
            new(12, KeyCode.JoystickButton3, 4, null),
            new(30, KeyCode.LeftShift, 1, null),
            new(31, KeyCode.Mouse0, 1, new Vector2(640, 400)),
            new(40, KeyCode.Mouse0, 3, new Vector2(0, 720)),
            new(50, KeyCode.Escape, 1, null),
        }, s.items);
    }

    /// <summary>
    /// The second value is the part the error must quote: the whole item when its form or numbers
    /// are wrong, the key name alone when only that is unknown. Frame 0 is refused because frames
    /// start at 1, and 1281 lies outside the 1280 by 720 screen that clicks are given in.
    /// </summary>
    [Theory]
    [InlineData("return", "return")]
    [InlineData("0:return", "0:return")]
    [InlineData("x:return", "x:return")]
    [InlineData("5:retrun", "retrun")]
    [InlineData("5:return*0", "5:return*0")]
    [InlineData("5:return*x", "5:return*x")]
    [InlineData("5:click@1281x10", "5:click@1281x10")]
    [InlineData("5:click@10", "click@10")]
    [InlineData("5:", "5:")]
    [InlineData("5:return 6:joystick 1 button 99", "joystick 1 button 99")]
    [InlineData("5:unplug*2", "5:unplug*2")]
    public void A_bad_item_is_named_in_one_line(string text, string named)
    {
        // A refusal gives null for the options and puts the reason in error.
        Assert.Null(LaunchOptions.Parse(new[] { "--press", text }, out var error));
        Assert.Contains(named, error);
        Assert.DoesNotContain('\n', error!);
    }

    /// <summary>
    /// The expected text holds a backslash, a u and four digits in place of the character. U+202E
    /// is not a control character to char.IsControl, yet it turns the reading direction round, so
    /// the last check names its range as well.
    /// </summary>
    [Theory]
    [InlineData("5:ret\u001b]0;pwned\u0007urn", "5:ret\\u001b]0;pwned\\u0007urn")]
    [InlineData("5:a\0b", "5:a\\u0000b")]
    [InlineData("5:\u202eurn", "5:\\u202eurn")]
    public void A_bad_item_is_quoted_with_its_control_characters_escaped(string item, string quoted)
    {
        Assert.Null(LaunchOptions.Parse(new[] { "--press", item }, out var error));
        Assert.Contains($"\"{quoted}\"", error);
        Assert.DoesNotContain(error!, c => char.IsControl(c) || c is >= '\u202a' and <= '\u202e');
    }

    [Fact]
    public void A_huge_bad_item_is_quoted_only_in_part()
    {
        // 524,288 letters after the colon, so an error that quoted the item whole would be far
        // over the length allowed below.
        string item = "5:" + new string('x', 1 << 19);
        Assert.Null(LaunchOptions.Parse(new[] { "--press", item }, out var error));
        // The item and its key name, each cut to 80 bytes, and the words around them.
        Assert.InRange(error!.Length, 100, 400);
        Assert.Contains("5:xxx", error);
        Assert.Contains(Log.CutMark, error);
    }

    [Fact]
    public void A_hold_as_long_as_a_frame_number_can_be_presses_from_its_frame_on()
    {
        // Frame 2 plus int.MaxValue overflows an int and turns negative, so a device that worked
        // out the end of the hold that way would never press the key. The key must be up on frame
        // 1 and down on 2, 3 and 4.
        var device = new PressDevice(new ScriptedInput(), Script($"2:return*{int.MaxValue}"));
        var f = new InputFrame();
        var held = new List<bool>();
        for (int frame = 1; frame <= 4; frame++)
        {
            f.Clear();
            device.Poll(f);
            held.Add(f.held[(int)KeyCode.Return]);
        }
        Assert.Equal(new[] { false, true, true, true }, held);
    }

    [Fact]
    public void A_press_file_holds_one_item_a_line_with_blank_lines_and_comments_skipped()
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "walk.txt");
        File.WriteAllLines(file, new[] { "# the title", "20:space", "", "  90:joystick 1 button 0*2  ", "120:click@100x200" });
        // The items of both options end up in one script: frame 1 from --press, then the file's
        // three. The blanks around the frame 90 line are dropped and its hold of 2 is kept.
        var o = LaunchOptions.Parse(new[] { "--press", "1:a", "--press-file", file }, out var error)!;
        Assert.Null(error);
        Assert.Equal(new[] { 1, 20, 90, 120 }, o.press!.items.Select(i => i.frame));
        Assert.Equal(2, o.press.items[2].frames);

        // One line without a colon spoils the file that was read a moment ago: no options come
        // back, and the error quotes the line.
        File.AppendAllLines(file, new[] { "130 return" });
        Assert.Null(LaunchOptions.Parse(new[] { "--press-file", file }, out error));
        Assert.Contains("130 return", error);
        Assert.Null(LaunchOptions.Parse(new[] { "--press-file", Path.Combine(dir, "missing.txt") }, out error));
        Assert.Contains("missing.txt", error);
    }

    /// <summary>
    /// The first row has the three bytes EF BB BF before plain UTF-8 and must be read as if they
    /// were not there. The other two begin with the mark of their byte order, which is how UTF-16
    /// can be told apart.
    /// </summary>
    public static TheoryData<string, byte[], string?> Encodings => new()
    {
        // (what the editor saved, the file's bytes, the error or null when the items are read)
        { "UTF-8 with a byte-order mark", [0xEF, 0xBB, 0xBF, .. "20:space\n30:return\n"u8], null },
        { "UTF-16 little-endian", System.Text.Encoding.Unicode.GetPreamble().Concat(System.Text.Encoding.Unicode.GetBytes("20:space\n")).ToArray(), "UTF-16 is not supported" },
        { "UTF-16 big-endian", System.Text.Encoding.BigEndianUnicode.GetPreamble().Concat(System.Text.Encoding.BigEndianUnicode.GetBytes("20:space\n")).ToArray(), "UTF-16 is not supported" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void A_press_file_with_a_byte_order_mark_is_read_as_utf8_and_utf16_is_named(string what, byte[] bytes, string? problem)
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "saved.txt");
        File.WriteAllBytes(file, bytes);
        var o = LaunchOptions.Parse(new[] { "--press-file", file }, out var error);
        if (problem == null)
        {
            // The message carries the row's name and the parser's error, since a bare null would
            // explain neither.
            Assert.True(o != null, $"{what}: {error}");
            Assert.Equal(new[] { 20, 30 }, o!.press!.items.Select(i => i.frame));
        }
        else
        {
            Assert.Null(o);
            Assert.Equal($"--press-file cannot read {file}: UTF-16 is not supported; save it as UTF-8", error);
        }
    }

    [Fact]
    public void All_the_press_options_together_are_held_to_one_files_worth()
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "half.txt");
        // Just over half the total: one is taken, a second of it is not, however it comes.
        var line = "1:a\n";
        // If the total were 1000 bytes, this would be 1000 / 4 / 2 + 1 = 126 lines, or 504 bytes:
        // one file fits, and two make 1008.
        File.WriteAllText(file, string.Concat(Enumerable.Repeat(line, PressScript.MaxTotalBytes / line.Length / 2 + 1)));
        Assert.NotNull(LaunchOptions.Parse(new[] { "--press-file", file }, out var error));
        string total = $"--press and --press-file take at most {PressScript.MaxTotalBytes} bytes of items in all";
        Assert.Null(LaunchOptions.Parse(new[] { "--press-file", file, "--press-file", file }, out error));
        Assert.Equal(total, error);
        var args = new List<string> { "--press-file", file };
        // Each option holds 46 characters, so 12,000 of them add 552,000 to the half already
        // taken. The limit must count single options together with the file, not each on its own.
        for (int i = 0; i < 12_000; i++) args.AddRange(new[] { "--press", "2:b 3:c 4:d 5:e 6:f 7:g 8:h 9:i 10:j 11:k 12:l" });
        Assert.Null(LaunchOptions.Parse(args.ToArray(), out error));
        Assert.Equal(total, error);
    }

    [Fact]
    public void The_device_holds_keys_on_their_frames_and_a_click_keeps_the_pointer_until_the_real_mouse_moves()
    {
        // The window is twice the size of the 1280 by 720 screen that scripts use, so a click at
        // 640x360 must arrive at 1280, 720. The real mouse rests at 5, 5.
        var inner = new ScriptedInput();
        inner.state.screenWidth = 2560;
        inner.state.screenHeight = 1440;
        inner.state.pointer = new Vector2(5, 5);
        // Down is held on frames 2, 3 and 4, and the click falls on frame 4 alone, so the two
        // overlap there.
        var device = new PressDevice(inner, Script("2:down*3 4:click@640x360"));
        var f = new InputFrame();
        var down = new List<bool>();
        var mouse = new List<bool>();
        for (int frame = 1; frame <= 6; frame++)
        {
            f.Clear();
            device.Poll(f);
            down.Add(f.held[(int)KeyCode.DownArrow]);
            mouse.Add(f.held[(int)KeyCode.Mouse0]);
            if (frame == 4)
            {
                Assert.Equal(new Vector2(1280, 720), f.pointer);
                // A click counts as a touch at the same point too, for code that reads touches and
                // not the mouse.
                Assert.Equal(1, f.touchCount);
                Assert.Equal(new Vector2(1280, 720), f.touches[0].position);
            }
        }
        Assert.Equal(new[] { false, true, true, true, false, false }, down);
        Assert.Equal(new[] { false, false, false, true, false, false }, mouse);
        // Two frames after the click the button is up, but the pointer is still where the click
        // put it, because the real mouse has not moved from 5, 5.
        Assert.Equal(new Vector2(1280, 720), f.pointer);
        Assert.True(f.pointerInside);

        // A move of two units is enough to give the pointer back to the real mouse.
        inner.state.pointer = new Vector2(7, 5);
        device.Poll(f);
        Assert.Equal(new Vector2(7, 5), f.pointer);
    }

    [Fact]
    public void A_script_that_presses_pad_buttons_has_a_pad_until_it_unplugs_it_and_an_unplugged_pad_presses_nothing()
    {
        var inner = new ScriptedInput();
        // The pad appears with its first press on frame 3 and goes on frame 5. The press on frames
        // 6 and 7 falls while it is out and is lost; it is back on frame 9, so the press on frame
        // 10 counts.
        var device = new PressDevice(inner, Script("3:joystick 1 button 0 5:unplug 6:joystick 1 button 5*2 9:plug 10:joystick 1 button 5"));
        var f = new InputFrame();
        var connected = new List<bool>();
        var pressed = new List<bool>();
        for (int frame = 1; frame <= 10; frame++)
        {
            f.Clear();
            device.Poll(f);
            connected.Add(f.gamepadConnected);
            pressed.Add(f.held[(int)KeyCode.JoystickButton0] || f.held[(int)KeyCode.JoystickButton5]);
        }
        Assert.Equal(new[] { false, false, true, true, false, false, false, false, true, true }, connected);
        Assert.Equal(new[] { false, false, true, false, false, false, false, false, false, true }, pressed);
        // Unplugging is kept as an item without a key, marked by false in its last value.
        Assert.Equal(new PressScript.Item(5, KeyCode.None, 1, null, false), Script("5:unplug").items[0]);
    }

    [Fact]
    public void Items_on_one_frame_are_presses_of_their_own_taken_one_after_the_other()
    {
        // Held is only a yes or no, so three presses on one frame can be told apart only by the
        // count in presses. On frame 2 that count is 3; on frame 3 the last item is still held,
        // but nothing new is pressed, so the count is 0 while held stays true.
        var device = new PressDevice(new ScriptedInput(), Script("2:down 2:down 2:down*3"));
        var f = new InputFrame();
        device.Poll(f);
        Assert.Equal(0, f.presses[(int)KeyCode.DownArrow]);
        f.Clear();
        device.Poll(f);
        Assert.Equal(3, f.presses[(int)KeyCode.DownArrow]);
        f.Clear();
        device.Poll(f);
        Assert.Equal(0, f.presses[(int)KeyCode.DownArrow]);
        Assert.True(f.held[(int)KeyCode.DownArrow]);

        // Three Down taps in one frame on the pause screen move its cursor three times.
        var (code, r, err, doc) = Report("--headless", "--level", "1", "--frames", "60", "--data-dir", dir, "--report", "--press", "10:escape 40:down 40:down 40:down");
        using (doc)
        {
            Assert.True(code == 0, err);
            Assert.Equal("paused", r.GetProperty("state").GetString());
            Assert.Equal("MainMenuButton", r.GetProperty("selected").GetString());
        }
    }

    [Fact]
    public void The_report_gives_the_labels_on_screen_top_to_bottom_and_whether_the_selected_widget_is_in_sight()
    {
        // Ten presses on frames 30, 36 and so on to 84, which leaves 36 frames for the list to
        // settle before the report at 120.
        var downs = string.Join(' ', Enumerable.Range(0, 10).Select(i => (30 + 6 * i) + ":down"));
        var (code, r, err, doc) = Report("--headless", "--scene", "LevelSelect", "--frames", "120", "--data-dir", dir, "--report", "--press", downs);
        using (doc)
        {
            Assert.True(code == 0, err);
            Assert.Equal("Level46Button", r.GetProperty("selected").GetString());
            Assert.True(r.GetProperty("selectedVisible").GetBoolean());
            var texts = r.GetProperty("texts").EnumerateArray().Select(t => t.GetString()).ToList();
            // The title line first, then the rows in sight, the last row's numbers among them.
            Assert.Equal(new[] { "0", "BACK", "SELECT LEVEL" }, texts.Take(3));
            // The filter keeps the report's order, so this checks that the five numbers each
            // appear once and from left to right.
            Assert.Equal(new[] { "46", "47", "48", "49", "50" }, texts.Where(t => t is "46" or "47" or "48" or "49" or "50"));
            // The list has scrolled, so the first level's label is out of sight and must be left
            // out of the texts.
            Assert.DoesNotContain("1", texts);
        }

        // A video watched from the shop covers it: only the ad's own words are on screen, and the
        // cursor is on the button that keeps the reward.
        (code, r, err, doc) = Report("--headless", "--scene", "ShopScene", "--frames", "300", "--data-dir", dir, "--report", "--press", "100:right 130:down 160:right 200:return");
        // The outer variables are used again, which is sound only because the using block before
        // has finished with the earlier document.
        using (doc)
        {
            Assert.True(code == 0, err);
            Assert.Equal("KeepWatching", r.GetProperty("selected").GetString());
            var texts = r.GetProperty("texts").EnumerateArray().Select(t => t.GetString()).ToList();
            Assert.Equal(new[] { "Advertisement  -  TEST AD", "Keep watching", "Skip (no reward)" }, texts.Take(3));
            Assert.DoesNotContain("VEHICLES", texts);
            Assert.StartsWith("Watch to the end for your reward", texts[^1]);
        }

        // On the title nothing is selected.
        (code, r, err, doc) = Report("--headless", "--frames", "30", "--data-dir", dir, "--report");
        using (doc)
        {
            Assert.True(code == 0, err);
            // The property has to be there and be null: GetProperty throws on a missing one, and
            // false would mean a selected widget that is out of sight.
            Assert.Equal(JsonValueKind.Null, r.GetProperty("selectedVisible").ValueKind);
            Assert.Equal(JsonValueKind.Array, r.GetProperty("texts").ValueKind);
        }
    }

    /// <summary>The game's closing report line.</summary>
    static (int code, JsonElement report, string stderr, JsonDocument doc) Report(params string[] args)
    {
        var (code, stdout, stderr) = Game(args);
        // After a failed run there may be no JSON to read, so an empty object stands in and the
        // caller's check of the exit code fails with the game's error text, not with a parse
        // error. The element reads from the document's memory, so the caller disposes doc only
        // when it has finished with the report.
        var doc = JsonDocument.Parse(code == 0 ? stdout.TrimEnd().Split('\n')[^1] : "{}");
        return (code, doc.RootElement, stderr, doc);
    }

    /// <summary>
    /// In the first two rows the pad steers and its loss pauses the run; plugging it in again on
    /// frame 50 does not resume it by frame 90. In the third the pad is used on frame 5, but the
    /// arrow key steers from frame 20, so the unplug on frame 30 changes nothing.
    /// </summary>
    [Theory]
    [InlineData("20:joystick 1 button 5*4 30:unplug", "Gamepad", "paused", true)]
    [InlineData("20:joystick 1 button 5*4 30:unplug 50:plug", "Gamepad", "paused", true)]
    [InlineData("5:joystick 1 button 9 20:right*4 30:unplug", "Keyboard", "playing", false)]
    public void Headless_an_unplugged_pad_pauses_the_run_it_steered_and_only_that_one(string presses, string steeredBy, string state, bool lost)
    {
        var (code, r, err, doc) = Report("--headless", "--level", "1", "--frames", "90", "--data-dir", dir, "--report", "--press", presses);
        using (doc)
        {
            Assert.True(code == 0, err);
            Assert.Equal(steeredBy, r.GetProperty("steeredBy").GetString());
            Assert.Equal(state, r.GetProperty("state").GetString());
            Assert.Equal(lost, r.GetProperty("controllerLost").GetBoolean());
        }
    }

    [Fact]
    public void Presses_drive_the_headless_game_through_the_title_and_into_a_run_and_the_store_is_saved()
    {
        // Untouched, the title is still showing at frame 100.
        var (code, r, err, doc) = Report("--headless", "--frames", "100", "--data-dir", dir, "--report");
        using (doc)
        {
            Assert.True(code == 0, err);
            Assert.Equal("Splash", r.GetProperty("scene").GetString());
            // The splash has neither a cursor nor windows, and the report says so with null, not
            // with an empty name or 0.
            Assert.Equal(JsonValueKind.Null, r.GetProperty("selected").ValueKind);
            Assert.Equal(JsonValueKind.Null, r.GetProperty("windowsOpen").ValueKind);
        }

        // A key skips it.
        (code, r, err, doc) = Report("--headless", "--frames", "100", "--data-dir", dir, "--report", "--press", "20:space");
        using (doc)
        {
            Assert.True(code == 0, err);
            Assert.Equal("KelMenu", r.GetProperty("scene").GetString());
            Assert.Equal(JsonValueKind.String, r.GetProperty("selected").ValueKind);
        }
        // Read once the game has ended, so this shows that a headless run of fixed length still
        // writes its store.
        Assert.Contains("firstTimeEnterGame", File.ReadAllText(Path.Combine(dir, "prefs.txt")));

        // A click on the run's pause button pauses it.
        (code, r, err, doc) = Report("--headless", "--level", "1", "--frames", "60", "--data-dir", dir, "--report", "--press", "30:click@1222x66");
        using (doc)
        {
            Assert.True(code == 0, err);
            Assert.Equal("paused", r.GetProperty("state").GetString());
        }

        // Escape pauses a run; the pause screen's owner reports its windows.
        (code, r, err, doc) = Report("--headless", "--level", "1", "--frames", "60", "--data-dir", dir, "--report", "--press", "30:escape");
        using (doc)
        {
            Assert.True(code == 0, err);
            Assert.Equal("paused", r.GetProperty("state").GetString());
            Assert.Equal("ResumeButton", r.GetProperty("selected").GetString());
            // The pause screen itself is not counted as an open window.
            Assert.Equal(0, r.GetProperty("windowsOpen").GetInt32());
        }
    }

    [Fact]
    public void A_bad_press_exits_with_code_2_naming_it_in_one_line()
    {
        var (code, _, err, doc) = Report("--headless", "--press", "10:return 20:nokey");
        doc.Dispose();
        Assert.Equal(2, code);
        Assert.Contains("nokey", err);
        Assert.Single(err.Trim().Split('\n'));
    }
}
