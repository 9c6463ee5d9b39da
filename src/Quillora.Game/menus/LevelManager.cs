namespace Quillora.Game.Menus;

/// <summary>
/// The level select: a grid of level buttons cloned from one template, linked for the gamepad,
/// with the cursor starting on the furthest open level and the scroll bar following its row.
/// </summary>
public class LevelManager : WindowScreen
{
    public int amountOfLevels;
    public SceneObject LevelTemplate = null!;
    public SceneObject LevelHolder = null!;
    public List<Level> levels = new();
    public Scrollbar scrollbar = null!;
    public Button exitButton = null!;
    public SceneObject? background;
    public float smoothFollow = 10f;
    public int columns = 5;
    public bool open = true;
    public Button? exit;
    public static LevelManager? instance { get => slot.Value; set => slot.Value = value; }
    static readonly PerEngine<LevelManager?> slot = new();
    public SceneObject lockedWindow = null!;
    public AudioSource source = null!;
    public AudioClip? openSound, close;
    public int index = 0;
    public int startCursor = 0;
    public float t = 0f;

    SceneObject? followed;
    bool chasing;

    /// <summary>Where an open level's back key goes.</summary>
    public const string BackScene = SceneNames.ShopScene;

    public LevelManager() => Own(new(WindowStack.LevelSelect, () => source, () => openSound, () => close, () => background,
        static () => LevelChanger.FadeOrLoad(BackScene)));

    protected override void OnCreate()
    {
        instance = this;
        amountOfLevels = Game_Manager.instance.amountOfLevels;
    }

    protected override void OnStart()
    {
        BuildGrid();
        LinkNavigation();
    }

    void BuildGrid()
    {
        levels = new List<Level>(amountOfLevels);
        for (int i = 0; i < amountOfLevels; i++)
        {
            var clone = World.Instantiate(LevelTemplate, transform.position, System.Numerics.Quaternion.Identity, LevelHolder.transform);
            var level = clone.GetComponent<Level>()!;
            level.index = i;
            levels.Add(level);
            // Named by number, so the cursor's report says which level it is on.
            clone.name = "Level" + (i + 1);
            ButtonOf(i).sceneObject.name = "Level" + (i + 1) + "Button";
        }
    }

    // The button of each level, found once after the grid is built.
    readonly List<Button> buttons = new();

    /// <summary>The button inside level button i.</summary>
    public Button ButtonOf(int i)
    {
        while (buttons.Count < levels.Count) buttons.Add(levels[buttons.Count].sceneObject.GetComponentInChildren<Button>(true)!);
        return buttons[i];
    }

    void LinkNavigation()
    {
        int n = levels.Count;
        int records = Game_Manager.instance.levels.Count;
        for (int i = 0; i < n; i++)
        {
            var button = ButtonOf(i);
            var nav = button.navigation;
            nav.mode = NavigationMode.Explicit;
            if (i >= columns) nav.selectOnUp = ButtonOf(i - columns);
            if (i + columns <= records - 1 && i + columns < n) nav.selectOnDown = ButtonOf(i + columns);
            if ((i + 1) % columns != 0 && i + 1 < n) nav.selectOnRight = ButtonOf(i + 1);
            if (i % columns != 0) nav.selectOnLeft = ButtonOf(i - 1);
            button.navigation = nav;
        }
        if (n == 0) return;
        var exitNav = exitButton.navigation;
        exitNav.mode = NavigationMode.Explicit;
        exitNav.selectOnDown = ButtonOf(Math.Min(columns, n) - 1);
        exitButton.navigation = exitNav;
    }

    protected override void OnFrame()
    {
        Clock.timeScale = 1f;
        int n = levels.Count;

        if (open)
        {
            for (int i = 0; i < n; i++)
                if (levels[i].isUnlocked && i >= startCursor) startCursor = i;
            if (n > 0)
            {
                var start = ButtonOf(startCursor);
                EventSystem.firstSelected = start.sceneObject;
                start.Select();
            }
            t += 1f;
            if (t >= 10f) open = false;
            else ScrollToward(startCursor);
        }

        windows.FrameStep();

        // The view follows a newly selected level until the whole button is in sight, however
        // short the press that moved the cursor; after that it stays where the player scrolls it.
        bool moving = Input.GetAxisRaw(EventSystem.HorizontalAxis) != 0f || Input.GetAxisRaw(EventSystem.VerticalAxis) != 0f || open;
        var selected = EventSystem.selected;
        if (selected != followed) { followed = selected; chasing = true; }
        var button = selected?.GetComponent<Button>();
        if (button != null)
            for (int i = 0; i < n; i++)
            {
                if (button != ButtonOf(i)) continue;
                if (chasing && !moving && UiLayout.SelectedWhollyVisible) chasing = false;
                if (moving || chasing) ScrollToward(i);
            }

        var records = Game_Manager.instance.levels;
        for (int i = 0; i < n; i++)
        {
            if (i == 0) levels[0].isUnlocked = true;
            if (i + 1 != amountOfLevels && i + 1 < n && i < records.Count && records[i].isPassed == 1) levels[i + 1].isUnlocked = true;
        }
    }

    /// <summary>The scroll bar's value for the row of button k: 1 at the top row, 0 at the last.</summary>
    public float ScrollTarget(int k)
    {
        int last = (levels.Count - 1) / columns;
        // A single row has nowhere to scroll: it stays at the top.
        if (last <= 0) return 1f;
        int row = k / columns;
        return (last - row) / (float)last;
    }

    void ScrollToward(int k) => scrollbar.value = MathX.Lerp(scrollbar.value, ScrollTarget(k), Clock.dt * smoothFollow);
}
