/*
 * Holds the table of named screens the gallery can bring up, each pairing a scene and the steps
 * that lead to it with the saved data it starts from. Find picks an entry; GalleryRun invokes its
 * store action, if it has one, before the first scene is built, and GalleryDirector then polls its
 * steps in order, once a frame. A step that returns false is tried again until the director's time
 * limit, while one that throws InvalidOperationException ends the walk at once. The store methods
 * in the lower half build on one another and write to Prefs, the records or the run ticket,
 * expecting a fresh data folder.
 */
using Quillora.SceneData;
using static Quillora.Gallery.Steps;

namespace Quillora.Gallery;

/// <summary>Every screen of the game in each of its states, by name.</summary>
public static class GalleryStates
{
    /// <summary>
    /// The director's first step compares Scenes.activeName with the entry's scene for equality, so
    /// these have to be the scenes' own names; any other text would wait out the 40 seconds and
    /// fail. Run is the first stage's scene, which is why run.daily, played on the second stage,
    /// names its scene itself.
    /// </summary>
    const string Menu = KelMenuScene.Name, Run = Level1Scene.Name, Shop = ShopScene.Name;
    const string LevelSelect = LevelSelectScene.Name, Stages = StageSelectScene.Name;

    /// <summary>
    /// Built once, when the class is first initialised. Static initialisers run in the order they
    /// are written, so GalleryDay, declared further down, is still 0 while Build runs; that does no
    /// harm as long as it is read only inside store actions, which run later. Steps such as Wait
    /// keep their remaining time in a captured variable that is not reset, so an entry serves for
    /// one walk per process.
    /// </summary>
    public static IReadOnlyList<GalleryState> All { get; } = Build();

    /// <summary>
    /// The match is exact, case included, and the first entry wins if two share a name. An unknown
    /// name gives null, which GalleryRun.Choose turns into its error line.
    /// </summary>
    public static GalleryState? Find(string name) => All.FirstOrDefault(s => s.name == name);

    /// <summary>
    /// Click waits by itself until its button is shown and clickable, so a Shown before it is an
    /// extra check, whereas a Shown at the end makes sure the window is there before the picture
    /// settles. Press does not wait for anything: where a key is meant for a waiting slot, an Until
    /// on the capture has to come first, or the key would be sent before the slot listens.
    /// Arguments such as the mistyped code are worked out here, while the table is built, so they
    /// must not depend on the store or on a running scene.
    /// </summary>
    static List<GalleryState> Build() => new()
    {
        new("title", "the title, as the game opens", SplashScene.Name, Wait(0.8f)) { store = Returning },

        new("menu.disclaimer", "the main menu at the first start, behind the disclaimer", Menu),
        new("menu.main", "the main menu", Menu) { store = Returning },
        new("menu.settings", "the settings window", Menu, Click("SettingsButton"), Shown("SettingsWindow")) { store = Returning },
        new("menu.settings.tilt", "the settings with tilt steering chosen", Menu, Click("SettingsButton"), Shown("SettingsWindow"), Click("TiltButton")) { store = Returning },
        new("menu.display", "the display and motion window", Menu, Click("SettingsButton"), Click("DisplayButton"), Shown("DisplayWindow")) { store = Returning },
        new("menu.remap", "the gamepad buttons window", Menu, Click("SettingsButton"), Click("GamePadButton"), Click("GamepadConfigure"), Shown("RemapWindow")) { store = Returning },
        new("menu.remap.prompt", "the prompt waiting for a new button", Menu,
            Click("SettingsButton"), Click("GamePadButton"), Click("GamepadConfigure"), Click("RemapButton1"), Shown("PromptWindow")) { store = Returning },
        new("menu.remap.inuse", "a steering button refused: it is the accept button", Menu,
            Click("SettingsButton"), Click("GamePadButton"), Click("GamepadConfigure"), Click("RemapButton3"), Shown("PromptWindow"),
            Until("the capture started", () => Input_Manager.instance.index > 0),
            Press("joystick 1 button 0"), Shown("AlreadyInUse")) { store = Returning },
        new("menu.keys", "the keyboard window: every action with its two keys", Menu, Click("SettingsButton"), Click("KeyboardButton"), Shown("KeysWindow")) { store = Returning },
        new("menu.keys.waiting", "a key slot waiting for its key, with its countdown", Menu, Click("SettingsButton"), Click("KeyboardButton"), Shown("KeysWindow"),
            Click("Keypause2"), Until("the slot waits", () => KeyCapture.waiting), Wait(1.2f)) { store = Returning },
        new("menu.keys.conflict", "a key taken from another action, which takes the old one", Menu, Click("SettingsButton"), Click("KeyboardButton"), Shown("KeysWindow"),
            Click("Keyaccept2"), Until("the slot waits", () => KeyCapture.waiting), Wait(0.2f), Press("w"), Until("the key taken", () => !KeyCapture.waiting)) { store = Returning },
        new("menu.keys.kept", "a wait given up with Escape: nothing changed, the window stays", Menu, Click("SettingsButton"), Click("KeyboardButton"), Shown("KeysWindow"),
            Click("Keymenuup1"), Until("the slot waits", () => KeyCapture.waiting), Wait(0.2f), Press("escape"), Until("the wait over", () => !KeyCapture.waiting)) { store = Returning },
        new("menu.keys.long", "the keyboard window with its longest key names", Menu, Click("SettingsButton"), Click("KeyboardButton"), Shown("KeysWindow"))
        { store = LongKeyNames },
        PadFaces("xbox", "Xbox Wireless Controller"),
        PadFaces("nintendo", "Nintendo Switch Pro Controller"),
        PadFaces("playstation", "Sony Interactive Entertainment DualSense Wireless Controller"),
        PadFaces("generic", "Logitech Dual Action"),
        new("menu.moregames", "the list of more games", Menu, Click("MoreGamesButton"), Shown("MoreGamesWindow")) { store = Returning },
        new("menu.moregames.failed", "an entry of more games that could not be opened", Menu, Click("MoreGamesButton"), Shown("MoreGamesWindow"), Wait(0.5f),
            Do("no opener answers", () => SystemOpener.backend = null), ClickOn<Button>("the first game", b => b.sceneObject.name == "GameEntry"),
            Until("the failure said", () => Live<Text>(t => t.sceneObject.name == "Status" && t.text.Length > 0) != null)) { store = Returning },
        new("menu.exit", "the question before leaving", Menu, Click("ExitButton"), Shown("ExitWindow")) { store = Returning },
        new("menu.daily", "the tube of the day, before it starts, with today's figures", Menu, Click("DailyButton"), Shown("DailyWindow")) { store = SomeRecords },
        new("menu.challenge", "the challenge window, waiting for a code", Menu, Click("ChallengeButton"), Shown("ChallengeWindow")) { store = Returning },
        new("menu.challenge.bad", "a challenge code typed with a wrong check character", Menu, TypedIn(Mistyped(ChallengeCode.For(1, 12, 4242u, 1500).ToString()))) { store = Returning },
        new("menu.challenge.newer", "a challenge code made by a newer Quillora", Menu, Click("ChallengeButton"), Shown("ChallengeWindow"),
            Do("a newer code", () => Live<KelMenuScene.ChallengeEntry>()!.Offer(new ChallengeCode(ChallengeCode.Version + 1, 0, 3, 77u, 900).ToString()))) { store = Returning },
        new("menu.challenge.ready", "a challenge code that checks out, ready to start", Menu, Click("ChallengeButton"), Shown("ChallengeWindow"),
            Do("a friend's code", () => Live<KelMenuScene.ChallengeEntry>()!.Offer(ChallengeCode.For(1, 12, 4242u, 1500).ToString()))) { store = Returning },
        new("records.empty", "the records before any run", RecordsScene.Name) { store = Returning },
        new("records.some", "the records after a few runs", RecordsScene.Name) { store = SomeRecords },
        new("records.full", "the records of every level of every stage, five runs each", RecordsScene.Name) { store = FullRecords },
        new("records.scrolled", "the records scrolled down by the cursor", RecordsScene.Name, Wait(0.5f), DownTo("Card 1-3"), Wait(0.3f)) { store = FullRecords },
        new("mapping.test", "the screen that tests every mapped button", TestInputMappingScene.Name) { store = Returning },

        new("shop.owned", "the shop on the vehicle in use", Shop) { store = Returning },
        new("shop.other", "the shop on another vehicle than the one in use", Shop) { store = OtherVehicle },
        new("shop.price", "the shop on a vehicle for sale", Shop, Click("NextCar")) { store = Rich },
        new("shop.buy", "the question before a purchase", Shop, Click("NextCar"), Click("BuyButton"), Shown("BuyWindow")) { store = Rich },
        new("shop.bought", "a vehicle just bought", Shop, Click("NextCar"), Click("BuyButton"), Click("YesButton")) { store = Rich },
        new("shop.poor", "not enough gold, with the video offer", Shop, Click("NextCar"), Click("BuyButton"), Shown("NotEnoughWindow")) { store = Returning },

        new("levels.first", "the level select at the first start", LevelSelect) { store = Returning },
        new("levels.progress", "the level select with levels passed and stars won", LevelSelect) { store = Progress },
        new("levels.assist", "the level select with a level won with ASSIST", LevelSelect) { store = () => { Progress(); Prefs.SetInt(SaveKeys.LevelAssisted(6), 1); } },
        new("levels.locked", "a locked level clicked", LevelSelect,
            ClickOn<Level>("a locked level", l => !l.isUnlocked), Shown("LockedWindow")) { store = Returning },

        new("stages.first", "the stage selector at the first start", Stages) { store = Returning },
        new("stages.locked", "a stage still locked", Stages, Click(KelStageSelector.NextStageName)) { store = Returning },
        new("stages.locked.window", "the PLAY of a locked stage chosen", Stages,
            Click(KelStageSelector.NextStageName), Click("LockedStartButton"), Shown("StageLockedWindow")) { store = Returning },
        new("stages.open", "a stage opened by the stars won", Stages, Click(KelStageSelector.NextStageName)) { store = StageProgress },
        new("stages.progress", "a locked stage, with part of its stars won", Stages,
            Click(KelStageSelector.NextStageName), Wait(0.2f), Click(KelStageSelector.NextStageName)) { store = StageProgress },

        new("run.first", "the first run, with the steering hint", Run, Wait(1f)) { store = FirstRun, autopilot = true },
        new("run.playing", "a run in play", Run, Wait(2f)) { store = Returning, autopilot = true },
        new("run.tilt", "a run steered by tilt, with its centre mark", Run, Do("tilt steering", () => Game_Manager.instance.SelectTilt()), Wait(1f))
        { store = Returning },
        new("run.levelup", "the level-up banner", Run, Wait(1f),
            Do("score to the next level", () => { var r = Controller(); r.ChangeScore(r.scoreToLevelUp); })) { store = Returning, autopilot = true, still = true },
        new("run.paused", "the pause screen", Run, Wait(1f), Do("pause", () => Controller().Pause(true)), Shown("ResumeButton")) { store = Returning, autopilot = true },
        new("run.paused.controls", "the controls window of the pause", Run, Wait(1f), Do("pause", () => Controller().Pause(true)),
            Click("ControlsButton"), Shown("ControlsWindow")) { store = Returning, autopilot = true },
        new("run.paused.sound", "the sound window of the pause", Run, Wait(1f), Do("pause", () => Controller().Pause(true)),
            Click("SoundButton"), Shown("SoundWindow")) { store = Returning, autopilot = true },
        new("run.padlost", "the pause after the gamepad that steered was pulled out", Run, Wait(1f),
            Press("joystick 1 button 5", 8), Wait(0.2f), Pad(false), Until("the run paused", () => Controller().isPaused)) { store = Returning },
        new("run.offer", "the offer to continue after a crash", Run, Crashed(), Until("the offer shown", () => Controller().rewardCanvas.activeInHierarchy)) { store = Returning, still = true },
        new("run.gameover", "the game-over screen", Run, Crashed(), Until("the offer over", () => Controller().normalButtons.activeInHierarchy)) { store = Returning },
        new("run.gameover.best", "the game-over screen of a new best", Run, Do("pickups", () => Controller().ChangeScore(40)), Crashed(),
            Until("the offer over", () => Controller().normalButtons.activeInHierarchy)) { store = Returning },
        new("run.countdown", "the countdown of a continued run", Run, Crashed(),
            Do("the reward paid", () => Controller().RewardContinue()), Until("the countdown", () => Alive.Is(KelGameController.instance) && Controller().startCountDown),
            Wait(0.5f)) { store = Returning, still = true },
        new("run.won", "the win screen", Run, Wait(0.5f), NearTheEnd(), Until("the run won", () => Controller().win)) { store = Returning, autopilot = true },
        new("run.won.assist", "the win screen of a run with ASSIST", Run, Wait(0.5f), NearTheEnd(), Until("the run won", () => Controller().win))
        { store = Assisted, autopilot = true },
        new("run.won.last", "the win screen of the last level", Run, Wait(0.5f), NearTheEnd(), Until("the run won", () => Controller().win))
        { store = Returning, autopilot = true, level = LaunchOptions.LastLevel },

        new("run.daily", "the tube of the day as it starts", SceneNames.Level2, Wait(1f)) { store = DailyStart, autopilot = true },
        new("run.challenge", "a challenge as it starts, with the score to beat", Run, Wait(0.5f)) { store = () => ChallengeOf(900), autopilot = true },
        new("run.challenge.beaten", "a challenge won above the score to beat", Run, Wait(0.5f), NearTheEnd(), Until("the run won", () => Controller().win),
            Until("the verdict", () => RunBook.instance?.finished != null)) { store = () => ChallengeOf(5), autopilot = true },
        new("run.challenge.lost", "a challenge that ended in a crash below the score to beat", Run, Crashed(), Until("the buttons", () => Controller().normalButtons.activeInHierarchy))
        { store = () => ChallengeOf(99_999) },

        new("ad.interstitial", "an advertisement before its close control", Menu, AdsLoaded(), Click("ExitButton"), Click("YesButton"), AdShown()) { store = Returning },
        new("ad.interstitial.close", "an advertisement that may be closed", Menu, AdsLoaded(), Click("ExitButton"), Click("YesButton"), AdShown(),
            Until("the close control", () => Network().closeAvailable)) { store = Returning },
        new("ad.rewarded", "a rewarded video playing", Shop, AdsLoaded(), Click("NextCar"), Click("RewardButton"), AdShown()) { store = Returning },
        new("ad.rewarded.earned", "a rewarded video that has paid", Shop, AdsLoaded(), Click("NextCar"), Click("RewardButton"), AdShown(),
            Until("the reward earned", () => Network().rewardEarned)) { store = Returning },

        new("share.game", "the share sheet with the game's icon", Menu, Click("ShareButton"), Until("the share sheet", () => ShareSheet.showing != null)) { store = Returning },
        new("share.saved", "the share sheet after saving the picture", Menu, Click("ShareButton"), Until("the share sheet", () => ShareSheet.showing != null),
            Click("SavePictureButton"), Until("the picture saved", () => ShareSheet.savedPath != null)) { store = Returning },
        new("share.failed", "the share sheet when its picture cannot be written", Menu, Do("the cache spoilt", SpoilCache), Click("ShareButton"),
            Until("the share sheet", () => ShareSheet.showing != null)) { store = Returning },
        new("share.won", "the share sheet with the win screen's picture", Run, Wait(0.5f), NearTheEnd(), Until("the run won", () => Controller().win), Wait(0.6f),
            Click("ShareButton"), Until("the share sheet", () => ShareSheet.showing != null)) { store = Returning, autopilot = true, needsWindow = true },

        new("notice.unsaved", "the main menu when progress cannot be saved, told once along the top", Menu, Do("the store made unwritable, then a change", BlockStore),
            Until("the notice", () => Prefs.Problem != null)) { store = Returning },
        new("running.elsewhere", "a second game started on a data folder another game holds", AlreadyRunningScene.Name) { store = Returning },
    };

    /// <summary>
    /// Throwing instead of returning null makes a step fail on the frame it is polled, with "no
    /// run" as the reason, rather than being tried again. A step that has to last through a moment
    /// without a controller must test for it first, as run.countdown does with Alive.Is before the
    /// &amp;&amp;.
    /// </summary>
    static KelGameController Controller() => KelGameController.instance ?? throw new InvalidOperationException("no run");

    /// <summary>
    /// The cast gives null both for no network and for one of another type, so either ends the
    /// state with this message. Steps using it therefore need the network in place by the time they
    /// are first polled.
    /// </summary>
    static SimulatedAdNetwork Network() => AdNetwork.current as SimulatedAdNetwork ?? throw new InvalidOperationException("the ads are not the simulated network");

    /// <summary>The gamepad buttons window with a pad of this name in hand: the prompts in its own faces.</summary>
    static GalleryState PadFaces(string family, string padName) =>
        new("menu.remap." + family, "the gamepad buttons and their prompts on a pad that says \"" + padName + "\"", Menu, Pad(padName), Wait(0.1f),
            Click("SettingsButton"), Click("GamePadButton"), Click("GamepadConfigure"), Shown("RemapWindow"),
            Press("joystick 1 button 12"), Wait(0.3f))
        { store = Returning };

    /// <summary>
    /// Only watches for the crash and does nothing to cause it. The entries that use it leave
    /// autopilot off, so the unsteered vehicle has to hit something within the director's 40
    /// seconds.
    /// </summary>
    static GalleryStep Crashed() => Until("the vehicle crashed", () => Controller().isGameOver);

    /// <summary>The finish moved close, so the autopilot wins in a moment what it would win in a minute.</summary>
    static GalleryStep NearTheEnd() => Do("the finish close ahead", () => { var r = Controller(); r.distToEnd = r.totalDistance + 15f; });

    /// <summary>Both ads load alike; a moment past the video's load, the interstitial is in too.</summary>
    static GalleryStep AdsLoaded()
    {
        // Captured by the step below, so each call has a countdown of its own. It is used up once
        // and not refilled.
        float after = 0.3f;
        // The order of the && matters: the countdown runs only on frames where the network is
        // initialised and the video is loaded. At 60 frames a second the 0.3 seconds take about 18
        // such frames; put first, the countdown could run out before anything had loaded.
        return Until("the ads loaded", () => Network().isInitialized && Network().rewardedVideo.IsLoaded() && (after -= Clock.unscaledDt) <= 0f);
    }

    /// <summary>
    /// Follows the click that asks for the ad and bridges the frames until the network has one on
    /// view. It is met by an interstitial and a rewarded video alike.
    /// </summary>
    static GalleryStep AdShown() => Until("the ad shown", () => Network().showing != null);

    // ---- stores a player would have left ----

    /// <summary>Past the first start: the disclaimer accepted, the first vehicle owned and in use, the steering hint seen.</summary>
    static void Returning()
    {
        // The base of the other stores. FirstRun does not write the hint flag, so the line below
        // is the one difference between the two.
        FirstRun();
        Prefs.SetInt(SaveKeys.SteerHintShown, 1);
    }

    /// <summary>
    /// Despite its name this is already past the first start and the disclaimer. What it leaves
    /// unset is the steering hint, so run.first still shows it.
    /// </summary>
    static void FirstRun()
    {
        Prefs.SetInt(SaveKeys.FirstTimeEnterGame, 1);
        Prefs.SetInt(SaveKeys.Disclaimer, 1);
        // Owning and using a vehicle are separate flags, kept per vehicle and counted from 0, so
        // the first vehicle needs both.
        Prefs.SetInt(SaveKeys.VehicleOwned(0), 1);
        Prefs.SetInt(SaveKeys.VehicleSelected(0), 1);
    }

    /// <summary>A challenge of level 1 of the first stage, for the given score.</summary>
    static void ChallengeOf(int score)
    {
        // The score is what sets the challenge entries apart: 5 is low enough for a short won run
        // to beat, 99,999 is out of reach before a crash, and 900 is just shown at the start.
        Returning();
        // The ticket tells the run scene what kind of run to start, so it has to be set before
        // that scene loads. Running as a store action, ahead of the first scene, ensures this.
        RunTicket.Set(RunTicket.Challenge(ChallengeCode.For(0, 1, 4242u, score)));
    }

    /// <summary>Today's tube of the day, in the stage it plays on (the second, FROST RUN, on a fixed day).</summary>
    static void DailyStart()
    {
        // Has to come first: it fixes the day through DailyTube.FixToday, and the ticket below is
        // made from DailyTube.Today. The other way round, the ticket would be for the day on the
        // real clock.
        SomeRecords();
        RunTicket.Set(RunTicket.Daily(DailyTube.Today, RunStages.All.Length));
    }

    /// <summary>The day the gallery's daily states are on: 2027-01-06, a day of FROST RUN.</summary>
    static readonly int GalleryDay = DailyTube.DayOf(new DateTime(2027, 1, 6, 12, 0, 0, DateTimeKind.Utc));

    /// <summary>Down, a press at a time, until the cursor is on the widget of that name.</summary>
    static GalleryStep DownTo(string name)
    {
        // Starting at zero lets the first press go out on the first frame the step is polled.
        float next = 0f;
        return Until("the cursor down to " + name, () =>
        {
            // Tested before the timer, so the step ends on the first frame the cursor has arrived
            // and sends no further press that would carry it past. With nothing selected the name
            // is null, which counts as not there yet.
            if (EventSystem.selected?.name == name) return true;
            // Counts on the unscaled clock, so the presses keep coming even if the game's time
            // stands still.
            if ((next -= Clock.unscaledDt) > 0f) return false;
            // A press lasts one frame, so the quarter second leaves the key up in between and each
            // press counts as a new one. If the name is never met, about 160 presses go out before
            // the director's 40 seconds are over.
            next = 0.25f;
            (GalleryInput.current ?? throw new InvalidOperationException("no gallery input")).Hold(KeyCode.DownArrow, 1);
            // The key is down only from the next frame on, so the cursor cannot have moved yet; a
            // later frame checks it.
            return false;
        });
    }

    /// <summary>The challenge window opened and a code typed into it, key by key.</summary>
    static GalleryStep[] TypedIn(string code)
    {
        // The wait gives the window time to open and take the keyboard before the first character
        // is sent.
        var steps = new List<GalleryStep> { Click("ChallengeButton"), Shown("ChallengeWindow"), Wait(0.3f) };
        // Each character becomes a press and a short wait; the dashes are left out, so "AB-1"
        // would give six steps. Letters are lowered to the form the key names have elsewhere in
        // this table, such as "w". The wait matters for doubled characters: presses on successive
        // frames would hold the key down without a break and read as one.
        foreach (char c in code)
            if (c != '-') steps.AddRange(new[] { Press(char.ToLowerInvariant(c).ToString()), Wait(0.05f) });
        // Lets the last key arrive and the window show its verdict before the director starts to
        // settle.
        steps.Add(Wait(0.2f));
        // An array passed alone to the entry's params argument becomes its whole step list, so no
        // other step can be written beside the call.
        return steps.ToArray();
    }

    /// <summary>A code with its last symbol changed, as a friend mistypes it.</summary>
    static string Mistyped(string code) => code[..^1] + (code[^1] == 'Z' ? 'Y' : 'Z');

    /// <summary>A few runs on two levels and the tube of the day played twice today.</summary>
    static void SomeRecords()
    {
        // Saved settings first, then the runs, so that the menu opens past the disclaimer.
        Returning();
        // Fixed before Today is read below, so the runs are dated from the gallery's day and the
        // picture is the same on any date.
        DailyTube.FixToday(GalleryDay);
        int today = DailyTube.Today;
        var r = RecordsFile.Current;
        // Stage and level count from 0. This level gets two runs, three and two days back, so that
        // its record holds more than one.
        r.Add(new FinishedRun(RunKind.Level, 0, 0, 1u, 1480f, 1200f, 38, 0, 52.4f, true, false, today - 3));
        r.Add(new FinishedRun(RunKind.Level, 0, 0, 2u, 730f, 610f, 12, 0, 30f, false, false, today - 2));
        r.Add(new FinishedRun(RunKind.Level, 0, 1, 3u, 1650f, 1300f, 35, 1, 61f, true, true, today - 1));
        // A daily run takes its seed from its own day. This one belongs to yesterday, while the
        // two below share today's seed and day and so count as two tries at the same tube.
        r.Add(new FinishedRun(RunKind.Daily, 1, 24, DailyTube.SeedFor(today - 1), 2210f, 2010f, 20, 1, 90f, false, false, today - 1));
        r.Add(new FinishedRun(RunKind.Daily, 1, 24, DailyTube.SeedFor(today), 1890f, 1700f, 19, 1, 80f, false, false, today));
        r.Add(new FinishedRun(RunKind.Daily, 1, 24, DailyTube.SeedFor(today), 2450f, 2200f, 25, 1, 95f, false, false, today));
        r.Spent(300);
        // Written out once, after everything is in.
        RecordsFile.Save();
    }

    /// <summary>Five runs on every level of every stage: the file at its largest.</summary>
    static void FullRecords()
    {
        // Same opening as SomeRecords: the base store, then the fixed day, and only then the
        // reading of it.
        Returning();
        DailyTube.FixToday(GalleryDay);
        int today = DailyTube.Today;
        var r = RecordsFile.Current;
        // Figures fall as k rises, so k = 0 is the best run of each level. For level 2 and k = 3
        // they come to 95,867 and 5,300, with a date 120 days back. The vehicle is taken modulo
        // the number of vehicles, which keeps it in range when there are fewer of them than runs.
        // The term 120 - k * 7 turns negative from k = 18, so a much larger TopRuns would need
        // other factors.
        for (int stage = 0; stage < RunStages.All.Length; stage++)
            for (int level = 0; level < LevelTuning.Levels; level++)
                for (int k = 0; k < RunRecords.TopRuns; k++)
                    r.Add(new FinishedRun(RunKind.Level, stage, level, (uint)k, 99_000f + level * 100 - k * 1_111, 6_000f + level * 100 - k * 300, 120 - k * 7, k % Vehicles.Count,
                        200f + k * 13, k % 2 == 0, k == 3, today - k * 40));
        // Outside the loops, so the file is written once and not for each run added.
        RecordsFile.Save();
    }

    /// <summary>
    /// Switches ASSIST on for the run about to be played. The levels.assist entry differs: it marks
    /// a level already won as won that way.
    /// </summary>
    static void Assisted()
    {
        Returning();
        Assist.Set(true);
    }

    /// <summary>Keys a player may bind whose names are the longest the window shows.</summary>
    static void LongKeyNames()
    {
        Returning();
        // Writes the key's number straight to the place ActionMap reads, without the keyboard
        // window and its swapping of keys already taken. The bindings below therefore have to use
        // a different key each, and no action and slot twice.
        void Bind(GameAction action, int slot, KeyCode key) => Prefs.SetInt(ActionMap.StoreKey(Actions.Row(action), slot), (int)key);
        // Slots 0 and 1 are an action's two keys. The six bindings are spread over both, so long
        // names appear in either column.
        Bind(GameAction.SteerLeft, 0, KeyCode.RightShift);
        Bind(GameAction.SteerRight, 1, KeyCode.PageDown);
        Bind(GameAction.Pause, 1, KeyCode.Backspace);
        Bind(GameAction.Cancel, 0, KeyCode.RightControl);
        Bind(GameAction.MenuUp, 1, KeyCode.KeypadMultiply);
        Bind(GameAction.FullScreen, 1, KeyCode.Backslash);
    }

    /// <summary>The third vehicle bought and in use; the shop still opens on the first.</summary>
    static void OtherVehicle()
    {
        Returning();
        // The choice is a flag per vehicle, not one stored number, so the first has to be cleared
        // or two would be marked as in use. It stays owned.
        Prefs.SetInt(SaveKeys.VehicleSelected(0), 0);
        Prefs.SetInt(SaveKeys.VehicleOwned(2), 1);
        Prefs.SetInt(SaveKeys.VehicleSelected(2), 1);
    }

    /// <summary>A folder where the store's file goes, so no save can land, and a change that tries one.</summary>
    static void BlockStore()
    {
        // Without a file path there is nothing to block; the exception ends the state with this
        // reason.
        string store = Prefs.FilePath ?? throw new InvalidOperationException("no store file");
        // The file must go first, because a directory cannot be created under the name of an
        // existing file. Deleting a file that is not there is no error.
        File.Delete(store);
        Directory.CreateDirectory(store);
        // Flips the setting, 0 to 1 and anything else to 0, so that the value really differs and
        // there is something to save. The entry then waits for Prefs.Problem, and runs this as a
        // step because the menu has to come up on a working store.
        Prefs.SetInt(SaveKeys.Music, Prefs.GetInt(SaveKeys.Music) == 0 ? 1 : 0);
    }

    /// <summary>The share file's folder is a plain file, so no picture can be written.</summary>
    static void SpoilCache()
    {
        string cache = AppPaths.TemporaryCacheFolder;
        // The folder goes with all it holds, since a file cannot be written under a name a
        // directory has. If a plain file is there already, this is skipped and the next line
        // overwrites it.
        if (Directory.Exists(cache)) Directory.Delete(cache, true);
        // Only the file's being there counts, not its text: creating anything beneath this path
        // now fails. The entry does this before it clicks ShareButton, so the sheet meets the
        // fault when it opens.
        File.WriteAllText(cache, "not a folder");
    }

    /// <summary>
    /// Enough gold for the next vehicle, so BuyButton leads to the purchase question. With
    /// Returning alone the same clicks end in the window for too little gold, as in shop.poor.
    /// </summary>
    static void Rich()
    {
        Returning();
        Prefs.SetInt(SaveKeys.Money, 50000);
    }

    /// <summary>Seven levels passed with one to three stars each.</summary>
    static void Progress()
    {
        Returning();
        // The length sets how many levels count as passed, here indexes 0 to 6. The levels.assist
        // entry marks index 6, the last of them, so shortening this list would leave its mark on a
        // level not passed.
        int[] stars = { 3, 2, 3, 1, 2, 3, 1 };
        for (int i = 0; i < stars.Length; i++)
        {
            Prefs.SetInt(SaveKeys.LevelPassed(i), 1);
            Prefs.SetInt(SaveKeys.LevelStars(i), stars[i]);
            // Scores climb by 250 a level, from 900 for the first to 2,400 for the seventh.
            Prefs.SetInt(SaveKeys.LevelScore(i), 900 + 250 * i);
        }
        Prefs.SetInt(SaveKeys.Money, 1340);
    }

    /// <summary>Three stars on the first stage and one on the second: the second open, the third not yet.</summary>
    static void StageProgress()
    {
        Returning();
        // No star count is stored for a stage: its stars follow from the high score kept under its
        // scene's name, one for each ScoreForStar. The 40 on top puts the score just past the
        // third star and well short of a fourth.
        Prefs.SetFloat(SaveKeys.HighScore(Level1Scene.Name), 3 * RunStages.ScoreForStar + 40f);
        // Index 1 is the second stage. One star here makes four in all, which has to stay below
        // what the third stage asks, or stages.progress would show it open.
        Prefs.SetFloat(SaveKeys.HighScore(RunStages.All[1].sceneName), RunStages.ScoreForStar + 10f);
    }
}
