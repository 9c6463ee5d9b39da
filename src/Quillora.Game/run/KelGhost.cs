using System.Numerics;

namespace Quillora.Game.Run;

/// <summary>
/// The ghost of the level's best run: records this run's roll against distance, keeps it when
/// the run is won above the level's best score, and draws the kept one as a see-through copy of
/// the vehicle at the distance the player has reached. Reads the run's state and objects; changes
/// nothing of the run.
/// </summary>
public sealed class KelGhost : Behaviour
{
    public RunState? run;
    public RunRig? rig;
    /// <summary>Where the copy rides: placed like the carrier's start point, rolled like the carrier.</summary>
    public SceneObject? rider;
    /// <summary>How see-through the copy is, and the pale hue it takes so it never passes for the player.</summary>
    public float alpha = 0.3f;
    public Color tint = new(0.7f, 0.9f, 1f);
    public float tintAmount = 0.6f;

    /// <summary>This run's recording. Survives the reload of a continued run, which goes on with it.</summary>
    static KelGhostTrack recording => recordingNow.Value;
    static readonly PerEngine<KelGhostTrack> recordingNow = new(static () => new KelGhostTrack());
    KelGhostTrack? best;
    SceneObject? copy, bubble;
    Transform? carrier, vehicle;
    int levelRecordBest;
    bool on, decided, showing, daily;
    string? fileScene;

    /// <summary>The file name part of the daily ghost, and the name its track carries for a day.</summary>
    public const string DailyFile = "Daily";
    public static string DailyScene(int day) => "Daily" + DailyTube.DateText(day).Replace("-", "", StringComparison.Ordinal);

    public static KelGhost? instance { get => slot.Value; set => slot.Value = value; }
    static readonly PerEngine<KelGhost?> slot = new();

    /// <summary>The ghost rides along unless the player switched it off in the settings.</summary>
    public static bool SwitchedOn => GameSettings.Ghost.on;

    /// <summary>Samples recorded so far in this run (a continued run counts its first part too).</summary>
    public int samples => recording.count;
    /// <summary>The kept ghost was drawn at some point of this run.</summary>
    public bool shown { get; private set; }
    /// <summary>This run's recording became the level's ghost.</summary>
    public bool kept { get; private set; }
    /// <summary>The ghost's pose at the player's distance, last drawn.</summary>
    public float shownAngle { get; private set; }

    /// <summary>The ghost of a run scene, to spawn after its controller: it follows where the controller has just moved the carrier.</summary>
    public static SceneObject Make(KelGameController run)
    {
        var ghost = new SceneObject("Ghost");
        var rider = new SceneObject("GhostRider");
        rider.transform.SetParent(ghost.transform, false);
        ghost.Add(new KelGhost { run = run.state, rig = run.rig, rider = rider });
        return ghost;
    }

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        if (run == null || rig == null) return;
        var gm = Game_Manager.instance;
        int level = gm.dificult;
        string scene = Scenes.activeName;
        levelRecordBest = level >= 0 && level < gm.levels.Count ? gm.levels[level].score : int.MaxValue;
        var ticket = RunTicket.Current;
        // A friend's tube is not the player's own: no ghost rides it, and none is kept from it.
        if (ticket?.kind == RunKind.Challenge) return;
        if (ticket?.kind == RunKind.Daily)
        {
            // The daily ghost is today's best run; one file holds it, and yesterday's counts as none.
            daily = true;
            scene = DailyScene(ticket.day);
            level = 0;
            fileScene = DailyFile;
            levelRecordBest = RecordsFile.Current.DailyOn(ticket.day).best;
        }
        on = SwitchedOn;

        carrier = rig.playerController?.transform;
        vehicle = rig.playerObject?.transform;

        // A continued run carries its distance: the recording goes on from there.
        bool continued = run.savedDistance > 0f && recording.scene == scene && recording.level == level;
        if (continued) recording.KeepUpTo(run.savedDistance);
        else recording.Begin(scene, level);

        var stored = new KelGhostTrack();
        if (KelGhostFiles.Load(scene, level, stored, fileScene)) best = stored;
        if (best != null && on && rider != null) BuildCopy();
        Show(false);
    }

    protected override void OnFrame()
    {
        if (run == null || carrier == null) return;
        float at = run.savedDistance + carrier.position.Z;

        if (!run.startCountDown && !run.win && !run.isGameOver) Record(at);

        if (run.win && !run.winOnces && !decided)
        {
            decided = true;
            if (run.finalScore > levelRecordBest) Keep();
        }
        // The daily tube has no finish: its best run is kept when it crashes.
        else if (daily && run.isGameOver && !run.loseOnces && !decided)
        {
            decided = true;
            if (run.finalScore > levelRecordBest) Keep();
        }

        Draw(at);
    }

    void Record(float at)
    {
        while (at >= recording.nextMark && !recording.full)
        {
            float lean = vehicle != null ? vehicle.localEulerAngles.Z : 0f;
            recording.Add(carrier!.eulerAngles.Z, lean, run!.SecondsOf(PowerUps.Shield) > 0f);
        }
    }

    void Keep()
    {
        recording.score = run!.finalScore;
        kept = KelGhostFiles.Save(recording, fileScene);
    }

    void Draw(float at)
    {
        float angle = 0f, lean = 0f;
        bool shield = false;
        bool visible = copy != null && !run!.win && !run.isGameOver && best!.At(at, out angle, out lean, out shield);
        if (visible != showing) Show(visible);
        if (!visible) return;
        shown = true;
        shownAngle = angle;
        transform.position = new Vector3(0f, 0f, carrier!.position.Z);
        transform.localRotation = MathX.Euler(0f, 0f, angle);
        copy!.transform.localRotation = MathX.Euler(0f, 0f, lean);
        if (bubble != null && bubble.active != shield) bubble.SetActive(shield);
    }

    void Show(bool visible)
    {
        showing = visible;
        if (rider != null && rider.active != visible) rider.SetActive(visible);
    }

    /// <summary>A see-through copy of the player's vehicle: its shapes only, nothing that acts.</summary>
    void BuildCopy()
    {
        var model = rig!.activeVehicle;
        if (model == null) return;
        var start = carrier?.Find("StartPosition");
        if (start != null) rider!.transform.localPosition = start.localPosition;
        copy = CopyShapes(model.transform, null);
        copy.transform.SetParent(rider!.transform, false);
        copy.transform.localPosition = Vector3.Zero;
        copy.transform.localScale = Vector3.One;
        World.Spawn(copy);
    }

    SceneObject CopyShapes(Transform from, Transform? parent)
    {
        var o = new SceneObject("Ghost " + from.name);
        if (parent != null) o.transform.SetParent(parent, false);
        o.transform.localPosition = from.localPosition;
        o.transform.localRotation = from.localRotation;
        o.transform.localScale = from.localScale;
        var shape = from.sceneObject.GetComponent<MeshRenderer>();
        if (shape?.mesh != null)
        {
            var m = shape.material.Copy();
            m.transparent = true;
            var c = m.color;
            float k = tintAmount;
            m.color = new Color(c.r + (tint.r - c.r) * k, c.g + (tint.g - c.g) * k, c.b + (tint.b - c.b) * k, c.a * alpha);
            m.emission = new Color(tint.r * 0.3f, tint.g * 0.3f, tint.b * 0.3f);
            o.Add(new MeshRenderer(shape.mesh, m));
        }
        if (from.name == "ShieldBubble") bubble = o;
        if (!from.sceneObject.active) o.SetActive(false);
        for (int i = 0; i < from.childCount; i++) CopyShapes(from.GetChild(i), o.transform);
        return o;
    }

    /// <summary>The ghost's fields in the closing report of a simulation.</summary>
    public static void AddReport()
    {
        ReportFields.Add("ghost", list =>
        {
            var ghost = instance;
            if (!Alive.Is(ghost)) return;
            list.Add(new("ghostSamples", ghost!.samples));
            list.Add(new("ghostShown", ghost.shown));
        });
    }
}
