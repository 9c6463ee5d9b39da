namespace Quillora.Game.Ui;

// The window stack shared by every gamepad-driven screen (main menu, level select, shop, run pause).
//
// How an owner uses it:
//   1. Keep the public fields under their own names, e.g.
//        public List<SceneObject> activeWindow = new();
//        public int windowsOpen;
//        public List<SceneObject> buttonToBack = new();
//        public AudioClip? open, close;          // LevelManager: openSound, close
//        public AudioSource? source;
//        public SceneObject? background;         // not in KelGameController
//   2. Implement IWindowOwner explicitly, each member pointing at one of those fields:
//        List<SceneObject> IWindowOwner.activeWindow => activeWindow;
//        List<SceneObject> IWindowOwner.buttonToBack => buttonToBack;
//        ref int IWindowOwner.windowsOpen => ref windowsOpen;
//        SceneObject? IWindowOwner.background => background;   // run: => null
//        AudioSource? IWindowOwner.source => source;
//        AudioClip? IWindowOwner.openClip => open;             // LevelManager: => openSound
//        AudioClip? IWindowOwner.closeClip => close;
//   3. The four operations are one-line delegations to the owner's preset
//      (WindowStack.MainMenu, .LevelSelect, .Shop or .Run):
//        public void OpenWindow(SceneObject window) => WindowStack.Run.OpenWindow(this, window);
//        public void AddButton(SceneObject button) => WindowStack.Run.AddButton(this, button);
//        public void CloseActual() => WindowStack.Run.CloseActual(this);
//        public void closeWindow(SceneObject window) => WindowStack.Run.closeWindow(this, window);
//   4. Give the stack the owner's back action for cancel with no window open (main menu:
//      OpenWindow(exitWindow); AddButton(restartGamepadPosition); level select: fade to "ShopScene";
//      shop: BackToMenu()):
//        void IWindowOwner.BackAction() => BackToMenu();
//      The step runs it before its top-only pass, so an exit question opened by cancel shows in
//      the same frame. Don't act on FrameStep's result as well, or the action runs twice.
//   5. Call the window step where the owner's frame runs it:
//        WindowStack.Shop.FrameStep(this);
//      The run's preset never runs a back action; KelGameController calls
//      WindowStack.Run.FrameStep(this) only while paused (after its pause toggle).
//
// The presets hold no state: everything lives in the owner's fields, so a cloned owner keeps its own.

/// <summary>What a screen controller hands the window stack: its own fields.</summary>
public interface IWindowOwner
{
    List<SceneObject> activeWindow { get; }
    List<SceneObject> buttonToBack { get; }
    ref int windowsOpen { get; }
    SceneObject? background { get; }
    AudioSource? source { get; }
    AudioClip? openClip { get; }
    AudioClip? closeClip { get; }
    /// <summary>What cancel does with no window open; the run has none.</summary>
    void BackAction() { }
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

/// <summary>One owner's flavour of the window stack. The operations act on the owner's fields.</summary>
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

    public void OpenWindow(IWindowOwner owner, SceneObject window)
    {
        if (Inert) return;
        owner.windowsOpen++;
        owner.activeWindow.Add(window);
        // Shown by the next top-only pass, so the cursor component moves once the window is visible.
        NotifyCursor(window);
        owner.source?.PlayOneShot(owner.openClip);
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

    public void AddButton(IWindowOwner owner, SceneObject button) => owner.buttonToBack.Add(button);

    public void closeWindow(IWindowOwner owner, SceneObject? window)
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
        owner.source?.PlayOneShot(owner.closeClip);
    }

    public void CloseActual(IWindowOwner owner)
    {
        var windows = owner.activeWindow;
        if (windows.Count == 0) return;
        closeWindow(owner, windows[windows.Count - 1]);
    }

    /// <summary>
    /// The owner's window step. Runs the owner's back action when cancel went down with no window
    /// open, and returns true when it did.
    /// </summary>
    public bool FrameStep(IWindowOwner owner)
    {
        if (Inert) return false;
        var mapping = Input_Manager.instance;
        // The share sheet and a full-screen ad take the key that closes them.
        bool cancel = !ShareSheet.holdsInput && !AdNetwork.current.holdsInput && (Input.GetKeyDown(mapping.CancelButton) || Input.GetKeyDown(KeyCode.Escape));
        bool backAction = false;
        if (owner.windowsOpen != 0)
        {
            if (showsBackground) owner.background?.SetActive(true);
            if (cancel && !mapping.isChanging) CloseActual(owner);
        }
        else
        {
            if (showsBackground) owner.background?.SetActive(false);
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
