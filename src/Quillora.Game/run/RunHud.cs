using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Run;

/// <summary>The in-run display and the level-up banner.</summary>
public static class RunHud
{
    public const string LevelUpClip = "LevelUp";
    public const float LevelUpLength = 1.5f;

    /// <summary>Builds the display canvas and the banner canvas (not yet spawned) and hands their widgets to the run's display.</summary>
    public static (SceneObject hud, SceneObject banner, Button pause) Build(KelGameController controller)
    {
        var hud = CanvasRoot("GameCanvas", 0);
        controller.display.gameCanvas = hud;
        // The column is laid for two power-up meters; each kind beyond them moves the score down a row.
        float extra = MathF.Max(0, controller.state.powerUps.Count - 2) * MeterStep;

        // A soft dark band keeps the top numbers readable over the bright tube.
        var shade = TopBand("TopShade", hud, 0f, 170f);
        AddImage(shade, Textures.Gradient(Backdrop.WithAlpha(0.78f), Backdrop.WithAlpha(0f)), Color.White);
        shade.Add(new LayoutOverlay());

        // The left column (level, power-ups, score) lies outside the vehicle's path; a dim plate keeps
        // it readable while walls and mines sweep past close by.
        Picture("ColumnPlate", hud, Textures.RoundedPanel(), color: WindowBackdrop, anchor: TopLeft, position: new Vector2(10f, -24f), size: new Vector2(296f, 306f + extra))
            .sceneObject.Add(new LayoutOverlay());

        controller.display.finishBar = TopBar("FinishBar", hud, y: -8f, height: 12f, sideMargin: 24f, fill: Accent);
        // A star marks the finish at the bar's far end.
        Picture("FinishMark", hud, Textures.StarIcon(), color: Gold, anchor: TopRight, position: new Vector2(-12f, -2f), size: new Vector2(24f, 24f))
            .sceneObject.Add(new LayoutOverlay());

        BuildLevelBlock(controller, hud);
        BuildScore(controller, hud, -extra);
        var pause = BuildGoldAndPause(controller, hud);
        BuildPowerUps(controller, hud);
        BuildSteerButtons(controller, hud);
        BuildCountdown(controller, hud);
        TiltGauge.Build(controller, hud);
        SteerHint.Build(hud);

        var banner = BuildBanner(controller);
        return (hud, banner, pause);
    }

    static void BuildLevelBlock(KelGameController controller, SceneObject hud)
    {
        controller.display.levelText = Label("LevelText", hud, "LEVEL 1", fontSize: TextSize.Heading, color: Accent, anchor: TopLeft, position: new Vector2(26f, -30f), size: new Vector2(260f, 40f), alignment: TextAnchor.MiddleLeft, bold: true);
        Label("DistanceCaption", hud, "DIST", fontSize: TextSize.Hint, color: Dim, anchor: TopLeft, position: new Vector2(26f, -72f), size: new Vector2(56f, 28f), alignment: TextAnchor.MiddleLeft);
        var distance = Label("DistanceText", hud, "0", fontSize: TextSize.Heading, color: Ink, anchor: TopLeft, position: new Vector2(84f, -70f), size: new Vector2(200f, 32f), alignment: TextAnchor.MiddleLeft, bold: true);
        controller.display.distanceText = distance.sceneObject;
    }

    /// <summary>
    /// The score block sits in the left column under the power-ups: the vehicle rolls round the
    /// middle of the screen and passes right under the top centre, where nothing may be read.
    /// </summary>
    static void BuildScore(KelGameController controller, SceneObject hud, float dy)
    {
        Label("ScoreCaption", hud, "SCORE", fontSize: TextSize.Hint, color: Dim, anchor: TopLeft, position: new Vector2(26f, -196f + dy), size: new Vector2(120f, 22f), alignment: TextAnchor.MiddleLeft);
        // Narrow enough that on a 4:3 screen the vehicle's path still clears six digits.
        controller.display._score = Label("Score", hud, "0", fontSize: TextSize.Title, color: Ink, anchor: TopLeft, position: new Vector2(24f, -214f + dy), size: new Vector2(170f, 58f), alignment: TextAnchor.MiddleLeft, bold: true);

        // The level-up bar sits right under the score it fills from.
        var bar = Bar("LevelUpBar", hud, anchor: TopLeft, position: new Vector2(26f, -278f + dy), size: new Vector2(260f, 10f), fill: Hot);
        controller.display.progressCanvas = bar.sceneObject;

        Label("PickupCaption", hud, "PICKUPS", fontSize: TextSize.Hint, color: Dim, anchor: TopLeft, position: new Vector2(26f, -294f + dy), size: new Vector2(84f, 26f), alignment: TextAnchor.MiddleLeft);
        var pickups = Label("PickupScore", hud, "0", fontSize: TextSize.Body, color: Hot, anchor: TopLeft, position: new Vector2(112f, -294f + dy), size: new Vector2(76f, 26f), alignment: TextAnchor.MiddleLeft, bold: true);
        controller.display.scoreText = pickups.sceneObject;
    }

    /// <summary>A challenge's score to beat: large across the top for the first seconds, then small under the pickups.</summary>
    public static void ScoreToBeat(SceneObject hud, int score)
    {
        string text = "TO BEAT " + score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Label("ScoreToBeat", hud, text, fontSize: TextSize.Body, color: Gold, anchor: TopLeft, position: new Vector2(26f, -326f), size: new Vector2(262f, 28f), alignment: TextAnchor.MiddleLeft, bold: true);
        var banner = Label("ScoreToBeatBanner", hud, "SCORE TO BEAT  " + score.ToString(System.Globalization.CultureInfo.InvariantCulture), fontSize: TextSize.Large, color: Gold, anchor: Top, position: new Vector2(0f, -70f), size: new Vector2(560f, 48f), bold: true);
        banner.outline = Outline;
        banner.sceneObject.Add(new RemoveAfterSeconds { seconds = 3f });
    }

    /// <summary>The tube of the day's mark under the pickups, with today's best to race; no finish bar.</summary>
    public static void DailyTag(SceneObject hud, int todaysBest)
    {
        // The tube of the day has no finish to show the way to.
        foreach (string name in new[] { "FinishBar", "FinishMark" }) hud.transform.Find(name)?.sceneObject.SetActive(false);
        Label("DailyTag", hud, "TUBE OF THE DAY", fontSize: TextSize.Hint, color: Go, anchor: TopLeft, position: new Vector2(26f, -326f), size: new Vector2(262f, 26f), alignment: TextAnchor.MiddleLeft, bold: true);
        if (todaysBest > 0)
            Label("DailyBest", hud, "TODAY'S BEST " + todaysBest.ToString(System.Globalization.CultureInfo.InvariantCulture), fontSize: TextSize.Hint, color: Gold, anchor: TopLeft, position: new Vector2(26f, -354f), size: new Vector2(262f, 26f), alignment: TextAnchor.MiddleLeft, bold: true);
    }

    /// <summary>Hides its object once that many seconds of scaled time have gone by.</summary>
    sealed class RemoveAfterSeconds : Behaviour
    {
        public float seconds;

        protected override void OnFrame()
        {
            seconds -= Clock.dt;
            if (seconds <= 0f) sceneObject.SetActive(false);
        }
    }

    static Button BuildGoldAndPause(KelGameController controller, SceneObject hud)
    {
        var pause = IconButton("PauseButton", hud, Textures.PauseIcon(), color: PanelEdge, anchor: TopRight, position: new Vector2(-22f, -30f), diameter: 72f, onClick: () =>
        {
            controller.Pause(true);
            controller.ResetGamePadPosition();
        });
        // Only the mouse reaches it during play; the gamepad pauses with its own button.
        pause.navigation = Navigation.None;

        var ring = Node("GoldRing", hud, TopRight, new Vector2(-112f, -30f), new Vector2(72f, 72f));
        AddImage(ring, Textures.Ring(0.3f), Gold.WithAlpha(0.22f));
        var fill = AddImage(Fill("Fill", ring), Textures.Ring(0.3f), Gold);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillAmount = 0f;
        controller.display.goldFillAmount = fill;
        AddImage(Fill("Coin", ring, 18f), Textures.CoinIcon(), Gold);

        controller.display.goldAmount = Label("GoldAmount", hud, "0", fontSize: TextSize.Figure, color: Gold, anchor: TopRight, position: new Vector2(-194f, -34f), size: new Vector2(150f, 52f), alignment: TextAnchor.MiddleRight, bold: true);
        // The gold of this run, one a coin; PICKUPS on the left counts their points.
        Label("GoldCaption", hud, "GOLD", fontSize: TextSize.Hint, color: Dim, anchor: TopRight, position: new Vector2(-194f, -84f), size: new Vector2(150f, 22f), alignment: TextAnchor.MiddleRight);
        return pause;
    }

    static void BuildPowerUps(KelGameController controller, SceneObject hud)
    {
        // One row a kind, from the top of the column down.
        var kinds = controller.state.powerUps;
        for (int i = 0; i < kinds.Count; i++)
        {
            var meter = controller.display.Meter(kinds[i]);
            (meter.bar, meter.onLight, meter.offLight) = Meter(kinds[i].name + "Meter", hud, MeterTop - i * MeterStep, kinds[i].icon(), kinds[i].tint);
        }

        // A badge for a raised shield; the run keeps it hidden.
        var badge = Picture("ShieldImage", hud, PowerUps.Shield.icon(), color: PowerUps.Shield.tint.WithAlpha(0.55f), anchor: Bottom, position: new Vector2(0f, 36f), size: new Vector2(84f, 84f));
        controller.display.shieldImage = badge.sceneObject;
    }

    const float MeterTop = -116f, MeterStep = 44f;

    /// <summary>One power-up row: warning light, icon and time bar. The dark off light lies over the lit one.</summary>
    static (Image bar, Image on, Image off) Meter(string name, SceneObject hud, float y, Sprite icon, Color tint)
    {
        var row = Node(name, hud, TopLeft, new Vector2(26f, y), new Vector2(262f, 36f));
        var on = Picture("OnLight", row, Textures.Round(), color: tint, anchor: Left, position: new Vector2(1f, 0f), size: new Vector2(20f, 20f));
        var off = Picture("OffLight", row, Textures.Round(), color: LightOff, anchor: Left, position: new Vector2(0f, 0f), size: new Vector2(22f, 22f));
        off.sceneObject.Add(new LayoutOverlay());
        Picture("Icon", row, icon, color: tint, anchor: Left, position: new Vector2(32f, 0f), size: new Vector2(32f, 32f));
        var bar = Bar("Bar", row, anchor: Left, position: new Vector2(76f, 0f), size: new Vector2(184f, 14f), fill: tint);
        return (bar, on, off);
    }

    static void BuildSteerButtons(KelGameController controller, SceneObject hud)
    {
        controller.display.botonIzquierdo = SteerButton("BotonIzquierdo", hud, BottomLeft, new Vector2(36f, 36f), Textures.ArrowLeft(), out var left);
        controller.display.botonDerecho = SteerButton("BotonDerecho", hud, BottomRight, new Vector2(-36f, 36f), Textures.ArrowRight(), out var right);
        hud.Add(new TouchArrows { run = controller, faces = new[] { left, right } });
    }

    /// <summary>A see-through arrow; touch steering reads the screen halves, so it catches nothing.</summary>
    static SceneObject SteerButton(string name, SceneObject hud, Vector2 corner, Vector2 position, Sprite arrow, out SceneObject face)
    {
        var o = Node(name, hud, corner, position, new Vector2(150f, 150f));
        // The run shows the button in its modes; the face shows only while the mouse steers.
        face = Fill("Face", o);
        AddImage(face, Textures.Round(), Ink.WithAlpha(0.13f));
        AddImage(Fill("Rim", face), Textures.Ring(0.06f), Ink.WithAlpha(0.3f));
        AddImage(Fill("Arrow", face, 36f), arrow, Ink.WithAlpha(0.6f));
        return o;
    }

    /// <summary>
    /// The touch arrows are for the mouse: they show while a click or a held button steers, and go
    /// while keys or a pad do; a click or a touch brings them back.
    /// </summary>
    public sealed class TouchArrows : Behaviour
    {
        public KelGameController? run;
        public SceneObject[] faces = Array.Empty<SceneObject>();
        /// <summary>The arrows are drawn: their buttons are up and the mouse is the steering hand.</summary>
        public bool shown => run != null && run.botonDerecho.activeInHierarchy && faces.Length > 0 && faces[0].activeInHierarchy;
        bool mouse;

        protected override void OnStart()
        {
            mouse = Input.lastDevice == DeviceKind.Mouse;
            Show();
        }

        protected override void OnFrame()
        {
            bool keysSteer = Input.GetAxisRaw(Actions.SteerAxis) != 0f || Actions.Held(GameAction.PadRight) || Actions.Held(GameAction.PadLeft);
            if (Input.touchCount > 0 || Input.GetKeyDown(KeyCode.Mouse0)) mouse = true;
            else if (keysSteer) mouse = false;
            Show();
        }

        void Show()
        {
            foreach (var face in faces)
                if (face.active != mouse) face.SetActive(mouse);
        }
    }

    static void BuildCountdown(KelGameController controller, SceneObject hud)
    {
        var count = Label("CountDownRewardText", hud, "3", fontSize: TextSize.Countdown, color: Ink, anchor: Center, position: new Vector2(0f, 40f), size: new Vector2(360f, 240f), bold: true);
        count.outline = Hot;
        // The caption is a child, so it shows and hides with the number.
        Label("GetReady", count.sceneObject, "GET READY", fontSize: TextSize.Large, color: Accent, anchor: Bottom, position: new Vector2(0f, -40f), size: new Vector2(360f, 44f), bold: true);
        count.sceneObject.SetActive(false);
        controller.display.countDownRewardText = count;
    }

    /// <summary>
    /// Tilt keeps rolling wherever the pointer rests, so while it steers a gauge under the finish
    /// bar marks the centre and how far off it the pointer (or the right stick) is.
    /// </summary>
    public sealed class TiltGauge : Behaviour
    {
        public const float Width = 420f;
        public RunState run = null!;
        public SceneObject gauge = null!;
        public UiRect marker = null!, toward = null!;
        float shown = float.NaN;

        public static TiltGauge Build(KelGameController controller, SceneObject hud)
        {
            var o = Hidden(Node("TiltGauge", hud, Top, new Vector2(0f, -26f), new Vector2(Width, 28f)));
            // One widget of overlapping parts, drawn over the tube like the display's plates.
            o.Add(new LayoutOverlay());
            var track = Node("Track", o, Center, Vector2.Zero, new Vector2(Width, 8f));
            AddImage(track, Textures.RoundedPanel(), Track);
            // The share of the track between the centre and the pointer, drawn from the centre out.
            var toward = Node("Offset", track, Center, Vector2.Zero, new Vector2(0f, 8f));
            AddImage(toward, null, Accent.WithAlpha(0.75f));
            AddImage(Node("Centre", track, Center, Vector2.Zero, new Vector2(4f, 28f)), null, Ink);
            var marker = Node("Pointer", track, Center, Vector2.Zero, new Vector2(20f, 20f));
            AddImage(marker, Textures.Round(), Gold);
            var holder = new SceneObject("TiltGaugeDriver");
            holder.transform.SetParent(hud.transform, false);
            return holder.Add(new TiltGauge { run = controller.state, gauge = o, marker = marker.GetComponent<UiRect>()!, toward = toward.GetComponent<UiRect>()! });
        }

        /// <summary>The pointer's offset from the centre, -1 (left edge) to 1 (right edge).</summary>
        public float offset => Math.Clamp(Input.acceleration.X, -1f, 1f);

        protected override void OnFrame()
        {
            bool tilting = run.tiltControls && run.inPlay;
            if (gauge.active != tilting) gauge.SetActive(tilting);
            if (!tilting) return;
            float x = offset;
            if (x == shown) return;
            shown = x;
            float half = Width * 0.5f;
            marker.anchoredPosition = new Vector2(x * half, 0f);
            toward.anchoredPosition = new Vector2(x * half * 0.5f, 0f);
            toward.sizeDelta = new Vector2(MathF.Abs(x) * half, 8f);
        }
    }

    // ---- banner ----

    static readonly Vector2 BannerSize = new(560f, 112f);
    const float BannerFont = TextSize.Headline;

    /// <summary>
    /// From the top edge, in the top third: the first walls come out of the vanishing point in
    /// the middle of the screen, and the banner must not hide them.
    /// </summary>
    public const float BannerY = -72f;

    /// <summary>The run's opening banner says its word and gets out of the way sooner than a later one.</summary>
    public const float FirstBannerLength = 0.9f;

    static SceneObject BuildBanner(KelGameController controller)
    {
        var canvas = CanvasRoot("LevelUpCanvas", 5);
        var banner = Node("Banner", canvas, Top, new Vector2(0f, BannerY), BannerSize);
        var face = AddImage(banner, Textures.RoundedPanel(), Hot);
        var text = Fill("Caption", banner).Add(new Text { text = "SPEED UP!", fontSize = BannerFont, color = Ink, bold = true, outline = Outline, raycastTarget = false });
        var rect = banner.GetComponent<UiRect>()!;
        // A light nudge of the camera as the banner comes in.
        var nudge = canvas.Add(new KelShakeCamera { strength = new Vector3(0.14f, 0.1f, 0f), shakeTime = 0.3f, decay = 0.86f, playOnAwake = false });
        int plays = 0;
        float last = -1f;
        var clip = new AnimClip(LevelUpClip, LevelUpLength, (_, t) =>
        {
            // A frame of no time samples 0 again; only a new play starts from 0.
            if (t == 0f && last != 0f)
            {
                plays++;
                nudge.StartShake();
            }
            last = t;
            // The first play is the run's start: the same moves, run through quicker.
            PoseBanner(rect, face, text, plays == 1 ? MathF.Min(LevelUpLength, t * LevelUpLength / FirstBannerLength) : t);
        });
        var animation = canvas.Add(new Animation { unscaledTime = true });
        animation.AddClip(clip);
        PoseBanner(rect, face, text, LevelUpLength);
        canvas.Add(new BannerOnlyInPlay { run = controller.state, banner = banner });
        controller.display.levelUpCanvas = canvas;
        return canvas;
    }

    /// <summary>
    /// The banner belongs to the race: it keeps out from behind the pause panel, the outcome screens
    /// and the continue countdown's numbers. Checked after every behaviour's frame, so a pause made
    /// this frame hides it before it is drawn.
    /// </summary>
    sealed class BannerOnlyInPlay : Behaviour
    {
        public RunState? run;
        public SceneObject? banner;

        protected override void OnStart() => StartRoutine(Watch());

        System.Collections.IEnumerator Watch()
        {
            while (true)
            {
                if (run != null && banner != null)
                {
                    if (banner.active != run.inPlay) banner.SetActive(run.inPlay);
                }
                yield return null;
            }
        }
    }

    /// <summary>Slides in from the left while zooming past full size, settles, holds, then drifts on and fades.</summary>
    public static void PoseBanner(UiRect rect, Image face, Text text, float t)
    {
        float x, scale, alpha;
        if (t < 0.25f)
        {
            float k = Ease(t / 0.25f);
            x = -300f * (1f - k);
            scale = 0.5f + 0.62f * k;
            alpha = k;
        }
        else if (t < 0.4f)
        {
            float k = (t - 0.25f) / 0.15f;
            x = 0f;
            scale = 1.12f - 0.12f * k;
            alpha = 1f;
        }
        else if (t < 1.1f)
        {
            x = 0f;
            scale = 1f;
            alpha = 1f;
        }
        else
        {
            float k = MathX.Clamp01((t - 1.1f) / (LevelUpLength - 1.1f));
            x = 160f * k * k;
            scale = 1f + 0.15f * k;
            alpha = 1f - k;
        }
        rect.anchoredPosition = new Vector2(x, BannerY);
        rect.sizeDelta = BannerSize * scale;
        text.fontSize = BannerFont * scale;
        face.color = Hot.WithAlpha(0.92f * alpha);
        text.color = Ink.WithAlpha(alpha);
        text.outline = Outline.WithAlpha(Outline.a * alpha);
    }

    static float Ease(float k) => 1f - (1f - k) * (1f - k);
}
