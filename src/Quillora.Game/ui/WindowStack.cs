namespace Quillora.Game.Ui;

/// <summary>
/// The window stack a gamepad-driven screen owns (main menu, level select, shop, run pause): the
/// windows open, the widgets to go back to, and how many are counted open. The screen hands it
/// the sounds and the background it keeps under its own names, and what cancel does with no
/// window open; its flavour (<see cref="WindowStack"/>) says how it behaves.
/// </summary>
/// <example>
/// <code>
/// public class ShopManager : WindowScreen
/// {
///     public ShopManager() => Own(new(WindowStack.Shop, () => source, () => open, () => close, () => background, BackToMenu));
/// }
/// </code>
/// The screen's frame calls <c>windows.FrameStep()</c>.
/// </example>
public sealed class ScreenWindows
{
    public readonly WindowStack flavour;
    public readonly List<SceneObject> activeWindow = new();
    public readonly List<SceneObject> buttonToBack = new();
    public int windowsOpen;
    readonly Func<AudioSource?> source;
    readonly Func<AudioClip?> openClip, closeClip;
    readonly Func<SceneObject?> background;
    readonly Action? backAction;

    /// <param name="backAction">What cancel does with no window open; the run has none.</param>
    public ScreenWindows(WindowStack flavour, Func<AudioSource?> source, Func<AudioClip?> openClip, Func<AudioClip?> closeClip,
        Func<SceneObject?>? background = null, Action? backAction = null)
    {
        this.flavour = flavour;
        this.source = source;
        this.openClip = openClip;
        this.closeClip = closeClip;
        this.background = background ?? (static () => null);
        this.backAction = backAction;
    }

    public AudioSource? Source => source();
    public AudioClip? OpenClip => openClip();
    public AudioClip? CloseClip => closeClip();
    public SceneObject? Background => background();
    public void BackAction() => backAction?.Invoke();

    public void OpenWindow(SceneObject window) => flavour.OpenWindow(this, window);
    public void AddButton(SceneObject button) => flavour.AddButton(this, button);
    public void CloseActual() => flavour.CloseActual(this);
    public void closeWindow(SceneObject? window) => flavour.closeWindow(this, window);
    /// <inheritdoc cref="WindowStack.FrameStep"/>
    public bool FrameStep() => flavour.FrameStep(this);
}

/// <summary>Implemented by a screen that owns a window stack, so the closing report finds it.</summary>
public interface IOwnsWindows
{
    ScreenWindows windows { get; }
}

/// <summary>
/// A screen that owns a window stack, under the names its screen has always had for it: the
/// screen makes its <see cref="ScreenWindows"/> when it is made and hands it to <see cref="Own"/>.
/// </summary>
public abstract class WindowScreen : Behaviour, IOwnsWindows
{
    public ScreenWindows windows { get; private set; } = null!;

    protected void Own(ScreenWindows stack) => windows = stack;

    public List<SceneObject> activeWindow => windows.activeWindow;
    public List<SceneObject> buttonToBack => windows.buttonToBack;
    public int windowsOpen { get => windows.windowsOpen; set => windows.windowsOpen = value; }

    public void OpenWindow(SceneObject window) => windows.OpenWindow(window);
    public void AddButton(SceneObject button) => windows.AddButton(button);
    public void CloseActual() => windows.CloseActual();
    public void closeWindow(SceneObject window) => windows.closeWindow(window);
}

/// <summary>Which cursor components of a window the stack tells when it opens.</summary>
public enum WindowCursors
{
    SelectGamepadCursorOnly,
    /// <summary>SelectGamepadCursor, else HelperInputs, else SeeControlHelper.</summary>
    AnyOfThree,
}

/// <summary>What cancel does when no window is open.</summary>
public enum NoWindowCancel
{
    /// <summary>Nothing (the run's pause toggle handles it).</summary>
    None,
    /// <summary>The owner's back action, even during a button capture.</summary>
    BackAction,
    /// <summary>The owner's back action, except during a button capture.</summary>
    BackActionUnlessChanging,
}

/// <summary>One flavour of the window stack. The operations act on a screen's own <see cref="ScreenWindows"/>.</summary>
public sealed class WindowStack
{
    public static readonly WindowStack MainMenu = new(true, WindowCursors.AnyOfThree, true, true, NoWindowCancel.BackActionUnlessChanging);
    public static readonly WindowStack LevelSelect = new(false, WindowCursors.SelectGamepadCursorOnly, true, true, NoWindowCancel.BackAction);
    public static readonly WindowStack Shop = new(false, WindowCursors.SelectGamepadCursorOnly, true, true, NoWindowCancel.BackAction);
    public static readonly WindowStack Run = new(false, WindowCursors.SelectGamepadCursorOnly, false, false, NoWindowCancel.None);

    /// <summary>Until the disclaimer is accepted the stack is inert.</summary>
    public readonly bool disclaimerGate;
    public readonly WindowCursors cursors;
    public readonly bool showsBackground;
    /// <summary>The frame step empties both lists whenever no window is counted open.</summary>
    public readonly bool emptiesWhenClosed;
    public readonly NoWindowCancel noWindowCancel;

    public WindowStack(bool disclaimerGate, WindowCursors cursors, bool showsBackground, bool emptiesWhenClosed, NoWindowCancel noWindowCancel)
    {
        this.disclaimerGate = disclaimerGate;
        this.cursors = cursors;
        this.showsBackground = showsBackground;
        this.emptiesWhenClosed = emptiesWhenClosed;
        this.noWindowCancel = noWindowCancel;
    }

    bool Inert => disclaimerGate && !Game_Manager.instance.disclaimer;

    public void OpenWindow(ScreenWindows owner, SceneObject window)
    {
        if (Inert) return;
        owner.windowsOpen++;
        owner.activeWindow.Add(window);
        // Shown by the next top-only pass, so the cursor component moves once the window is visible.
        NotifyCursor(window);
        owner.Source?.PlayOneShot(owner.OpenClip);
    }

    void NotifyCursor(SceneObject? window)
    {
        if (window == null) return;
        var fixedTarget = window.GetComponent<SelectGamepadCursor>();
        if (fixedTarget != null) { fixedTarget.ChangeCursor(); return; }
        if (cursors != WindowCursors.AnyOfThree) return;
        var mode = window.GetComponent<HelperInputs>();
        if (mode != null) { mode.change = true; return; }
        window.GetComponent<SeeControlHelper>()?.ChangeCursor();
    }

    public void AddButton(ScreenWindows owner, SceneObject button) => owner.buttonToBack.Add(button);

    public void closeWindow(ScreenWindows owner, SceneObject? window)
    {
        // Closing a window that was never opened must not leave the count below zero, or the
        // screen's back action would never run again.
        if (owner.windowsOpen > 0) owner.windowsOpen--;
        window?.SetActive(false);
        if (Inert) return;
        var windows = owner.activeWindow;
        if (window != null) windows.Remove(window);
        if (windows.Count > 0) ShowTopOnly(windows);
        var back = owner.buttonToBack;
        if (back.Count == 0) return;
        var button = back[back.Count - 1];
        UiSelection.Select(button, true);
        back.RemoveAt(back.Count - 1);
        owner.Source?.PlayOneShot(owner.CloseClip);
    }

    public void CloseActual(ScreenWindows owner)
    {
        var windows = owner.activeWindow;
        if (windows.Count == 0) return;
        closeWindow(owner, windows[windows.Count - 1]);
    }

    /// <summary>
    /// The owner's window step. Runs the owner's back action when cancel went down with no window
    /// open, and returns true when it did.
    /// </summary>
    public bool FrameStep(ScreenWindows owner)
    {
        if (Inert) return false;
        var mapping = Input_Manager.instance;
        // The share sheet and a full-screen ad take the key that closes them; a key being bound takes Escape.
        bool cancel = !ShareSheet.holdsInput && !AdNetwork.current.holdsInput && !KeyCapture.waiting && Actions.BackDown();
        bool backAction = false;
        if (owner.windowsOpen != 0)
        {
            if (showsBackground) owner.Background?.SetActive(true);
            if (cancel && !mapping.isChanging) CloseActual(owner);
        }
        else
        {
            if (showsBackground) owner.Background?.SetActive(false);
            if (emptiesWhenClosed)
            {
                owner.activeWindow.Clear();
                owner.buttonToBack.Clear();
            }
            backAction = cancel && noWindowCancel switch
            {
                NoWindowCancel.BackAction => true,
                NoWindowCancel.BackActionUnlessChanging => !mapping.isChanging,
                _ => false,
            };
            // Before the top-only pass: a window the action opens shows in this frame.
            if (backAction) owner.BackAction();
        }
        if (owner.activeWindow.Count > 0) ShowTopOnly(owner.activeWindow);
        return backAction;
    }

    /// <summary>Only the last window of the list is shown.</summary>
    public static void ShowTopOnly(List<SceneObject> windows)
    {
        int top = windows.Count - 1;
        for (int i = 0; i <= top; i++) windows[i]?.SetActive(i == top);
    }
}
