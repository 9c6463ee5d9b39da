using System.Collections;
using System.Numerics;

namespace Quillora.Game.Ui;

/// <summary>
/// The main menu's controller: control mode, steering sensitivity, the gamepad button
/// configuration, the first-start disclaimer, the exit question and its window stack.
/// Settings go straight into the game state and are not saved.
/// </summary>
public class MenuTools : WindowScreen
{
    public static MenuTools instance { get => slot.Value!; set => slot.Value = value; }
    static readonly PerEngine<MenuTools?> slot = new();

    public SceneObject? exitWindow;
    public SceneObject? restartGamepadPosition;
    public SceneObject? GamepadConfigure;
    public Button? soft, normal, hard;
    public Sprite? SelectedColor, normalColor;
    public SceneObject? alreadyInUseCanvas;

    public AudioClip? open, close;
    public AudioSource? source;
    public SceneObject? background;

    // Declared by the menu's scene; nothing acts on them.
    public SceneObject? inputs, canvasHolder;
    public Color buttonColor;
    public bool activate, firstTime;
    public Vector3 initINputsPos;

    /// <summary>Seconds of scaled time between a remap button and the start of its capture.</summary>
    public const float CaptureDelay = 0.5f;

    public MenuTools() => Own(new(WindowStack.MainMenu, () => source, () => open, () => close, () => background, AskToLeave));

    /// <summary>Cancel with no window open: the exit question.</summary>
    void AskToLeave()
    {
        if (exitWindow == null) return;
        OpenWindow(exitWindow);
        if (restartGamepadPosition != null) AddButton(restartGamepadPosition);
    }

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => exitWindow?.SetActive(false);

    protected override void OnFrame()
    {
        var gm = Game_Manager.instance;
        GamepadConfigure?.SetActive(gm.GamepadCanvas);
        PaintSensibility();
        windows.FrameStep();
    }

    /// <summary>The button of the current step shows the selected picture, the other two the plain one.</summary>
    void PaintSensibility()
    {
        var steps = GameSettings.Sensitivity.steps;
        Paint(soft, steps[0].chosen());
        Paint(normal, steps[1].chosen());
        Paint(hard, steps[2].chosen());
    }

    void Paint(Button? button, bool chosen)
    {
        if (button?.targetGraphic is Image image) image.sprite = chosen ? SelectedColor : normalColor;
    }

    // ---- settings ----

    // The same three patterns as the game state's own mode operations.
    public void GamePad() => Game_Manager.instance.SelectGamePad();
    public void Touch() => Game_Manager.instance.SelectTouch();
    public void Tilt() => Game_Manager.instance.SelectTilt();

    public void Sensibility(float s) => Game_Manager.instance.sensibility = s;

    /// <summary>Starts a capture of mapping slot i (1 accept, 2 cancel, 3 steer right, 4 steer left) after a short wait.</summary>
    public void SelectInput(int i) => StartRoutine(StartCapture(i));

    IEnumerator StartCapture(int i)
    {
        yield return new WaitSeconds(CaptureDelay);
        Input_Manager.instance.index = i;
        // A second remap started meanwhile is dropped: only the first slot is set.
        StopAllRoutines();
    }

    /// <summary>The window on top is the button prompt (the one a capture closes).</summary>
    public bool PromptOnTop()
    {
        if (activeWindow.Count == 0) return false;
        var top = activeWindow[activeWindow.Count - 1];
        return top != null && top.GetComponentInChildren<MappingText>(true) != null;
    }

    // ---- disclaimer, home widget, leaving ----

    public void AceptDisclaimer()
    {
        var gm = Game_Manager.instance;
        gm.disclaimer = true;
        gm.disclaimerObject?.SetActive(false);
        UiSelection.Select(EventSystem.firstSelected, true);
    }

    public void CancelDisclaimer() => Application.Quit();

    public void ExitGame() => ADManager.instance.Dislpay_OnClose();

    public void CloseMenu() => UiSelection.Select(restartGamepadPosition, true);

    public void RestartGamePadPosition() => UiSelection.Select(restartGamepadPosition, false);
}
