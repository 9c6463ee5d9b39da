namespace Quillora.Game.Run;

/// <summary>Gold and score from pickups, the shown score catching up, and the level-ups every so many points.</summary>
public sealed class RunScoring
{
    public int scoreToLevelUp = 500;
    /// <summary>Target-speed step per level-up.</summary>
    public float speedIncrease = 3f;

    readonly RunState run;
    readonly RunRig rig;
    readonly RunDisplay display;
    readonly RunCues cues;
    readonly TrackBuilder track;

    public RunScoring(RunState run, RunRig rig, RunDisplay display, RunCues cues, TrackBuilder track)
    {
        this.run = run;
        this.rig = rig;
        this.display = display;
        this.cues = cues;
        this.track = track;
    }

    public void ChangeScore(int changeValue)
    {
        run.score += changeValue;
        // A purse at the limit stays full: a wrapped one would be saved negative.
        run.gold = MathX.AddClamped(run.gold, 1);
        Game_Manager.instance.money = MathX.AddClamped(Game_Manager.instance.money, 1);
        run.levelUpCount = MathX.AddClamped(run.levelUpCount, changeValue);
        UpdateScore();
    }

    public void UpdateScore()
    {
        display.ShowPickupScore(run);
        if (run.levelUpCount >= scoreToLevelUp)
        {
            run.levelUpCount -= scoreToLevelUp;
            LevelUp();
        }
        display.ShowLevelUpBar(run, scoreToLevelUp);
    }

    /// <summary>The shown score closes a tenth of the gap a frame at 60 fps.</summary>
    public void CatchUp(float dt)
    {
        if (!(run.score > run.scoreCount)) return;
        run.scoreCount = MathX.Lerp(run.scoreCount, run.score, dt * 10f);
        UpdateScore();
    }

    public void SetScoreMultiplier(int setValue) => run.scoreMultiplier = setValue;

    public void LevelUp()
    {
        run.currentLevel += 1;
        UpdateLevel();
        LevelUpEffect();
    }

    public void UpdateLevel()
    {
        run.targetSpeed += speedIncrease;
        track.UpdateGap();
    }

    public void LevelUpEffect()
    {
        var banner = display.levelUpCanvas;
        if (banner != null)
        {
            banner.GetComponent<Animation>()?.Play();
            if (rig.playerObject != null) rig.playerObject.GetComponentInChildren<Animator>(true)?.SetTrigger("SpeedUp");
        }
        if (!run.startCountDown) cues.PlayCue(cues.soundLevelUp);
    }
}
