namespace Quillora.Game.Ui;

/// <summary>
/// The more-games panel: one button per entry, cloned from a template and chained for the
/// gamepad below the panel's exit button; the scroll bar eases to the top when the panel opens
/// and follows the cursor while the stick moves.
/// </summary>
public class CreateMoreGamesElements : Behaviour
{
    /// <summary>One entry of the list.</summary>
    public class MoreGames_Buttons
    {
        public string url = "";
        public Sprite? gameImage;
        /// <summary>Written on the entry's button beside its picture.</summary>
        public string title = "";
    }

    public MoreGames_Buttons[] elements = Array.Empty<MoreGames_Buttons>();
    public SceneObject ButtonTemplate = null!;
    public List<Button> buttonPool = new();
    public SceneObject GridLayOut = null!;
    public Scrollbar scrollbar = null!;
    public Button exitButton = null!;
    public float smoothFollow = 10f;
    public bool open = true;
    /// <summary>The view the scroll bar moves; when set, the card followed always ends wholly inside it.</summary>
    public ScrollView? view;
    /// <summary>Told each address an entry tried to open and whether it opened.</summary>
    public Action<string, bool>? opened;

    protected override void OnStart()
    {
        for (int i = 0; i < elements.Length; i++)
        {
            var entry = elements[i];
            var clone = World.Instantiate(ButtonTemplate, transform.position, transform.rotation, GridLayOut.transform);
            var button = clone.GetComponentInChildren<Button>(true);
            if (button == null) continue;
            var loader = button.GetComponent<KelLoadLevel>();
            if (loader != null)
            {
                loader.urlName = entry.url;
                loader.urlOpened = (url, ok) => opened?.Invoke(url, ok);
                // Each clone opens its own address: a listener copied from the template would call the template's.
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(loader.LoadURL);
            }
            var image = button.GetComponent<Image>();
            if (image != null) image.sprite = entry.gameImage;
            var caption = button.sceneObject.transform.Find("Title")?.sceneObject.GetComponent<Text>();
            if (caption != null) caption.text = entry.title;
            buttonPool.Add(button);
        }

        int n = buttonPool.Count;
        for (int i = 0; i < n; i++)
        {
            var nav = buttonPool[i].navigation;
            nav.mode = NavigationMode.Explicit;
            nav.selectOnUp = i == 0 ? exitButton : buttonPool[i - 1];
            // The last entry (the only one, too) keeps the template's own down link.
            if (i < n - 1) nav.selectOnDown = buttonPool[i + 1];
            buttonPool[i].navigation = nav;
        }
        if (n == 0) return;

        var exitNav = exitButton.navigation;
        exitNav.selectOnDown = buttonPool[0];
        exitButton.navigation = exitNav;
        UiSelection.Select(buttonPool[0].sceneObject, true);
        scrollbar.value = 1f;
    }

    protected override void OnEnabled() => open = true;

    protected override void OnFrame()
    {
        float rate = MathX.Clamp01(Clock.dt * smoothFollow);
        if (open)
        {
            if (buttonPool.Count > 0) UiSelection.Select(buttonPool[0].sceneObject, true);
            if (scrollbar.value >= 1f) open = false;
            else
            {
                scrollbar.value = MathX.Lerp(scrollbar.value, 1f, rate);
                return;
            }
        }

        if (Input.GetAxisRaw(EventSystem.HorizontalAxis) == 0f && Input.GetAxisRaw(EventSystem.VerticalAxis) == 0f) return;
        var selected = EventSystem.selected;
        if (selected == null) return;
        int count = buttonPool.Count;
        for (int i = 0; i < count; i++)
        {
            if (buttonPool[i].sceneObject != selected) continue;
            scrollbar.value = MathX.Lerp(scrollbar.value, TargetFor(i, count), rate);
            KeepInView(buttonPool[i]);
            return;
        }
    }

    /// <summary>
    /// The ease toward the card's share of the list can leave it half out of the view (a tap moves
    /// the bar only a little), so the bar then goes the least further way that shows it whole.
    /// </summary>
    void KeepInView(Button card)
    {
        var rect = card.GetComponent<UiRect>();
        if (view == null || rect == null || !view.isActiveAndEnabled) return;
        view.verticalNormalizedPosition = scrollbar.value;
        view.ScrollTo(rect);
        scrollbar.value = view.verticalNormalizedPosition;
    }

    /// <summary>Where the scroll bar eases to with entry i of n selected: the first at 1, the last at 0; one entry stays at 1.</summary>
    public static float TargetFor(int i, int n) => n <= 1 ? 1f : (float)(n - 1 - i) / (n - 1);
}
