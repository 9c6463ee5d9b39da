namespace Quillora.Game.State;

/// <summary>The windows that show settings' rows; a setting may be shown in several.</summary>
[Flags]
public enum SettingPlace
{
    None = 0,
    /// <summary>The main menu's SETTINGS window, the column under SOUND.</summary>
    Settings = 1,
    /// <summary>DISPLAY AND MOTION, the WINDOW AND PLAY column.</summary>
    DisplayWindow = 2,
    /// <summary>DISPLAY AND MOTION, the VIEW column.</summary>
    DisplayView = 4,
    /// <summary>The pause's SOUND window (rows without their lines).</summary>
    PauseSound = 8,
    /// <summary>The main menu's GAMEPAD BUTTONS window, under the four slots.</summary>
    GamepadButtons = 16,
}

/// <summary>
/// One setting the player changes: the row that shows it, the store key that keeps it (none for
/// what lasts only while the game runs) and where it is shown. Its kind says its range and who acts on it.
/// </summary>
public abstract class Setting
{
    /// <summary>The row's button, by which tests, the gallery and the cursor find it.</summary>
    public required string name;
    public required string caption;
    /// <summary>The caption in the pause, where a window of its own already says what the row is about.</summary>
    public string? pauseCaption;
    /// <summary>What the row does, in the line under it; empty for none.</summary>
    public string line = "";
    public string? key;
    public SettingPlace shown;
}

/// <summary>On or off.</summary>
public sealed class OnOff : Setting
{
    public bool byDefault;
    public required Func<bool> read;
    /// <summary>Keeps the new value and hands it to whoever acts on it.</summary>
    public required Action<bool> write;
    /// <summary>
    /// Set for a switch whose own behaviour shows it with a picture and flips it: adds that to the
    /// button, given its picture, and gives the click.
    /// </summary>
    public Func<SceneObject, Image, Action>? fitted;
    /// <summary>Says why the switch cannot act now (shown in its place, and a click leaves it as set); null when it can.</summary>
    public Func<string?>? unavailable;

    public bool on => read();
    public void Set(bool value) => write(value);
    public void Flip() => write(!read());
}

/// <summary>One of a list of values, stepped through by clicks.</summary>
public sealed class Choice : Setting
{
    /// <summary>The value as a number, asked every frame: the row's text is made again only when it changes.</summary>
    public required Func<int> valueKey;
    public required Func<int, string> valueText;
    public required Action next;
}

/// <summary>A few buttons, one of them the one chosen.</summary>
public sealed class Steps : Setting
{
    public required Step[] steps;
}

public sealed record Step(string name, string caption, Action choose, Func<bool> chosen);

/// <summary>A button that opens a window of settings of its own, beside the others.</summary>
public sealed class Opens : Setting { }

/// <summary>
/// Every setting of the game, declared once. A window shows the rows of its place in the order
/// written here, so a new setting is one declaration with its place.
/// </summary>
public static class GameSettings
{
    /// <summary>What the three sensitivity steps set: above normal, normal, below normal.</summary>
    public const float SoftStep = 1.5f, NormalStep = 1f, HardStep = 0.5f;

    static readonly List<Setting> all = new();
    /// <summary>The game state, which keeps the controls and the sound while the game runs.</summary>
    static Game_Manager State => Game_Manager.instance;
    public static IReadOnlyList<Setting> All => all;

    /// <summary>The rows shown in a place, top to bottom.</summary>
    public static List<Setting> In(SettingPlace place)
    {
        var list = new List<Setting>();
        foreach (var s in all)
            if ((s.shown & place) != 0) list.Add(s);
        return list;
    }

    static T Declare<T>(T setting) where T : Setting
    {
        all.Add(setting);
        return setting;
    }

    /// <summary>A switch kept in the store as 1 or 0; <paramref name="apply"/> acts on a new value after it is kept.</summary>
    static OnOff Stored(string name, string caption, string line, string key, bool byDefault, SettingPlace shown,
        Action<bool>? apply = null, bool anyNonZeroIsOn = false) => Declare(new OnOff
        {
            name = name, caption = caption, line = line, key = key, byDefault = byDefault, shown = shown,
            read = () =>
            {
                int v = Prefs.GetInt(key, byDefault ? 1 : 0);
                return anyNonZeroIsOn ? v != 0 : v == 1;
            },
            write = on =>
            {
                Prefs.SetInt(key, on ? 1 : 0);
                apply?.Invoke(on);
            },
        });

    // ---- controls: kept by the game state while the game runs ----

    public static readonly Steps ControlMode = Declare(new Steps
    {
        name = "ControlMode", caption = "CONTROLS",
        steps = new Step[]
        {
            new("GamePadButton", "GAMEPAD", () => State.SelectGamePad(), () => State.GamepadCanvas),
            new("TouchButton", "TOUCH", () => State.SelectTouch(), () => State.touchCanvas),
            new("TiltButton", "TILT", () => State.SelectTilt(), () => State.tiltCanvas),
        },
    });

    // Keys and a full stick already ask for full steering at NORMAL, so HIGH can add nothing there.
    public static readonly Steps Sensitivity = Declare(new Steps
    {
        name = "Sensitivity", caption = "STEERING SENSITIVITY (KEYS AND PAD)", line = "HIGH quickens a light stick; keys are full speed",
        steps = new Step[]
        {
            new("SoftButton", "HIGH", () => State.sensibility = SoftStep, () => State.sensibility > 1f),
            new("NormalButton", "NORMAL", () => State.sensibility = NormalStep,
                // Not a number compares false both ways, so it counts as normal.
                () => !(State.sensibility > 1f) && !(State.sensibility < 1f)),
            new("HardButton", "LOW", () => State.sensibility = HardStep, () => State.sensibility < 1f),
        },
    });

    // ---- sound: the game state keeps them, and writes 1 for off when it saves ----

    public static readonly OnOff Sound = Declare(new OnOff
    {
        name = "SoundSwitch", caption = "EFFECTS", pauseCaption = "SOUND", key = SaveKeys.Sound, byDefault = true,
        shown = SettingPlace.Settings | SettingPlace.PauseSound,
        read = () => !State.muteSound,
        write = on => State.muteSound = !on,
        fitted = (button, icon) => button.Add(new KelToggleSound(icon)).SetSound,
        unavailable = NoSoundDevice,
    });

    public static readonly OnOff Music = Declare(new OnOff
    {
        name = "MusicSwitch", caption = "MUSIC", key = SaveKeys.Music, byDefault = true,
        shown = SettingPlace.Settings | SettingPlace.PauseSound,
        read = () => !State.muteMusic,
        write = on => State.muteMusic = !on,
        fitted = (button, icon) => button.Add(new ButtonMusic(icon)).SetSound,
        unavailable = NoSoundDevice,
    });

    public const string NoSoundDeviceText = "no sound device";

    static string? NoSoundDevice() => AudioBus.deviceMissing ? NoSoundDeviceText : null;

    // ---- the run ----

    /// <summary>Turned through the scene's transition, as the menu always has; with none there it stays as it is.</summary>
    public static readonly OnOff CameraRoll = Declare(new OnOff
    {
        name = "CameraRollSwitch", caption = "CAMERA ROLL", line = "On: the view turns with the vehicle", key = SaveKeys.RotateCamera,
        shown = SettingPlace.Settings,
        read = () => Prefs.GetInt(SaveKeys.RotateCamera, 0) == 1,
        write = on => LevelChanger.istance?.RotateCamera(on ? 1 : 0),
    });

    public static readonly OnOff Assist = Stored("AssistSwitch", "ASSIST", "On: a slower run with wider gaps", SaveKeys.Assist, false,
        SettingPlace.Settings, anyNonZeroIsOn: true);

    // ---- keys and the pad: kept under keys of their own, apart from the game's ----

    /// <summary>The KEYBOARD window, beside GAMEPAD BUTTONS: two keys for every action.</summary>
    public static readonly Opens Keyboard = Declare(new Opens
    {
        name = "KeyboardButton", caption = "KEYBOARD", line = "Two keys for every action; Escape always backs out", key = ActionMap.KeyPrefix,
    });

    /// <summary>The marks the prompts give the pad's buttons: AUTO follows the pad's name. The value packs the choice over the faces shown.</summary>
    public static readonly Choice Faces = Declare(new Choice
    {
        name = "PadFacesButton", caption = "PAD FACES", key = ActionMap.PadFacesKey, shown = SettingPlace.GamepadButtons,
        valueKey = () => ((ActionMap.current.chosenFamily is { } f ? (int)f + 1 : 0) << 4) | (int)PadFaces.current,
        valueText = k => (k >> 4) == 0 ? "AUTO: " + PadFaces.Caption((PadFamily)(k & 15)) : PadFaces.Caption((PadFamily)((k >> 4) - 1)),
        next = () => ActionMap.current.NextFamily(),
    });

    // ---- display and motion ----

    public static readonly OnOff FullScreen = Declare(new OnOff
    {
        name = "FullScreenSwitch", caption = "FULL SCREEN", line = "{fullscreen} turns it on and off, anywhere", key = SaveKeys.FullScreen,
        shown = SettingPlace.DisplayWindow,
        read = () => Display.backend.fullScreen,
        write = DisplaySettings.SetFullScreen,
    });

    public static readonly OnOff Vsync = Declare(new OnOff
    {
        name = "VsyncSwitch", caption = "VSYNC", line = "On: frames keep pace with the screen", key = SaveKeys.Vsync, byDefault = true,
        shown = SettingPlace.DisplayWindow,
        read = () => Display.backend.vsync,
        write = DisplaySettings.SetVsync,
    });

    /// <summary>One of <see cref="DisplaySettings.Sizes"/> that fits the monitor; kept as its width and height.</summary>
    public static readonly Choice WindowSize = Declare(new Choice
    {
        name = "WindowSizeChoice", caption = "WINDOW SIZE", line = "The window when not full screen", key = SaveKeys.WindowWidth,
        shown = SettingPlace.DisplayWindow,
        valueKey = () => PackSize(Display.backend.windowSize),
        valueText = key => DisplaySettings.SizeText(UnpackSize(key)),
        next = DisplaySettings.StepWindowSize,
    });

    /// <summary>AUTO or a share of the window the 3D view is drawn at; the window reads it every frame.</summary>
    public static readonly Choice RenderScale = Declare(new Choice
    {
        name = "RenderScaleChoice", caption = "RENDER SCALE", line = "AUTO trades 3D detail for a steady pace", key = SaveKeys.RenderScale,
        shown = SettingPlace.DisplayView,
        valueKey = () => Display.backend.renderScale,
        valueText = Quillora.Platform.RenderScale.Text,
        next = DisplaySettings.StepRenderScale,
    });

    public static readonly OnOff ReducedMotion = Stored("ReducedMotionSwitch", "REDUCED MOTION", "No camera shake, no speed lines",
        SaveKeys.ReducedMotion, false, SettingPlace.DisplayView);

    public static readonly OnOff HighContrast = Stored("HighContrastSwitch", "HIGH CONTRAST", "Pale walls, bright coins and power-ups",
        SaveKeys.HighContrast, false, SettingPlace.DisplayView);

    public static readonly OnOff Ghost = Stored("GhostSwitch", "GHOST", "Your best run of the level rides along",
        SaveKeys.Ghosts, true, SettingPlace.DisplayView, anyNonZeroIsOn: true);

    /// <summary>A pause the player chose ends with 3-2-1 too; one the game made (focus lost, pad pulled) always does.</summary>
    public static readonly OnOff ResumeCountdown = Stored("ResumeCountdownSwitch", "RESUME COUNTDOWN", "On: 3-2-1 before a paused run goes on",
        SaveKeys.ResumeCountdown, false, SettingPlace.DisplayWindow);

    static int PackSize((int width, int height) s) => (s.width << 16) | (s.height & 0xFFFF);
    static (int, int) UnpackSize(int key) => (key >> 16, key & 0xFFFF);
}
