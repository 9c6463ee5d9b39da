/*
 * Builds the shop's 3D showroom and its canvas in code, then hands the decisions to ShopManager.
 * Build makes the parts, fills the manager's fields and the returned Screen with references to
 * them, and spawns everything at the end. After that ShopManager acts on the button callbacks,
 * while three small behaviours watch its state frame by frame: StandShow turns and names the shown
 * vehicle, ShopInUse marks the one the runs use, and MissingGold words the shortfall. Both
 * ShopInUse and StandShow use shop.index as a position in Vehicles.Names, and ShopInUse compares
 * it with positions in Game_Manager's list, so all of these must keep one vehicle order.
 */
using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Menus;

/// <summary>
/// The vehicle shop: the six vehicles on a turning stand under a spot, previous and next,
/// the price, lock and BUY for a vehicle not owned, PLAY for one owned, the reward offer, the
/// purse, and the confirmation and not-enough-gold windows.
/// </summary>
public static class ShopScene
{
    public const string Name = SceneNames.ShopScene;
    public const string LevelSelect = LevelSelectScene.Name;
    /// <summary>Degrees a second the stand turns.</summary>
    public const float StandTurn = 24f;

    public static void Register()
    {
        // Only the builder is registered here. The lambda drops the Screen that Build returns,
        // which is there for direct callers.
        Scenes.Register(Name, () => Build());
        // Runs at registration, before a shop exists; Build fills in ProgressionReport.shop later.
        ProgressionReport.Add();
    }

    /// <summary>
    /// The words in braces are placeholders for controls, passed as they stand to GameKit.HintLine,
    /// so change the wording around them and keep the tokens.
    /// </summary>
    public const string FlipHint = "{flip}: other vehicle  ·  {move}: move  ·  {accept}: choose  ·  {cancel}: back";

    /// <summary>What the builder made, for tests and tools.</summary>
    public sealed class Screen
    {
        /// <summary>
        /// The null! initialisers only quiet the compiler. Build sets the fields one after another,
        /// and Link, ShopInUse and StandShow read them, so a control added here must be assigned
        /// before those are made.
        /// </summary>
        public ShopManager shop = null!;
        /// <summary>
        /// vehicle is the unseen button over the stand, and buy is the one button that serves as
        /// both BUY and PLAY.
        /// </summary>
        public Button vehicle = null!, prev = null!, next = null!, buy = null!, reward = null!, back = null!;
        /// <summary>
        /// confirm and cancel belong to the purchase window, watch and notNow to the
        /// not-enough-gold window.
        /// </summary>
        public Button confirm = null!, cancel = null!, watch = null!, notNow = null!;
        public Text vehicleName = null!;
        /// <summary>"IN USE" under the name when the stand shows the vehicle the runs use.</summary>
        public SceneObject inUseTag = null!;
        /// <summary>Beside PLAY: the vehicle in use, while the stand shows another.</summary>
        public SceneObject inUseBeside = null!;
        public Text inUseName = null!;
    }

    public static Screen Build()
    {
        var s = new Screen();
        // Built first because the ShopManager below takes the holder and the spot; the room itself
        // is spawned only at the end.
        var stand = Stand(out var carHolder, out var lightSpot);

        var canvas = CanvasRoot("ShopCanvas", 0);
        var title = Label("Title", canvas, "VEHICLES", fontSize: TextSize.Headline, color: Ink, anchor: TopLeft, position: new Vector2(36f, -30f), size: new Vector2(420f, 64f), alignment: TextAnchor.MiddleLeft, bold: true);
        title.outline = Hot;
        // The name, the tag, the price and the lock keep to the stand, which stays in the middle
        // of a window of any shape; the controls keep to the edges. The tag sits above the
        // stand's top edge, so the rim the selected stand wears never crosses it.
        s.vehicleName = Label("VehicleName", canvas, "", fontSize: TextSize.Figure, color: Accent, anchor: Center, position: new Vector2(0f, 253f), size: new Vector2(600f, 54f), bold: true);
        // The stand button is 320 high and centred at 30, so its top is at 190. This tag is 30
        // high and centred at 215, so its bottom is at 200, which leaves 10 units for the rim.
        // Moving or resizing either one means doing this sum again.
        var tag = s.inUseTag = Hidden(Node("InUseTag", canvas, Center, new Vector2(0f, 215f), new Vector2(140f, 30f)));
        AddImage(tag, Textures.RoundedPanel(), Go);
        Label("Caption", tag, ShopInUse.Tag, fontSize: TextSize.Hint, color: PanelFill, anchor: Center, position: Vector2.Zero, size: new Vector2(140f, 30f), bold: true);

        var windowSound = canvas.Add(new AudioSource { volume = 0.8f });
        var shop = s.shop = canvas.Add(new ShopManager
        {
            LevelSelector = LevelSelect,
            carHolder = carHolder,
            lightSpot = lightSpot,
            source = windowSound,
            open = Sounds.Open,
            close = Sounds.Close,
            purchase = Sounds.Purchase,
            unBuyableColor = TooDear,
        });

        // The purse, rolling.
        shop.GoldAmount = Purse(canvas, new Vector2(-28f, -36f), Textures.CoinIcon());

        // The stand's button covers the vehicle; selected, it lights the spot.
        // Round the longest vehicle at every turn, so the cursor's frame never cuts a nose.
        var standButton = Node("VehicleButton", canvas, Center, new Vector2(0f, 30f), new Vector2(600f, 320f));
        // Has no sprite and an invisible colour, but catches the pointer, which gives the button
        // its clickable area over the 3D vehicle.
        var standFace = AddImage(standButton, null, Invisible, catchesPointer: true);
        s.vehicle = standButton.Add(new Button { targetGraphic = standFace, colors = ButtonColors });
        // The same handler as the BUY button, so choosing the vehicle itself buys or plays just as
        // that button does.
        s.vehicle.onClick.AddListener(shop.BuyButton);
        shop.vehicleButton = standButton;

        s.prev = IconButton("PrevCar", canvas, Textures.ArrowLeft(), color: Accent, anchor: Left, position: new Vector2(70f, 40f), diameter: 96f, onClick: shop.PrevCar);
        s.next = IconButton("NextCar", canvas, Textures.ArrowRight(), color: Accent, anchor: Right, position: new Vector2(-70f, 40f), diameter: 96f, onClick: shop.NextCar);
        shop.prevCar = s.prev;
        shop.nextCar = s.next;
        // The wheel works the same two buttons. The condition is a lambda so that it is asked
        // afresh each time: an open shop window, the share sheet or an advert holding the input
        // keeps the wheel from flipping vehicles behind it.
        canvas.Add(new WheelFlip { next = s.next, previous = s.prev, inFront = () => shop.windowsOpen == 0 && !ShareSheet.holdsInput && !AdNetwork.current.holdsInput });

        // Price and lock, shown for a vehicle not owned.
        var price = shop.priceHolder = Node("PriceHolder", canvas, Center, new Vector2(0f, -182f), new Vector2(260f, 56f));
        AddImage(price, Textures.RoundedPanel(), Plate);
        Picture("Coin", price, Textures.CoinIcon(), color: Gold, anchor: Left, position: new Vector2(16f, 0f), size: new Vector2(40f, 40f));
        shop.CarPrice = Label("CarPrice", price, "0", fontSize: TextSize.Large, color: Gold, anchor: Right, position: new Vector2(-20f, 0f), size: new Vector2(180f, 50f), alignment: TextAnchor.MiddleRight, bold: true);
        // Hangs on the canvas and not on the price panel, so hiding the panel does not hide the
        // lock, and the shop needs this separate reference. The panel's left edge is at -130 and
        // the lock's right edge at -145, a gap of 15.
        shop.lockObject = Picture("Lock", canvas, Textures.Lock(), color: Ink, anchor: Center, position: new Vector2(-170f, -185f), size: new Vector2(50f, 50f)).sceneObject;

        s.buy = MakeButton("BuyButton", canvas, ShopManager.BuyLabel, color: Go, anchor: Bottom, position: new Vector2(0f, 40f), size: new Vector2(300f, 88f), onClick: shop.BuyButton, fontSize: TextSize.Figure);
        shop.buyButton = s.buy;
        // Relies on MakeButton naming the text child "Caption". The ! checks nothing at run time,
        // so renaming that child would make Build throw here.
        shop.buyText = s.buy.sceneObject.transform.Find("Caption")!.sceneObject.GetComponent<Text>()!;
        // Between BACK and PLAY: which vehicle PLAY does not mean.
        var beside = s.inUseBeside = Hidden(Node("InUseBeside", canvas, Bottom, new Vector2(-290f, 40f), new Vector2(240f, 88f)));
        Label("Caption", beside, ShopInUse.Tag, fontSize: TextSize.Hint, color: Dim, anchor: Top, position: new Vector2(0f, -8f), size: new Vector2(240f, 24f), alignment: TextAnchor.MiddleRight);
        s.inUseName = Label("Name", beside, "", fontSize: TextSize.Heading, color: Go, anchor: Top, position: new Vector2(0f, -34f), size: new Vector2(240f, 38f), alignment: TextAnchor.MiddleRight, bold: true);
        s.back = MakeButton("BackButton", canvas, "BACK", color: Hot, anchor: BottomLeft, position: new Vector2(36f, 46f), size: new Vector2(190f, 72f), onClick: shop.BackToMenu, fontSize: TextSize.Heading);
        // The caption is left empty because the outlined Offer text below is laid over the whole
        // button in its place.
        s.reward = MakeButton("RewardButton", canvas, "", color: Gold, anchor: BottomRight, position: new Vector2(-36f, 46f), size: new Vector2(340f, 72f), onClick: shop.ShowRewardVideo);
        // raycastTarget is off so that this text, which covers the button, does not take the
        // clicks meant for it.
        var offer = Fill("Offer", s.reward.sceneObject).Add(new Text { fontSize = TextSize.Heading, color = Ink, bold = true, outline = Outline, raycastTarget = false });
        offer.text = ShopManager.RewardPrefix + "0" + ShopManager.RewardSuffix;
        shop.rewardButton = s.reward.sceneObject;

        GameKit.HintLine(canvas, FlipHint);

        // The windows and the dimming behind them.
        var shade = Hidden(Fill("WindowShade", canvas));
        // Catches the pointer so that clicks beside a window do not reach the shop's controls. It
        // is made after those controls and before the windows, an order to keep so that it covers
        // the first and not the second.
        AddImage(shade, null, Backdrop, catchesPointer: true);
        shop.background = shade;

        // The root is what the shop shows and hides, and behaviours go on it; the labels and
        // buttons go in the inner panel.
        var (buyRoot, buyWindow, _) = Window("BuyWindow", canvas, new Vector2(560f, 320f), rim: Go);
        shop.buyWindow = buyRoot;
        Label("Question", buyWindow, "BUY THIS VEHICLE FOR", fontSize: TextSize.Heading, color: Ink, anchor: Center, position: new Vector2(0f, 96f), size: new Vector2(520f, 44f), bold: true);
        shop.buyWindowGold = Label("Amount", buyWindow, "0" + ShopManager.GoldQuestion, fontSize: TextSize.Title, color: Gold, anchor: Center, position: new Vector2(0f, 30f), size: new Vector2(520f, 60f), bold: true);
        // Buys first and closes after, the reverse of WATCH below, which closes its window before
        // asking for the video.
        s.confirm = MakeButton("YesButton", buyWindow, "YES", color: Go, anchor: Center, position: new Vector2(-120f, -90f), size: new Vector2(200f, 72f), onClick: () => { shop.Buy(); shop.CloseActual(); });
        s.cancel = MakeButton("NoButton", buyWindow, "NO", color: Hot, anchor: Center, position: new Vector2(120f, -90f), size: new Vector2(200f, 72f), onClick: shop.CloseActual);
        // Link does not mention the window buttons, so this pair gets its cursor links here.
        Grid(new Selectable[] { s.confirm, s.cancel });
        buyRoot.Add(new SelectGamepadCursor { selectButton = s.confirm.sceneObject });

        var (poorRoot, poor, _) = Window("NotEnoughWindow", canvas, new Vector2(600f, 340f), rim: Hot);
        shop.notEnoughtMoney = poorRoot;
        Label("Title", poor, "NOT ENOUGH GOLD", fontSize: TextSize.Figure, color: Ink, anchor: Center, position: new Vector2(0f, 124f), size: new Vector2(560f, 50f), bold: true);
        var missing = Label("Missing", poor, "", fontSize: TextSize.Body, color: TooDear, anchor: Center, position: new Vector2(0f, 82f), size: new Vector2(560f, 30f), bold: true);
        // Sits on the window's root so that its OnEnabled runs when the window is shown.
        poorRoot.Add(new MissingGold { shop = shop, line = missing });
        Label("Offer", poor, "Watch a video for", fontSize: TextSize.Heading, color: Dim, anchor: Center, position: new Vector2(0f, 40f), size: new Vector2(560f, 36f));
        shop.notEnoughtText = Label("Amount", poor, "0" + ShopManager.GoldQuestion, fontSize: TextSize.Figure, color: Gold, anchor: Center, position: new Vector2(0f, -6f), size: new Vector2(560f, 56f), bold: true);
        s.watch = MakeButton("WatchButton", poor, "WATCH", color: Gold, anchor: Center, position: new Vector2(-130f, -106f), size: new Vector2(220f, 72f), onClick: () => { shop.CloseActual(); shop.ShowRewardVideo(); });
        s.notNow = MakeButton("CloseButton", poor, "CLOSE", color: Hot, anchor: Center, position: new Vector2(130f, -106f), size: new Vector2(220f, 72f), onClick: shop.CloseActual);
        Grid(new Selectable[] { s.watch, s.notNow });
        poorRoot.Add(new SelectGamepadCursor { selectButton = s.watch.sceneObject });

        // Link reads the vehicle, arrow, BUY, BACK and reward buttons from s at once, so it has to
        // come after all of them are made.
        canvas.Add(Link(s));
        canvas.Add(new StandShow { shop = shop, label = s.vehicleName, screen = s });
        canvas.Add(new ShopInUse { shop = shop, screen = s });
        canvas.Add(new KelSelectButton { selectedButton = standButton });
        var cursor = GameKit.Cursor(standButton);
        shop.gpManager = cursor.GetComponent<GamePadButton_Manager>()!;

        // Spawning waits until the wiring is done, gpManager included, so the behaviours do not
        // enter the world with fields still null.
        World.Spawn(stand);
        World.Spawn(canvas);
        World.Spawn(cursor);
        // Set on each Build, so the report follows the shop just made and not one from an earlier
        // visit.
        ProgressionReport.shop = shop;
        Fader.Spawn();
        return s;
    }

    /// <summary>The cursor's links; the reward button is only there for a vehicle not owned, so the way past it changes.</summary>
    static LiveLinks Link(Screen s) =>
        // Left and Right on the stand flip the vehicle (the shop does it), so they lead nowhere;
        // Up and Down go stand, BUY or PLAY, BACK.
        new LiveLinks()
            .Add(s.vehicle, down: s.buy)
            .Add(s.prev, down: s.back, right: s.vehicle)
            .Add(s.next, down: Way.First(s.reward, s.buy), left: s.vehicle)
            .Add(s.buy, up: s.vehicle, down: s.back, left: s.back, right: Way.First(s.reward))
            .Add(s.back, up: s.buy, right: s.buy)
            .Add(s.reward, up: s.next, left: s.buy);

    /// <summary>The stand in its room: camera, lights, pedestal, the vehicles' holder and the spot.</summary>
    static SceneObject Stand(out SceneObject carHolder, out SceneObject lightSpot)
    {
        // Parent of everything in the showroom, so the caller spawns one object. Children are
        // attached with false, which keeps the local positions below relative to this room.
        var room = new SceneObject("Showroom");
        var cameraObj = new SceneObject("MainCamera") { tag = Tags.MainCamera };
        cameraObj.transform.SetParent(room.transform, false);
        cameraObj.transform.localPosition = new Vector3(0f, 5.5f, -15f);
        // Tilted 14 degrees down, the view drops about 3.7 over the 15 units to the stand, from
        // 5.5 to about 1.8, just above the vehicles' holder at 1.4.
        cameraObj.transform.localRotation = MathX.Euler(14f, 0f, 0f);
        var dark = new Color(0.03f, 0.04f, 0.1f);
        // Background and fog share one colour, and the fog is complete at 60, before the far clip
        // at 70, so distant things fade out and are not cut off.
        cameraObj.Add(new Camera { fieldOfView = 50f, backgroundColor = dark, fogColor = dark, fogStart = 22f, fogEnd = 60f, farClip = 70f });

        var ambient = new SceneObject("Ambient");
        ambient.transform.SetParent(room.transform, false);
        ambient.Add(new Light { kind = LightKind.Ambient, color = new Color(0.45f, 0.48f, 0.6f) });
        var key = new SceneObject("KeyLight");
        key.transform.SetParent(room.transform, false);
        key.transform.localRotation = MathX.Euler(35f, -30f, 0f);
        key.Add(new Light { kind = LightKind.Directional, color = new Color(0.85f, 0.85f, 0.95f), intensity = 0.8f });

        var pedestal = new SceneObject("Pedestal");
        pedestal.transform.SetParent(room.transform, false);
        // With a height of 0.8 and its centre at -0.4, the pedestal's top lies at 0 and its foot
        // at -0.8, the floor's height. The rim, the spot's pool and the holder are placed from
        // that top.
        pedestal.transform.localPosition = new Vector3(0f, -0.4f, 0f);
        pedestal.Add(new MeshRenderer(Shapes.Cylinder(5f, 0.8f, 48), new Material("Pedestal") { color = new Color(0.16f, 0.18f, 0.3f) }));
        var rim = new SceneObject("PedestalRim");
        rim.transform.SetParent(room.transform, false);
        rim.transform.localPosition = new Vector3(0f, 0.02f, 0f);
        rim.transform.localRotation = MathX.Euler(90f, 0f, 0f);
        rim.Add(new MeshRenderer(Shapes.Torus(5f, 0.08f, 64, 6), new Material("Pedestal rim") { color = Accent, emission = Accent, unlit = true }));
        var floor = new SceneObject("Floor");
        floor.transform.SetParent(room.transform, false);
        floor.transform.localPosition = new Vector3(0f, -0.8f, 0f);
        floor.transform.localRotation = MathX.Euler(90f, 0f, 0f);
        floor.Add(new MeshRenderer(Shapes.Disc(40f, 48), new Material("Floor") { color = new Color(0.06f, 0.07f, 0.14f), doubleSided = true }));

        carHolder = new SceneObject("CarHolder");
        carHolder.transform.SetParent(room.transform, false);
        carHolder.transform.localPosition = new Vector3(0f, 1.4f, 0f);
        // This is the starting angle; StandShow reads it each frame and adds its own turn to it,
        // leaving the holder itself still.
        carHolder.transform.localRotation = MathX.Euler(0f, 210f, 0f);

        // Groups bulb, beam and pool so that switching this one object lights or darkens all
        // three.
        lightSpot = new SceneObject("LightSpot");
        lightSpot.transform.SetParent(room.transform, false);
        var bulb = new SceneObject("Bulb");
        bulb.transform.SetParent(lightSpot.transform, false);
        bulb.transform.localPosition = new Vector3(0f, 7f, -1.5f);
        bulb.Add(new Light { kind = LightKind.Point, color = new Color(1f, 0.95f, 0.8f), intensity = 2.2f, range = 16f });
        var beam = new SceneObject("Beam");
        beam.transform.SetParent(lightSpot.transform, false);
        beam.transform.localPosition = new Vector3(0f, 6f, 0f);
        // The cone is 12 high and centred at 6, so it reaches down to the pedestal's top. Its
        // radius of 4.6 matches the pool and stays inside the pedestal's 5.
        beam.Add(new MeshRenderer(Shapes.Cone(4.6f, 12f, 40), new Material("Spot beam")
        {
            color = new Color(1f, 0.95f, 0.75f, 0.09f), emission = new Color(0.3f, 0.28f, 0.2f), unlit = true, transparent = true, doubleSided = true,
        }));
        var pool = new SceneObject("SpotPool");
        pool.transform.SetParent(lightSpot.transform, false);
        // Raised slightly off the pedestal's top, since two surfaces at the same height would
        // flicker through each other.
        pool.transform.localPosition = new Vector3(0f, 0.1f, 0f);
        pool.transform.localRotation = MathX.Euler(90f, 0f, 0f);
        pool.Add(new MeshRenderer(Shapes.Disc(4.6f, 48), new Material("Spot pool")
        {
            color = new Color(1f, 0.92f, 0.7f, 0.22f), unlit = true, transparent = true, doubleSided = true,
        }));
        return room;
    }

    /// <summary>
    /// The shop opens on the first vehicle whatever the runs use, so it says which one that is:
    /// on the stand when it shows, beside PLAY when another does.
    /// </summary>
    internal sealed class ShopInUse : Behaviour
    {
        public const string Tag = "IN USE";
        public ShopManager shop = null!;
        public Screen screen = null!;
        /// <summary>
        /// Index whose name was last written; -1 matches no vehicle, so the first one is written.
        /// </summary>
        int named = -1;

        /// <summary>The vehicle the runs use, or -1.</summary>
        public static int InUse(Game_Manager gm)
        {
            // The first active record wins and null entries are skipped; an empty list gives -1.
            var list = gm.listOfObject;
            for (int i = 0; i < list.Count; i++)
                if (list[i] != null && list[i].setActive) return i;
            return -1;
        }

        protected override void OnFrame()
        {
            var gm = Game_Manager.instance;
            // With no live manager this is -1, which hides both the tag and the note beside PLAY.
            int inUse = Alive.Is(gm) ? InUse(gm) : -1;
            // At most one of these two is true. With vehicle 2 in use and vehicle 0 on the stand,
            // the note beside PLAY shows; flipping to 2 swaps it for the tag.
            bool onStand = inUse >= 0 && inUse == shop.index;
            bool elsewhere = inUse >= 0 && !onStand;
            if (screen.inUseTag.active != onStand) screen.inUseTag.SetActive(onStand);
            if (screen.inUseBeside.active != elsewhere) screen.inUseBeside.SetActive(elsewhere);
            // The text is rewritten only when the vehicle in use changes. A hidden note keeps its
            // name, which is still right when it comes back.
            if (!elsewhere || named == inUse) return;
            named = inUse;
            // An index beyond the names gives an empty text and not an exception.
            screen.inUseName.text = inUse < Vehicles.Names.Length ? Vehicles.Names[inUse].ToUpperInvariant() : "";
        }
    }

    /// <summary>Turns the shown vehicle slowly and writes its name over the stand.</summary>
    sealed class StandShow : Behaviour
    {
        public ShopManager shop = null!;
        public Text label = null!;
        public Screen screen = null!;
        float angle;
        int named = -1;

        protected override void OnFrame()
        {
            // At 24 degrees a second a full turn takes 15 seconds. The remainder keeps the angle
            // small, and it is not reset on a flip, so the next vehicle carries on from the same
            // angle.
            angle = (angle + StandTurn * Clock.dt) % 360f;
            var pool = shop.pool;
            // Covers an empty pool as well as an index outside it; the angle has still moved on.
            if (shop.index < 0 || shop.index >= pool.Count) return;
            var holder = shop.carHolder.transform;
            // Set outright from the holder's rotation and the running angle, not added to the
            // vehicle's last rotation, so no error builds up.
            pool[shop.index].transform.rotation = holder.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathX.Deg2Rad);
            if (named == shop.index) return;
            named = shop.index;
            label.text = named < Vehicles.Names.Length ? Vehicles.Names[named].ToUpperInvariant() : "";
        }
    }

    /// <summary>How much gold the vehicle on the stand still wants: its price less the purse.</summary>
    public sealed class MissingGold : Behaviour
    {
        public ShopManager shop = null!;
        public Text line = null!;
        int shown = -1;

        public static string Line(int missing) => missing.ToString(System.Globalization.CultureInfo.InvariantCulture) + " MORE GOLD NEEDED";

        /// <summary>
        /// Works the line out at once, so the window does not open on an empty or old amount.
        /// </summary>
        protected override void OnEnabled() => OnFrame();

        protected override void OnFrame()
        {
            // A price of 500 with 320 in the purse gives 180; a purse of 700 gives 0, not -200.
            // Since the result is at least 0, the initial -1 in shown makes the first pass write
            // the line. Game_Manager.instance must exist by now.
            int missing = Math.Max(0, shop.Current.price - Game_Manager.instance.money);
            if (missing == shown) return;
            shown = missing;
            line.text = Line(missing);
        }
    }
}
