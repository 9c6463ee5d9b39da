using System.Globalization;
using System.Numerics;

namespace Kelvane;

/// <summary>
/// The stage chooser: one stage at a time with its best score and star bar; next and previous
/// (or the stick held on them) step round the list; start loads the stage's run scene once the
/// player's stars over all stages reach its requirement.
/// </summary>
public class KelStageSelector : Behaviour
{
    public const string NextStageName = "ButtonNextStage";
    public const string PrevStageName = "ButtonPrevStage";

    public Text? highScoreText;
    public int currentStage = 0;
    public string stageStoreKey = SaveKeys.DefaultStage;
    public List<Stage> stages = new();
    public Button buttonNextStage = null!, buttonPrevStage = null!, buttonStartGame = null!;
    public Text? starTextObject;
    public string startText = "";
    public int scoreForStar = 100;
    public int maximumStars = 3;
    public int totalStars = 0;
    public UiRect? starBar;
    public Vector2 starBarSize;
    public int index = 0;
    public GamePadButton_Manager gpManager = null!;
    private bool canSwap = false;
    private int swapIndex = 0;
    private int maxSwapIndex = 20;
    /// <summary>Shown when a closed stage is started: it says how many stars are still missing. Optional.</summary>
    public SceneObject? lockedWindow;
    public Text? lockedText;
    SceneObject? lockedFrom;

    protected override void OnStart()
    {
        if (starTextObject != null) starTextObject.text = startText;
        buttonNextStage.onClick.AddListener(() => ChangeStage(1));
        buttonPrevStage.onClick.AddListener(() => ChangeStage(-1));
        buttonStartGame.onClick.AddListener(StartGame);
        // The full size must be taken before ChangeStage shrinks the bar, since every redraw
        // scales from it.
        if (starBar != null) starBarSize = starBar.sizeDelta;
        for (index = 0; index < stages.Count; index++)
        {
            var stage = stages[index];
            stage.highscore = Prefs.GetFloat(SaveKeys.HighScore(stage.sceneName), 0f);
            totalStars += StarsOf(stage);
        }
        // With nothing saved, the field's own value stands. A saved 7 in a list of 3 stages is
        // past the end, so ChangeStage(0) wraps it to 0.
        currentStage = Prefs.GetInt(stageStoreKey, currentStage);
        ChangeStage(0);
    }

    /// <summary>
    /// One star per <see cref="scoreForStar"/> points, at most <see cref="maximumStars"/>. A
    /// threshold or a maximum of 0 earns nothing rather than dividing by zero.
    /// </summary>
    public int StarsOf(Stage stage)
    {
        if (scoreForStar <= 0 || maximumStars <= 0) return 0;
        float stars = MathF.Floor(stage.highscore / scoreForStar);
        // At 100 points a star and 3 stars at most, 250 gives 2, 900 gives 9 cut to 3, and a
        // negative score gives 0.
        return (int)Math.Clamp(stars, 0f, maximumStars);
    }

    public void ChangeStage(int changeValue)
    {
        // Without stages there is nothing to show or start.
        if (stages.Count == 0)
        {
            buttonStartGame.interactable = false;
            if (starBar != null) starBar.sizeDelta = new Vector2(0f, starBarSize.Y);
            return;
        }
        currentStage += changeValue;
        // With 3 stages, 2 + 1 wraps to 0 and 0 - 1 wraps to 2; a change of 0 only redraws.
        if (currentStage > stages.Count - 1) currentStage = 0;
        else if (currentStage < 0) currentStage = stages.Count - 1;
        Prefs.SetInt(stageStoreKey, currentStage);

        var stage = stages[currentStage];
        if (starBar != null)
        {
            // A bar 90 wide with a maximum of 3 gives 30 a star, so 2 stars show 60.
            float width = maximumStars > 0 ? starBarSize.X / maximumStars * StarsOf(stage) : 0f;
            starBar.sizeDelta = new Vector2(width, starBarSize.Y);
        }
        if (highScoreText != null) highScoreText.text = stage.highscore.ToString(CultureInfo.InvariantCulture);

        if (totalStars < stage.starsToUnlock)
        {
            buttonStartGame.interactable = false;
            if (starTextObject != null)
                starTextObject.text = "GET " + (stage.starsToUnlock - totalStars).ToString(CultureInfo.InvariantCulture) + " STARS";
        }
        else
        {
            buttonStartGame.interactable = true;
            if (starTextObject != null) starTextObject.text = stage.stageName;
        }
    }

    /// <summary>Loads the current stage's run; a closed stage stays closed whatever clicked the button.</summary>
    public void StartGame()
    {
        if (stages.Count == 0) return;
        var stage = stages[Math.Clamp(currentStage, 0, stages.Count - 1)];
        if (stage.starsToUnlock > totalStars)
        {
            OpenLocked(stage);
            return;
        }
        if (stage.highscore > -1f) Scenes.Load(stage.sceneName);
    }

    /// <summary>The locked window's line: how many stars open the stage, and where they come from.</summary>
    public static string LockedLine(int missing, string stageName) =>
        (missing == 1 ? "1 more star opens " : missing.ToString(CultureInfo.InvariantCulture) + " more stars open ") + stageName + ".";

    void OpenLocked(Stage stage)
    {
        if (lockedWindow == null || lockedWindow.active) return;
        if (lockedText != null) lockedText.text = LockedLine(stage.starsToUnlock - totalStars, stage.stageName);
        lockedFrom = EventSystem.selected;
        lockedWindow.SetActive(true);
        lockedWindow.GetComponent<SelectGamepadCursor>()?.ChangeCursor();
    }

    public void CloseLocked()
    {
        if (lockedWindow == null || !lockedWindow.active) return;
        lockedWindow.SetActive(false);
        if (Alive.Is(lockedFrom) && lockedFrom!.activeInHierarchy) EventSystem.SetSelected(lockedFrom);
    }

    protected override void OnFrame()
    {
        // Back in every control mode, as on every other screen; with the locked window up it closes that first.
        bool cancel = Actions.BackDown();
        if (lockedWindow != null && lockedWindow.active)
        {
            if (cancel) CloseLocked();
            return;
        }
        if (cancel) LevelChanger.FadeOrLoad(SceneNames.KelMenu);

        var selected = EventSystem.selected;
        if (selected == null) return;
        float axis = Input.GetAxis(EventSystem.HorizontalAxis);
        if (selected.name == NextStageName)
        {
            Count();
            if (axis < 0.5f) return;
        }
        else if (selected.name == PrevStageName)
        {
            Count();
            if (axis > -0.5f) return;
        }
        else
        {
            swapIndex = 0;
            canSwap = false;
            return;
        }
        if (!canSwap) return;
        selected.GetComponent<Button>()?.onClick.Invoke();
        gpManager.source!.clip = gpManager.sound;
        gpManager.source.Play();
        swapIndex = 0;
        canSwap = false;
    }

    void Count()
    {
        if (swapIndex >= maxSwapIndex) return;
        swapIndex++;
        if (swapIndex >= maxSwapIndex) canSwap = true;
    }
}
