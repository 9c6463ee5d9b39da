using Quillora.Game.Tests.Harness;
using Quillora.Game.Tests.Interface;

namespace Quillora.Game.Tests.MainMenu;

/// <summary>Every setting declared once: the windows build their rows from the declarations, under the keys saved games already hold.</summary>
[Collection(ProcessWide.Name)]
public class SettingsHomeTests
{
    static string Caption(Button b) => b.sceneObject.transform.parent!.Find("Caption")!.sceneObject.GetComponent<Text>()!.text;

    /// <summary>The rows each window shows, by name and caption, in their order top to bottom.</summary>
    static List<(string name, string caption)> Shown(SceneObject window, IEnumerable<Setting> declared)
    {
        var buttons = window.GetComponentsInChildren<Button>(includeInactive: true);
        var list = new List<(string, string)>();
        foreach (var s in declared)
        {
            var button = buttons.FirstOrDefault(b => b.sceneObject.name == s.name);
            if (button != null) list.Add((s.name, Caption(button)));
        }
        return list;
    }

    [Fact]
    public void The_menu_windows_show_every_row_declared_for_them_and_only_those()
    {
        using var s = new MainMenuScene();
        var settings = s.menu.window.window;
        var display = s.menu.display.window;
        var expected = GameSettings.In(SettingPlace.Settings).Select(x => (x.name, x.caption)).ToList();
        Assert.Equal(expected, Shown(settings, GameSettings.All.Where(x => x is OnOff or Choice)));
        var expectedDisplay = GameSettings.In(SettingPlace.DisplayWindow | SettingPlace.DisplayView).Select(x => (x.name, x.caption)).ToList();
        Assert.Equal(expectedDisplay, Shown(display, GameSettings.All.Where(x => x is OnOff or Choice)));
        // The control mode and the steps are the declared buttons, in their order.
        Assert.Equal(GameSettings.ControlMode.steps.Select(x => x.caption), new[] { s.menu.window.gamePad, s.menu.window.touch, s.menu.window.tilt }.Select(b => b.GetComponentInChildren<Text>(true)!.text));
        Assert.Equal(GameSettings.Sensitivity.steps.Select(x => x.name), new[] { s.menu.window.soft, s.menu.window.normal, s.menu.window.hard }.Select(b => b.sceneObject.name));
    }

    [Fact]
    public void The_pause_sound_window_builds_the_same_switches_under_their_pause_captions()
    {
        using var scene = new InterfaceScene().Start();
        var p = scene.screens.paused;
        var expected = GameSettings.In(SettingPlace.PauseSound).Select(x => (x.name, x.pauseCaption ?? x.caption)).ToList();
        Assert.Equal(expected, Shown(p.soundWindow, GameSettings.All.Where(x => x is OnOff or Choice)));
        Assert.Equal(new[] { ("SoundSwitch", "SOUND"), ("MusicSwitch", "MUSIC") }, expected);
        Assert.Equal(GameSettings.ControlMode.steps.Select(x => x.name), new[] { p.gamePad, p.touch, p.tilt }.Select(b => b.sceneObject.name));
    }

    public static TheoryData<string, string?, bool> Declared() => new()
    {
        // setting, its key in the store, on in a store that has never held it
        { "SoundSwitch", "sound", true },
        { "MusicSwitch", "music", true },
        { "CameraRollSwitch", "ROTATE_CAMERA", false },
        { "AssistSwitch", "ASSIST", false },
        { "FullScreenSwitch", "FULL_SCREEN", false },
        { "VsyncSwitch", "VSYNC", true },
        { "ReducedMotionSwitch", "REDUCED_MOTION", false },
        { "HighContrastSwitch", "HIGH_CONTRAST", false },
        { "GhostSwitch", "GHOSTS", true },
    };

    [Theory]
    [MemberData(nameof(Declared))]
    public void Each_switch_keeps_its_saved_key_and_its_default(string name, string? key, bool onByDefault)
    {
        var setting = Assert.IsType<OnOff>(Assert.Single(GameSettings.All, s => s.name == name));
        Assert.Equal(key, setting.key);
        Assert.Equal(onByDefault, setting.byDefault);
    }

    [Fact]
    public void Names_are_declared_once()
    {
        var names = GameSettings.All.Select(s => s.name).Concat(GameSettings.All.OfType<Steps>().SelectMany(s => s.steps.Select(x => x.name))).ToList();
        Assert.Equal(names.Distinct().Count(), names.Count);
    }

    public static TheoryData<string, int, bool> StoredValues() => new()
    {
        // The values a saved game may hold read as they always have: some switches take any
        // number but 0 as on, the others only 1.
        { "AssistSwitch", 2, true },
        { "GhostSwitch", 2, true },
        { "GhostSwitch", 0, false },
        { "ReducedMotionSwitch", 2, false },
        { "HighContrastSwitch", 1, true },
        { "CameraRollSwitch", 2, false },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void Stored_values_read_as_before_and_a_switch_writes_one_or_zero(string name, int stored, bool on)
    {
        using var world = new TestWorld();
        var setting = (OnOff)GameSettings.All.Single(s => s.name == name);
        Prefs.SetInt(setting.key!, stored);
        Assert.Equal(on, setting.on);
        if (name == "CameraRollSwitch") return; // written through the scene's transition, tested with the menu
        setting.Flip();
        Assert.Equal(on ? 0 : 1, Prefs.GetInt(setting.key!, -1));
    }
}
