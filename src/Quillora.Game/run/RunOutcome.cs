using System.Collections;
using System.Numerics;

namespace Quillora.Game.Run;

/// <summary>
/// How a run ends: the win booked once with its stars, the loss with its game-over screen and the
/// offer to continue after a video, the continued run's countdown, and the ways out of the run.
/// </summary>
public sealed class RunOutcome
{
    /// <summary>Every placed section counts as one possible gold, less these.</summary>
    public const int SectionsNotCounted = 27;
    /// <summary>Shares of the possible gold that earn three and two stars.</summary>
    public const float ThreeStarShare = 0.85f, TwoStarShare = 0.5f;

    public string mainMenuLevelName = "DV_StartMenu";
    /// <summary>Input button that restarts from the game-over screen.</summary>
    public string confirmButton = Actions.SubmitButton;
    /// <summary>Input button that toggles the pause, and leaves a finished run.</summary>
    public string pauseButton = Actions.PauseButton;

    readonly Behaviour host;
    readonly RunState run;
    readonly RunRig rig;
    readonly RunDisplay display;
    readonly RunCues cues;
    readonly RunSteering steering;
    bool startAgainStarted;

    public RunOutcome(Behaviour host, RunState run, RunRig rig, RunDisplay display, RunCues cues, RunSteering steering)
    {
        this.host = host;
        this.run = run;
        this.rig = rig;
        this.display = display;
        this.cues = cues;
        this.steering = steering;
    }

    /// <summary>The totals of this attempt with what a continue carried, and the win once the finish is reached.</summary>
    public void Totals()
    {
        run.finalGold = MathX.AddClamped(run.gold, run.savedGold);
        run.totalDistance = run.savedDistance + run.distance;
        if (run.totalDistance >= run.distToEnd) run.win = true;
        run.finalScore = run.score + run.distance;
    }

    bool LeavePressed() =>
        Input.GetButtonDown(pauseButton) || Actions.Down(GameAction.PadCancel) || Input.GetKeyDown(Actions.Back) || Actions.Down(GameAction.Cancel);

    public void WonStep()
    {
        steering.StopSpeedLines();
        Clock.timeScale = 1f;
        display.ShowWinScreen(run);

        // The share sheet and a full-screen ad take the key that closes them.
        if (LeavePressed() && run.canPause && !ShareSheet.holdsInput && !AdNetwork.current.holdsInput) MainMenu();

        if (!run.winOnces) return;
        cues.source.Stop();
        cues.source.PlayOneShot(cues.winSound);

        run.posiblesCoins = run.amountOfSections - SectionsNotCounted;
        run.totalPisiblesCoins = run.savedPosiblescoins + run.amountOfSections - SectionsNotCounted;

        // The gold is already in the purse: every pickup put it there.
        var gm = Game_Manager.instance;
        // A run apart from the levels books a record of its own, never in the level's.
        var record = run.keepsProgress ? gm.levels[gm.dificult] : new Game_Manager.LevelsInGame();
        record.isPassed = 1;

        float possible = run.totalPisiblesCoins;
        float collected = run.finalGold;
        float threeStars = possible * ThreeStarShare;
        float twoStars = possible * TwoStarShare;
        if (threeStars <= collected) run.starAmount = 3;
        else if (collected >= twoStars) run.starAmount = 2;
        else run.starAmount = 1;

        if (run.finalScore > record.score) record.score = MathX.RoundToInt(run.finalScore);
        if (record.stars < run.starAmount) record.stars = run.starAmount;

        display.ShowStars(run.starAmount);

        // There is no level after the last one to go on to.
        if (gm.dificult + 1 >= gm.levels.Count) display.HideNextLevel();

        run.winOnces = false;
        gm.Save();
    }

    public IEnumerator GameOver(float delay)
    {
        run.canPause = false;
        run.isGameOver = true;
        yield return new WaitSeconds(delay);

        run.countDownBool = true;
        if (run.isPaused) run.isPaused = false;
        if (display.ShowGameOverScreen())
        {
            if (run.score > run.highScore && run.keepsProgress)
            {
                run.highScore = run.score;
                run.newBest = true;
                Prefs.SetFloat(SaveKeys.HighScore(Scenes.activeName), run.highScore);
            }
            cues.PlayCue(cues.soundGameOver);
        }
        yield return new WaitSeconds(3f);

        display.SelectRestart(alsoTheButton: true);
    }

    public void LostStep(float dt)
    {
        if (run.loseOnces) run.canPause = false;
        steering.StopSpeedLines();
        run.isPaused = false;
        display.HidePause();

        if (display.gameOverShown)
        {
            var gm = Game_Manager.instance;
            int total;
            if (run.finalBounty < 1) total = gm.money;
            else
            {
                run.finalBounty = (int)MathX.Lerp(run.finalBounty, run.gold, dt);
                total = run.finalBounty < 1 ? gm.money : run.finalBounty + run.initTotalGold;
            }
            display.ShowLostGold(total, run.finalBounty);
            if (run.loseOnces)
            {
                // The gold is already in the purse: every pickup put it there.
                cues.source.PlayOneShot(cues.lose);
                run.loseOnces = false;
            }
        }

        // A full-screen ad takes the keys that close it; while the offer runs, accept belongs to
        // its watch-video button, so a gamepad player can take the offer.
        if (AdNetwork.current.holdsInput) return;
        bool offerShown = run.countDownBool && run._countDown > 0f;
        // Back during the offer declines it at once: the game-over buttons come up, and the
        // same press does not also leave.
        if (offerShown && LeavePressed())
        {
            DeclineOffer();
            return;
        }
        // A selected button answers the same press with its own action (MENU must not restart),
        // and a selected RESTART must not restart twice.
        if (!offerShown && Input.GetButtonDown(confirmButton) && !display.GameOverButtonSelected()) Restart();
        if (LeavePressed()) MainMenu();
    }

    void DeclineOffer()
    {
        run._countDown = 0f;
        OfferCountdown(0f);
        display.SelectRestart(alsoTheButton: false);
    }

    /// <summary>The offer to continue counts down; once it has run out, the run may be left.</summary>
    public void OfferCountdown(float dt)
    {
        run._countDown -= dt;
        if (!(run._countDown > 0f)) run.canPause = true;
        display.ShowOffer(run);
    }

    /// <summary>A continued run counts down before it moves; one routine ends the whole countdown.</summary>
    public void ContinueCountdown(float dt)
    {
        run.countDownReward -= dt;
        display.ShowContinueCountdown(run);
        if (!startAgainStarted)
        {
            startAgainStarted = true;
            host.StartRoutine(StartAgain());
        }
    }

    public IEnumerator StartAgain()
    {
        yield return new WaitSeconds(3f);
        run.startCountDown = false;
        cues.soundSource?.GetComponent<AudioSource>()?.PlayOneShot(cues.soundLevelUp);
    }

    public void Continue()
    {
        if (rig.playerController == null) return;
        rig.playerController.transform.Translate(new Vector3(0f, 0f, -0.8f * run.currentGap), false);
        rig.playerObject?.SetActive(true);
        run.isGameOver = false;
        run.time = 0f;
        display.ShowPlayAgain();
        if (rig.playerObject != null) rig.player?.Live();
    }

    public void Restart()
    {
        ADManager.instance.Display_InterstititalAD();
        Scenes.Load(Scenes.activeName);
    }

    public void NextLevel()
    {
        var gm = Game_Manager.instance;
        if (gm.dificult + 1 >= gm.levels.Count)
        {
            // The last level was won: there is no record to play next.
            ADManager.instance.Display_InterstititalAD();
            Clock.timeScale = 1f;
            Scenes.Load(mainMenuLevelName);
            return;
        }
        gm.dificult += 1;
        ADManager.instance.Display_InterstititalAD();
        Scenes.Load(Scenes.activeName);
    }

    public void MainMenu()
    {
        if (!run.canPause) return;
        Clock.timeScale = 1f;
        Scenes.Load(mainMenuLevelName);
    }

    public void RequestReward() => ADManager.instance.Display_Reward_Video();

    public void RewardContinue()
    {
        ContinueFromPositionSave();
        Scenes.Load(Scenes.activeName);
    }

    public void ContinueFromPositionSave()
    {
        var gm = Game_Manager.instance;
        gm.continueFromPos = true;
        gm.saveDistance = run.totalDistance;
        gm.saveSpeed = run.targetSpeed;
        gm.saveCoins = run.finalGold;
        gm.savedPosiblesCoins = run.totalPisiblesCoins;
        if (run.tubeSeeded) RunTicket.KeepForContinue(run.tubeSeed, run.tubeSectionsBefore + run.amountOfSections);
    }

    public void ContinueFromPositionLoad()
    {
        var gm = Game_Manager.instance;
        run.savedDistance = gm.saveDistance;
        run.savedTargetSpeed = gm.saveSpeed;
        run.savedGold = gm.saveCoins;
        run.savedPosiblescoins = gm.savedPosiblesCoins;
        gm.continueFromPos = false;
        run.startCountDown = true;
    }
}
