using System.Collections;

namespace Quillora.Game.Platform.Advertising;

/// <summary>
/// The simulated network's main-thread pump: counts loads in real time, runs the shown ad and its
/// overlay, and takes the close input. Lives on its own object that survives scene loads.
/// </summary>
public sealed class AdNetworkRunner : Behaviour
{
    public SimulatedAdNetwork network = null!;
    AdOverlay? overlay;
    SimAd? drawn;
    SceneObject? selectionBefore;
    bool restoreSelection;

    protected override void OnCreate()
    {
        overlay = new AdOverlay(transform);
        World.Spawn(overlay.root);
        overlay.closeButton.onClick.AddListener(CloseClicked);
    }

    protected override void OnStart()
    {
        StartRoutine(FreezeAtEndOfFrame());
    }

    protected override void OnFrame()
    {
        network.Tick(Clock.unscaledDt);
        if (overlay == null) return;
        var ad = network.showing;
        if (ad != drawn) Present(ad);
        if (ad == null) return;
        overlay.Animate(network, Clock.unscaledDt);
        // The cursor stays on the ad's own buttons (the close is hidden until it is offered), so
        // neither the engine's submit nor a gamepad manager clicks the game's widgets under the
        // ad. It starts on the button that keeps a reward still to come: the offer has just told
        // the player to press accept.
        var close = overlay.closeButton.sceneObject;
        var keep = overlay.keepButton.sceneObject;
        var current = EventSystem.selected;
        if (current != close && current != keep)
        {
            // Whatever the game selects meanwhile is what it gets back afterwards.
            if (current != null) selectionBefore = current;
            EventSystem.SetSelected(overlay.defaultButton.sceneObject);
        }
        // The press that opened the ad (Enter on WATCH VIDEO) must not close it in the same frame.
        if (network.closeAvailable && !network.shownThisFrame && (BackPressed() || (EventSystem.selected == close && AcceptPressed()))) CloseClicked();
    }

    void Present(SimAd? ad)
    {
        drawn = ad;
        if (ad != null)
        {
            selectionBefore = EventSystem.selected;
            overlay!.Begin(ad.kind, network.isTestApp || AdIds.IsTestPublisher(ad.unitId));
            return;
        }
        overlay!.End();
        // The game gets its cursor back after this frame, so the key that closed the ad clicks nothing else.
        restoreSelection = true;
    }

    void RestoreSelection()
    {
        restoreSelection = false;
        var before = selectionBefore;
        selectionBefore = null;
        EventSystem.SetSelected(Alive.Is(before) ? before : null);
    }

    static bool AcceptPressed()
    {
        return Input.GetButtonDown(Actions.MenuSubmitButton) || Actions.Down(GameAction.PadAccept);
    }

    /// <summary>Escape, or the mapped cancel: the player's way out, once the ad lets them go.</summary>
    static bool BackPressed()
    {
        if (Actions.KeyBackDown()) return true;
        var mapping = Input_Manager.instance;
        return Alive.Is(mapping) && !mapping.isChanging && Actions.Down(GameAction.PadCancel);
    }

    void CloseClicked()
    {
        if (!network.Close()) return;
        Present(null);
    }

    IEnumerator FreezeAtEndOfFrame()
    {
        while (true)
        {
            yield return WaitEndOfFrame.Instance;
            network.EndOfFrame();
            if (restoreSelection && drawn == null) RestoreSelection();
        }
    }
}
