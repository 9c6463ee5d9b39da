namespace Quillora.Game.Run;

/// <summary>A power-up's row on the display: its time bar and its warning light, the dark off light over the lit one.</summary>
public sealed class PowerUpMeter
{
    public Image? bar;
    public Image? onLight;
    public Image? offLight;
}

/// <summary>
/// The in-run display's widgets and what they show of the <see cref="RunState"/>. The screens'
/// builders hand their widgets in here; the run's parts say when to show what.
/// </summary>
public sealed class RunDisplay
{
    public SceneObject botonIzquierdo = null!;
    public SceneObject botonDerecho = null!;
    public SceneObject? scoreText;
    public SceneObject? distanceText;
    public SceneObject? gameCanvas;
    public SceneObject? progressCanvas;
    public SceneObject? pauseCanvas;
    public SceneObject? winCanvas;
    public SceneObject? gameOverCanvas;
    public SceneObject? levelUpCanvas;
    public Text totalGold = null!;
    public Text actualGold = null!;
    public SceneObject shieldImage = null!;
    public Text levelText = null!;
    public Text gameOverLevelText = null!;
    public Text winLevelText = null!;
    public Image finishBar = null!;
    public Image gameOverProgressBar = null!;
    public Text goldAmount = null!;
    public List<Image> stars = new();
    public ScreenshotShare share = null!;
    public Text ScoreWin = null!;
    public Image goldFillAmount = null!;
    public Text countDownRewardText = null!;
    public Text _score = null!;
    public SceneObject normalButtons = null!;
    public SceneObject rewardCanvas = null!;
    public SceneObject restartButton = null!;
    public Text countDown = null!;
    public SceneObject? restartGamepadPosition;
    /// <summary>The win screen's next-level button; hidden when the won level is the last one.</summary>
    public SceneObject? nextLevelButton;

    // Each kind's meter, side by side.
    readonly List<PowerUp> meterKinds = new();
    readonly List<PowerUpMeter> meters = new();

    // Label texts are rebuilt only when the number they show changes.
    readonly NumberText scoreLabel = new();
    readonly NumberText levelLabel = new("LEVEL ");
    /// <summary>Stands in for the level's number where the run has none of its own (the tube of the day).</summary>
    public string? levelCaption;
    readonly NumberText goldLabel = new();
    readonly NumberText offerLabel = new();
    readonly NumberText continueLabel = new();
    readonly NumberText distanceLabel = new();
    readonly NumberText pickupScoreLabel = new();
    readonly NumberText winScoreLabel = new();
    readonly NumberText totalGoldLabel = new();
    readonly NumberText actualGoldLabel = new();
    readonly NumberText shareText = new(ScreenshotShare.TextBefore, ScreenshotShare.TextAfter);

    /// <summary>The meter of a kind of power-up, made empty the first time it is asked for.</summary>
    public PowerUpMeter Meter(PowerUp kind)
    {
        for (int i = 0; i < meterKinds.Count; i++)
            if (ReferenceEquals(meterKinds[i], kind)) return meters[i];
        var meter = new PowerUpMeter();
        meterKinds.Add(kind);
        meters.Add(meter);
        return meter;
    }

    /// <summary>The progress bars, the gold ring, the score, the power-up bars and the level labels, every frame.</summary>
    public void ShowFrame(RunState run, int levelNumber)
    {
        float progress = run.totalDistance / run.distToEnd;
        finishBar.fillAmount = progress;
        gameOverProgressBar.fillAmount = progress;
        goldFillAmount.fillAmount = (float)run.gold % 5f / 5f;
        _score.text = scoreLabel.Of(MathX.RoundToInt(run.finalScore));
        var kinds = run.kinds;
        for (int i = 0; i < kinds.Length; i++)
        {
            var bar = Meter(kinds[i]).bar;
            if (bar != null) bar.fillAmount = run.powerUpSeconds[i] / kinds[i].meterFull;
        }
        string level = levelCaption ?? levelLabel.Of(levelNumber);
        levelText.text = level;
        gameOverLevelText.text = level;
        if (!run.win) winLevelText.text = level;
    }

    public void ShowGold(RunState run) => goldAmount.text = goldLabel.Of(run.finalGold);

    public void ShowShareText(int levelNumber) => share.textToShare = shareText.Of(levelNumber);

    public void ShowDistance(RunState run)
    {
        if (distanceText != null) distanceText.GetComponent<Text>()!.text = distanceLabel.Of(MathX.CeilToInt(run.distance));
    }

    public void ShowPickupScore(RunState run)
    {
        if (scoreText != null) scoreText.GetComponent<Text>()!.text = pickupScoreLabel.Of(MathX.CeilToInt(run.scoreCount));
    }

    public void ShowLevelUpBar(RunState run, int scoreToLevelUp)
    {
        if (progressCanvas != null) progressCanvas.GetComponent<Image>()!.fillAmount = (float)run.levelUpCount / scoreToLevelUp;
    }

    /// <summary>The win screen with the final score, in place of the in-play display.</summary>
    public void ShowWinScreen(RunState run)
    {
        ScoreWin.text = winScoreLabel.Of(MathX.RoundToInt(run.finalScore));
        gameCanvas?.SetActive(false);
        winCanvas?.SetActive(true);
    }

    public void ShowStars(int earned)
    {
        for (int i = 0; i < earned && i < stars.Count; i++) stars[i].sceneObject.SetActive(true);
    }

    public void HideNextLevel() => nextLevelButton?.SetActive(false);

    /// <summary>The game-over screen in place of the pause and the in-play display; false when the scene has none.</summary>
    public bool ShowGameOverScreen()
    {
        pauseCanvas?.SetActive(false);
        gameCanvas?.SetActive(false);
        if (gameOverCanvas == null) return false;
        gameOverCanvas.SetActive(true);
        return true;
    }

    public bool gameOverShown => gameOverCanvas != null && gameOverCanvas.active;

    public void HidePause() => pauseCanvas?.SetActive(false);

    /// <summary>A continued run: the in-play display back in place of the game-over screen.</summary>
    public void ShowPlayAgain()
    {
        gameCanvas?.SetActive(true);
        gameOverCanvas?.SetActive(false);
    }

    /// <summary>The cursor on the game-over screen's restart button; the button told to select itself too, if asked.</summary>
    public void SelectRestart(bool alsoTheButton)
    {
        EventSystem.SetSelected(restartButton);
        if (alsoTheButton) restartButton.GetComponent<Button>()?.Select();
    }

    /// <summary>A button of the game-over screen holds the cursor: it answers accept with its own action.</summary>
    public bool GameOverButtonSelected()
    {
        var selected = EventSystem.selected;
        return selected != null && gameOverCanvas != null && selected.transform.IsChildOf(gameOverCanvas.transform);
    }

    /// <summary>The game-over screen's purse and this run's gold.</summary>
    public void ShowLostGold(int total, int collected)
    {
        totalGold.text = totalGoldLabel.Of(total);
        actualGold.text = actualGoldLabel.Of(collected);
    }

    /// <summary>The offer to continue while it counts; the regular buttons once it has run out.</summary>
    public void ShowOffer(RunState run)
    {
        countDown.text = offerLabel.Of(MathX.RoundToInt(run._countDown));
        bool offered = run._countDown > 0f;
        rewardCanvas.SetActive(offered);
        normalButtons.SetActive(!offered);
    }

    public void ShowContinueCountdown(RunState run)
    {
        countDownRewardText.sceneObject.SetActive(true);
        countDownRewardText.text = continueLabel.Of(MathX.RoundToInt(run.countDownReward));
    }

    public void HideContinueCountdown() => countDownRewardText.sceneObject.SetActive(false);

    /// <summary>The 3-2-1 before a paused run moves again, on the continue countdown's label.</summary>
    public void ShowResumeCountdown(RunState run)
    {
        countDownRewardText.sceneObject.SetActive(true);
        countDownRewardText.text = continueLabel.Of(MathX.CeilToInt(run.resumeIn));
    }

    /// <summary>The pause screen in place of the in-play display, or back.</summary>
    public void ShowPause(bool paused)
    {
        pauseCanvas?.SetActive(paused);
        gameCanvas?.SetActive(!paused);
    }

    public void ShowSteerButtons(bool shown)
    {
        botonDerecho.SetActive(shown);
        botonIzquierdo.SetActive(shown);
    }

    /// <summary>The warning light of a power-up that is not up shows.</summary>
    public void RestLight(PowerUp kind) => Meter(kind).offLight?.sceneObject.SetActive(true);

    /// <summary>The warning light of a power-up blinks as its table says for the time left.</summary>
    public void BlinkLight(PowerUp kind, float secondsLeft) =>
        KelPlayer.ApplyLight(Meter(kind).offLight?.sceneObject, kind.Light(secondsLeft));
}
