using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.Windows;

/// <summary>A screen controller that owns a window stack of a chosen flavour.</summary>
sealed class StackOwner : Behaviour, IOwnsWindows
{
    public WindowStack preset = WindowStack.Shop;
    public SceneObject? background;
    public AudioSource? source;
    public AudioClip? open, close;
    public int backActions;
    /// <summary>Frames whose window step reported that it ran the back action.</summary>
    public int reportedBackActions;
    /// <summary>Opened with its widget by the back action, as the main menu's exit question is.</summary>
    public SceneObject? exitWindow, exitButton;

    // Made on first use: the flavour is chosen after construction.
    ScreenWindows? made;
    public ScreenWindows windows => made ??= new(preset, () => source, () => open, () => close, () => background, BackAction);
    public List<SceneObject> activeWindow => windows.activeWindow;
    public List<SceneObject> buttonToBack => windows.buttonToBack;
    public int windowsOpen => windows.windowsOpen;

    public void OpenWindow(SceneObject window) => windows.OpenWindow(window);
    public void AddButton(SceneObject button) => windows.AddButton(button);
    public void CloseActual() => windows.CloseActual();
    public void closeWindow(SceneObject window) => windows.closeWindow(window);

    void BackAction()
    {
        backActions++;
        if (exitWindow == null) return;
        OpenWindow(exitWindow);
        AddButton(exitButton!);
    }

    protected override void OnFrame()
    {
        if (windows.FrameStep()) reportedBackActions++;
    }
}

/// <summary>Remembers every one-shot a source plays.</summary>
sealed class SoundLog : IAudioSink
{
    public readonly List<string> played = new();
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    /// <summary>
    /// Keeps the clip's name and drops the volume. Play and Stop record nothing, so the log holds
    /// one-shots in playing order.
    /// </summary>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => played.Add(clip.name);
}

/// <summary>
/// A menu-like scene: the game state, the button mapping (cancel = gamepad button 1, accept = 0),
/// one stack owner with a background, and windows and buttons to open them with.
/// </summary>
sealed class WindowScene : IDisposable
{
    public readonly TestWorld world = new();
    public readonly SoundLog sounds = new();
    public StackOwner owner = null!;
    public SceneObject background = null!;
    public readonly List<SceneObject> windows = new();
    public readonly List<SceneObject> buttons = new();
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the sink that was in
    /// place before the log replaces it.
    /// </summary>
    readonly IAudioSink? sinkBefore = AudioBus.sink;

    public static readonly AudioClip OpenClip = new("open", new float[441]);
    public static readonly AudioClip CloseClip = new("close", new float[441]);

    public WindowScene(WindowStack preset, bool disclaimerAccepted = true, Action<WindowScene>? extra = null)
    {
        AudioBus.sink = sounds;
        world.Boot("Menu", () =>
        {
            var state = new SceneObject("Game state");
            state.Add(new Game_Manager());
            World.Spawn(state);
            var mapping = new SceneObject("Mapping");
            mapping.Add(new Input_Manager().WithDefaultMapping());
            World.Spawn(mapping);

            background = new SceneObject("Background");
            // Starts hidden, so a test that finds it active knows the stack showed it.
            background.SetActive(false);
            World.Spawn(background);

            var ownerObj = new SceneObject("Controller");
            var source = ownerObj.Add(new AudioSource());
            owner = ownerObj.Add(new StackOwner { preset = preset, background = background, source = source, open = OpenClip, close = CloseClip });
            World.Spawn(ownerObj);

            for (int i = 0; i < 3; i++)
            {
                var w = new SceneObject("Window " + (i + 1));
                w.SetActive(false);
                World.Spawn(w);
                windows.Add(w);
                var b = new SceneObject("Button " + (i + 1));
                b.Add(new UiRect());
                b.Add(new Button());
                World.Spawn(b);
                buttons.Add(b);
            }
            // Runs inside the boot callback, after the owner, windows and buttons exist and before
            // the first frame, so components added here are present from that frame on.
            extra?.Invoke(this);
        });
        world.Step();
        Game_Manager.instance.disclaimer = disclaimerAccepted;
    }

    /// <summary>
    /// Counts from 1 to match the object names: W(1) is windows[0], "Window 1". Valid values are 1
    /// to 3.
    /// </summary>
    public SceneObject W(int i) => windows[i - 1];
    public SceneObject B(int i) => buttons[i - 1];

    /// <summary>Opens window i the way the game's code paths do: one widget pushed per window.</summary>
    public void Open(int i)
    {
        owner.OpenWindow(W(i));
        owner.AddButton(B(i));
    }

    /// <summary>
    /// Pressing also advances the world, so tests check the outcome straight after this call
    /// without a step of their own.
    /// </summary>
    public void Cancel() => world.Press(KeyCode.JoystickButton1);

    public bool[] Shown() => windows.Select(w => w.active).ToArray();

    public void Dispose()
    {
        AudioBus.sink = sinkBefore;
        world.Dispose();
    }
}
