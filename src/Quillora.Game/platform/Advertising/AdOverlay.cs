/*
 * Draws a full-screen ad with code alone, by moving and recolouring widgets that the constructor
 * builds once and that are reused for later ads. `AdNetworkRunner` calls `Begin` when an ad comes
 * up, `Animate` on the frames it stays up, and `End` to hide it. The time and reward state live in
 * the network object passed to `Animate`; this class only reads them and turns them into texts, a
 * bar and visible buttons. `Begin` leaves the status line, close label and buttons as the previous
 * ad left them, so `Animate` must follow in the same frame.
 */
using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Platform.Advertising;

/// <summary>
/// The simulated network's full-screen ad: a little animated advert for one of the game's own
/// made-up sponsors, drawn over everything, with its close control and, for a rewarded video,
/// the countdown to the reward.
/// </summary>
public sealed class AdOverlay
{
    public const int SortOrder = 30000;

    readonly struct Sponsor
    {
        public readonly string name, tagline;
        public readonly Color back, accent, ink;
        public Sponsor(string name, string tagline, Color back, Color accent, Color ink)
        {
            this.name = name; this.tagline = tagline; this.back = back; this.accent = accent; this.ink = ink;
        }
    }

    /// <summary>
    /// `Begin` takes its index from this array's length, so an entry can be added without touching
    /// other code. `back` fills the advert, `accent` tints the shine and the bubbles, and `ink`
    /// colours both lines of text.
    /// </summary>
    static readonly Sponsor[] sponsors =
    {
        new("GLIMMERFIZZ", "The soda that sparkles back.", new Color(0.10f, 0.05f, 0.30f), new Color(1f, 0.45f, 0.85f), Color.White),
        new("ORBIT OATS", "Breakfast with escape velocity.", new Color(0.95f, 0.78f, 0.35f), new Color(0.55f, 0.25f, 0.05f), new Color(0.20f, 0.10f, 0.02f)),
        new("TUMBLEWEED TYRES", "Grip the tube. Grip the road.", new Color(0.12f, 0.12f, 0.12f), new Color(1f, 0.75f, 0.10f), Color.White),
        new("NEBULA NOODLES", "Ready in three parsecs.", new Color(0.02f, 0.25f, 0.30f), new Color(0.35f, 1f, 0.80f), Color.White),
    };

    static readonly string[] seconds = BuildSeconds(100);

    const int BubbleCount = 6;
    // Share of the advert's width; the shine sweeps across without leaving it.
    const float StripeWidth = 0.08f;

    public readonly SceneObject root;
    public readonly Button closeButton;
    /// <summary>On a rewarded video until it pays: the button that keeps the reward, and the one the cursor starts on.</summary>
    public readonly Button keepButton;
    readonly Image panel, stripe, barBack, bar;
    readonly Image[] bubbles = new Image[BubbleCount];
    readonly UiRect[] bubbleRects = new UiRect[BubbleCount];
    readonly UiRect stripeRect;
    readonly Text title, tagline, status, closeLabel, badge;
    readonly UiRect titleRect;
    Sponsor sponsor;
    /// <summary>
    /// Real seconds since `Begin`, used for motion only. The countdown reads the network's own
    /// elapsed time instead, so changing the animation cannot shift the reward.
    /// </summary>
    float clock;
    int shownSeconds = -1;
    /// <summary>
    /// 0 while waiting, 1 once the reward is earned or the ad may be closed. The -1 matches
    /// neither, so the first `Animate` after `Begin` has to write the texts.
    /// </summary>
    int shownState = -1;
    /// <summary>
    /// `Prompts.Stamp()` at the last text update; a different stamp makes `Animate` fill the
    /// `{accept}` texts again.
    /// </summary>
    int shownPrompt = -1;

    /// <summary>
    /// Builds the whole tree and leaves it hidden. The caller spawns `root` and adds the close
    /// listener; the keep button gets none here, since choosing it just lets the ad run on.
    /// </summary>
    public AdOverlay(Transform parent)
    {
        root = Overlay("Ad overlay", SortOrder, AdBackdrop);
        root.transform.SetParent(parent, false);

        var panelObj = Area("Advert", root, new Vector2(0.08f, 0.1f), new Vector2(0.92f, 0.9f), Vector2.Zero, Vector2.Zero);
        panel = panelObj.Add(new Image());

        for (int i = 0; i < BubbleCount; i++)
        {
            var b = Area("Bubble", panelObj, Center, Center, Vector2.Zero, new Vector2(60f, 60f));
            bubbles[i] = b.Add(new Image { raycastTarget = false });
            b.Add(new LayoutOverlay());
            bubbleRects[i] = b.GetComponent<UiRect>()!;
        }

        // Width and place come from the anchors, with zero size and offset, so the shine scales
        // with the advert and `Animate` moves it by rewriting the anchors.
        var stripeObj = Area("Shine", panelObj, new Vector2(0f, 0f), new Vector2(StripeWidth, 1f), Vector2.Zero, Vector2.Zero);
        stripe = stripeObj.Add(new Image { raycastTarget = false });
        stripeObj.Add(new LayoutOverlay());
        stripeRect = stripeObj.GetComponent<UiRect>()!;

        var titleObj = Area("Title", panelObj, new Vector2(0f, 0.45f), new Vector2(1f, 0.8f), Vector2.Zero, Vector2.Zero);
        title = titleObj.Add(new Text { fontSize = 84f, bold = true, raycastTarget = false });
        titleRect = titleObj.GetComponent<UiRect>()!;
        tagline = Area("Tagline", panelObj, new Vector2(0f, 0.3f), new Vector2(1f, 0.45f), Vector2.Zero, Vector2.Zero)
            .Add(new Text { fontSize = 34f, raycastTarget = false });

        badge = Node("Badge", root, anchorMin: TopLeft, anchorMax: TopLeft, pivot: TopLeft, position: new Vector2(24f, -24f), sizeDelta: new Vector2(420f, 40f))
            .Add(new Text { alignment = TextAnchor.MiddleLeft, fontSize = 24f, raycastTarget = false });

        status = Area("Status", root, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 40f), new Vector2(0f, 44f))
            .Add(new Text { fontSize = 28f, color = AdInk, raycastTarget = false });

        var barBackObj = Area("Progress", root, new Vector2(0.2f, 0f), new Vector2(0.8f, 0f), new Vector2(0f, 14f), new Vector2(0f, 10f));
        barBack = barBackObj.Add(new Image { color = AdTrack, raycastTarget = false });
        bar = Area("Fill", barBackObj, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero)
            .Add(new Image { type = ImageType.Filled, fillMethod = FillMethod.Horizontal, color = AdProgress, raycastTarget = false });

        // The close controls sit on the advert's corner, as an ad's do.
        closeButton = CornerButton("Close", root, new Vector2(-24f, -24f), AdClose, out closeLabel);
        closeButton.navigation = Navigation.None;
        // Beside the close control, on the advert's corner.
        keepButton = CornerButton("KeepWatching", root, new Vector2(-300f, -24f), AdKeep, out var keepLabel);
        keepLabel.text = KeepWatching;
        // The two buttons link to each other and to nothing else, so moving the cursor between
        // them does not lead to the game's widgets under the ad.
        keepButton.navigation = new Navigation { mode = NavigationMode.Explicit, selectOnRight = closeButton };
        closeButton.navigation = new Navigation { mode = NavigationMode.Explicit, selectOnLeft = keepButton };
        keepButton.sceneObject.SetActive(false);

        root.SetActive(false);
    }

    /// <summary>A plain button in the top right corner, its label filling it.</summary>
    static Button CornerButton(string name, SceneObject root, Vector2 position, Color face, out Text label)
    {
        // Anchor and pivot share the top right corner, so `position` is the inset of the button's
        // right edge. The close control spans 24 to 284 units from the right and the keep button
        // starts at 300, a gap of 16; widening the buttons means moving the second one.
        var o = Node(name, root, anchorMin: TopRight, anchorMax: TopRight, pivot: TopRight, position: position, sizeDelta: new Vector2(260f, 64f));
        o.Add(new LayoutOverlay());
        var image = o.Add(new Image { color = face });
        var button = o.Add(new Button { targetGraphic = image });
        label = Fill("Label", o).Add(new Text { fontSize = 28f, bold = true, color = AdInk, raycastTarget = false });
        return button;
    }

    /// <summary>A rectangle between two anchor points, its pivot in the middle.</summary>
    static SceneObject Area(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size) =>
        Node(name, parent, anchorMin: anchorMin, anchorMax: anchorMax, pivot: Center, position: position, sizeDelta: size);

    /// <summary>Dresses the overlay for a new ad and shows it.</summary>
    public void Begin(SimAdKind kind, bool testAd)
    {
        sponsor = sponsors[Rng.Range(0, sponsors.Length)];
        panel.color = sponsor.back;
        title.text = sponsor.name;
        title.color = sponsor.ink;
        tagline.text = sponsor.tagline;
        tagline.color = sponsor.ink;
        stripe.color = sponsor.accent.WithAlpha(0.25f);
        // The opacity cycles through 0.35, 0.45 and 0.55, so neighbouring bubbles differ.
        for (int i = 0; i < BubbleCount; i++) bubbles[i].color = sponsor.accent.WithAlpha(0.35f + 0.1f * (i % 3));
        badge.text = testAd ? "Advertisement  -  TEST AD" : "Advertisement";
        badge.color = testAd ? AdTestBadge : AdBadge;
        bool rewarded = kind == SimAdKind.RewardedVideo;
        // The fill is a child of this track, so both vanish together for an interstitial.
        barBack.sceneObject.SetActive(rewarded);
        clock = 0f;
        shownSeconds = -1;
        shownState = -1;
        shownPrompt = -1;
        root.SetActive(true);
    }

    public void End() => root.SetActive(false);

    public bool visible => root.active;

    /// <summary>One frame of the advert's animation and its countdown texts.</summary>
    public void Animate(SimulatedAdNetwork net, float realDt)
    {
        clock += realDt;
        var ad = net.showing;
        if (ad == null) return;

        // The title swells by 6 percent either way, from about 79 to 89 in font size.
        float pulse = 1f + 0.06f * MathF.Sin(clock * 4f);
        titleRect.anchoredPosition = new Vector2(0f, 8f * MathF.Sin(clock * 2f));
        title.fontSize = 84f * pulse;
        for (int i = 0; i < BubbleCount; i++)
        {
            // Each bubble has its own speed (0.6 for the first, 1.35 for the last) and a start 1.7
            // radians after the one before, which keeps them from moving as a block.
            float phase = clock * (0.6f + 0.15f * i) + i * 1.7f;
            bubbleRects[i].anchoredPosition = new Vector2(430f * MathF.Sin(phase), 200f * MathF.Cos(phase * 1.3f));
            // The sine is mapped to 0..1 first, so the size stays between 40 and 70.
            float size = 40f + 30f * (0.5f + 0.5f * MathF.Sin(phase * 2f));
            bubbleRects[i].sizeDelta = new Vector2(size, size);
        }
        // Runs from 0 to 0.92 and back; at 0.92 the right anchor is exactly 1, the advert's edge.
        float sweep = (1f - StripeWidth) * (0.5f - 0.5f * MathF.Cos(clock * 1.2f));
        stripeRect.anchorMin = new Vector2(sweep, 0f);
        stripeRect.anchorMax = new Vector2(sweep + StripeWidth, 1f);

        if (ad.kind == SimAdKind.RewardedVideo)
        {
            // The floor keeps the division below valid when the reward time is zero.
            float total = MathF.Max(0.001f, net.rewardSeconds);
            bar.fillAmount = MathX.Clamp01(net.showElapsed / total);
            int state = net.rewardEarned ? 1 : 0;
            // Rounded up, so 0.4 seconds left still reads "1 s" and zero appears only when the
            // time has run out.
            int left = MathX.CeilToInt(net.rewardRemaining);
            // Texts are rebuilt only when the state, the whole second or the prompt stamp changes,
            // not on every frame.
            if (state != shownState || left != shownSeconds || Prompts.Stamp() != shownPrompt)
            {
                shownState = state;
                shownSeconds = left;
                shownPrompt = Prompts.Stamp();
                if (net.rewardEarned)
                {
                    status.text = Prompts.Fill(RewardEarned);
                    closeLabel.text = "Close";
                }
                else
                {
                    status.text = "Watch to the end for your reward: " + Seconds(left);
                    closeLabel.text = "Skip (no reward)";
                }
            }
            closeButton.sceneObject.SetActive(true);
            // `defaultButton` reads this active flag, so earning the reward also moves the
            // cursor's home to the close button.
            keepButton.sceneObject.SetActive(!net.rewardEarned);
        }
        else
        {
            bool canClose = net.closeAvailable;
            // With a delay of 5 and 3.2 seconds elapsed this gives 2. The inner maximum holds it
            // at zero once the delay has passed.
            int left = MathX.CeilToInt(MathF.Max(0f, net.interstitialCloseDelay - net.showElapsed));
            int state = canClose ? 1 : 0;
            if (state != shownState || left != shownSeconds || Prompts.Stamp() != shownPrompt)
            {
                shownState = state;
                shownSeconds = left;
                shownPrompt = Prompts.Stamp();
                status.text = canClose ? Prompts.Fill(ThanksForWatching) : "You can close this ad in " + Seconds(left);
                closeLabel.text = "Close";
            }
            closeButton.sceneObject.SetActive(canClose);
            // Needed when an interstitial follows a rewarded video that was skipped: the keep
            // button would still be active from that ad, and `Begin` does not hide it.
            keepButton.sceneObject.SetActive(false);
        }
    }

    /// <summary>The button the cursor belongs on: the one that keeps a reward still to come, else the close.</summary>
    public Button defaultButton => keepButton.sceneObject.active ? keepButton : closeButton;

    public const string KeepWatching = "Keep watching";

    public const string RewardEarned = "Reward earned! {accept} to close the ad and carry on.";
    public const string ThanksForWatching = "Thanks for watching. {accept} to close.";

    /// <summary>
    /// Values outside the prepared table, negative or 100 and above, are formatted on the spot in
    /// the same form.
    /// </summary>
    static string Seconds(int s) => s >= 0 && s < seconds.Length ? seconds[s] : s.ToString() + " s";

    static string[] BuildSeconds(int count)
    {
        var a = new string[count];
        for (int i = 0; i < count; i++) a[i] = i.ToString() + " s";
        return a;
    }
}
