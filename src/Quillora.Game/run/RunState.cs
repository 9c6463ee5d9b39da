namespace Quillora.Game.Run;

/// <summary>
/// What a run is, as plain data: how far and fast it goes, what it has scored and picked up, the
/// power-ups' time left, the vehicle's life and how the run ends. The run's parts write it, its
/// screens and followers (the ghost, the autopilot, the report) only read it.
/// </summary>
public sealed class RunState
{
    // ---- motion ----
    public float moveSpeed;
    public float targetSpeed = 5f;
    /// <summary>Steering, -1 (left) to 1 (right).</summary>
    public float rotateDirection;
    /// <summary>The carrier's z, taken each playing frame.</summary>
    public float distance;
    public float distToEnd = 1200f;
    /// <summary>Distance carried over from a continued attempt plus <see cref="distance"/>.</summary>
    public float totalDistance;

    // ---- track ----
    /// <summary>z at which the next section goes.</summary>
    public float sectionPosition = 20f;
    public float currentGap;
    public int amountOfSections;
    /// <summary>The tube is built from this seed and stage; without it the shared source draws.</summary>
    public bool tubeSeeded;
    public uint tubeSeed;
    public int tubeStage;
    /// <summary>Sections a continued run's first part placed: its tube goes on from there.</summary>
    public int tubeSectionsBefore;

    // ---- score ----
    public float score;
    /// <summary>The score shown, catching up with <see cref="score"/>.</summary>
    public float scoreCount;
    public float highScore;
    /// <summary>This loss raised the stored best.</summary>
    public bool newBest;
    public float scoreMultiplier = 1f;
    public int levelUpCount;
    /// <summary>Level-ups reached in this run.</summary>
    public int currentLevel;
    /// <summary>Pickup score plus this scene's distance.</summary>
    public float finalScore;

    // ---- pickups ----
    public int gold;
    /// <summary>This scene's gold plus gold carried over.</summary>
    public int finalGold;
    /// <summary>Gold the game-over screen counts up.</summary>
    public int finalBounty;
    public int initTotalGold;
    public int posiblesCoins;
    public int totalPisiblesCoins;

    // ---- carried over from the attempt a video continued ----
    public float savedDistance;
    public float savedTargetSpeed;
    public int savedGold;
    public int savedPosiblescoins;

    // ---- the vehicle ----
    /// <summary>The kinds of power-up this run knows, in the order the vehicle steps them.</summary>
    public IReadOnlyList<PowerUp> powerUps => kinds;
    /// <summary>The same kinds, for the frame's loops.</summary>
    public PowerUp[] kinds { get; private set; } = PowerUps.All.ToArray();
    /// <summary>Seconds left of each power-up, by its place in <see cref="powerUps"/>.</summary>
    public float[] powerUpSeconds { get; private set; } = new float[PowerUps.All.Count];
    /// <summary>The vehicle died; further deaths are ignored until it lives again.</summary>
    public bool isDead;

    // ---- steering devices ----
    public bool usingTouchControls;
    public bool usingGamepad;
    public bool tiltControls;
    /// <summary>The gamepad (or keys) steered last.</summary>
    public bool gp = true;
    /// <summary>Touch steered last.</summary>
    public bool tc;
    /// <summary>The device the run was last steered with; until the first steer, the one the player came in with.</summary>
    public DeviceKind steeredBy;
    /// <summary>The gamepad steering the run went away; the pause screen says so until the run resumes.</summary>
    public bool controllerLost;
    /// <summary>ASSIST was on when the run began: it moves at <see cref="Assist.Pace"/> of its speed.</summary>
    public bool assisted;

    // ---- outcome ----
    /// <summary>False for the daily tube and a challenge: they touch no level record, star or stage best.</summary>
    public bool keepsProgress = true;
    public bool win;
    public bool isGameOver;
    public bool isPaused;
    /// <summary>Cancel and the main-menu action may leave the run.</summary>
    public bool canPause = true;
    /// <summary>The win, and the loss, are still to be booked.</summary>
    public bool winOnces = true, loseOnces = true;
    public int starAmount;
    /// <summary>The offer to continue after a video is counting.</summary>
    public bool countDownBool;
    public float _countDown = 3f;
    /// <summary>A continued run is counting down before it moves.</summary>
    public bool startCountDown;
    public float countDownReward = 3f;
    /// <summary>Seconds left of the 3-2-1 before a paused run moves again; 0 when none is counting.</summary>
    public float resumeIn;
    public const float ResumeSeconds = 3f;
    /// <summary>The game paused the run itself (focus lost, the steering pad pulled out): resuming counts down.</summary>
    public bool autoPaused;
    /// <summary>The run was loaded under a full-screen ad (a restart's interstitial): it counts down once the ad is gone.</summary>
    public bool afterAd;
    /// <summary>Set to 0 at creation and by a continue; nothing reads it.</summary>
    public float time;

    public float SecondsOf(PowerUp kind)
    {
        int i = IndexOf(kind);
        return i >= 0 ? powerUpSeconds[i] : 0f;
    }

    /// <summary>A kind the run does not know keeps no time.</summary>
    public void SetSeconds(PowerUp kind, float seconds)
    {
        int i = IndexOf(kind);
        if (i >= 0) powerUpSeconds[i] = seconds;
    }

    public int IndexOf(PowerUp kind)
    {
        var all = kinds;
        for (int i = 0; i < all.Length; i++)
            if (ReferenceEquals(all[i], kind)) return i;
        return -1;
    }

    /// <summary>Sets the kinds this run knows, keeping the time left of those it knew.</summary>
    public void UsePowerUps(IReadOnlyList<PowerUp> kinds)
    {
        var seconds = new float[kinds.Count];
        for (int i = 0; i < kinds.Count; i++) seconds[i] = SecondsOf(kinds[i]);
        this.kinds = kinds.ToArray();
        powerUpSeconds = seconds;
    }

    /// <summary>Takes over the vehicle's life and power-up time from another state.</summary>
    public void TakeVehicleFrom(RunState other)
    {
        isDead = other.isDead;
        for (int i = 0; i < kinds.Length; i++) powerUpSeconds[i] = other.SecondsOf(kinds[i]);
    }

    /// <summary>Neither won, lost, paused nor counting down: the run moves.</summary>
    public bool inPlay => !isPaused && !startCountDown && !(resumeIn > 0f) && !isGameOver && !win;
}
