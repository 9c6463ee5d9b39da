using System.Globalization;
using System.Numerics;

namespace Quillora.Game.Menus;

/// <summary>
/// The vehicle shop: one vehicle at a time on the stand, flipped with next and previous or the
/// stick. An owned vehicle is played; one not owned is bought with gold after a confirmation.
/// The gold counter rolls toward the purse and is only ever a display.
/// </summary>
public class ShopManager : WindowScreen
{
    public SceneObject vehicleButton = null!;
    public SceneObject lightSpot = null!;
    public string LevelSelector = SceneNames.LevelSelect;
    public SceneObject lockObject = null!;
    public Button buyButton = null!;
    public Button nextCar = null!, prevCar = null!;
    public SceneObject rewardButton = null!;
    public Text buyText = null!;
    public Text GoldAmount = null!;
    public Text CarPrice = null!;
    public Color unBuyableColor = new(1f, 0.3f, 0.3f);
    public SceneObject priceHolder = null!;
    public SceneObject buyWindow = null!;
    public Text buyWindowGold = null!;
    public SceneObject notEnoughtMoney = null!;
    public Text notEnoughtText = null!;
    public Color priceColor;
    public SceneObject carHolder = null!;
    public GamePadButton_Manager gpManager = null!;
    public List<SceneObject> pool = new();
    public int gold = 0;
    public SceneObject? background;
    public AudioClip? open, close;
    public AudioClip? purchase;
    public AudioSource? source;
    public int index = 0;
    public bool alreadyBuyed = false;
    public bool canSwap = false;
    public int swapIndex = 0;
    public int maxSwapIndex = 20;
    StandFlip stand;

    // What the labels show now, so they are rewritten only when it changes.
    int shownPrice = int.MinValue, shownReward = int.MinValue, shownGold = int.MinValue;
    Text? offerShown;

    public const string PlayLabel = "PLAY";
    public const string BuyLabel = "BUY";
    public const string GoldQuestion = " gold?";
    public const string RewardPrefix = " whatch add   +";
    public const string RewardSuffix = " gold ";
    /// <summary>Vehicles stand 3.4 times their riding size: the longest fits the stand's frame as it turns.</summary>
    public const float StandScale = 3.4f;

    public ShopManager() => Own(new(WindowStack.Shop, () => source, () => open, () => close, () => background, BackToMenu));

    static List<VehiclesToBuy> Vehicles => Game_Manager.instance.listOfObject;
    /// <summary>The vehicle on the stand.</summary>
    public VehiclesToBuy Current => Vehicles[index];

    protected override void OnStart()
    {
        var vehicles = Vehicles;
        pool = new List<SceneObject>(vehicles.Count);
        var at = carHolder.transform;
        for (int i = 0; i < vehicles.Count; i++)
        {
            // Clones are added in list order, so pool[i] shows vehicles[i]. Each vehicle must have
            // a model.
            var clone = World.Instantiate(vehicles[i].model!, at.position, at.rotation);
            clone.transform.localScale = new Vector3(StandScale);
            clone.SetActive(false);
            pool.Add(clone);
        }
        gold = Game_Manager.instance.money;
        // The scene's own colour is kept before OnFrame can tint the label, so that it can be put
        // back for an affordable vehicle.
        priceColor = CarPrice.color;
        ChangeModel();
        // Starts with the wait already over, so the first push of the stick flips without delay.
        swapIndex = maxSwapIndex;
    }

    protected override void OnFrame()
    {
        windows.FrameStep();
        StickFlip();
        lightSpot.SetActive(EventSystem.selected != null && EventSystem.selected == vehicleButton);

        var vehicle = Current;
        alreadyBuyed = vehicle.alreadyBuyed;
        int reward = ADManager.instance.rewardGold;
        bool offerChanged = reward != shownReward;
        if (vehicle.price != shownPrice)
        {
            buyWindowGold.text = Number(vehicle.price) + GoldQuestion;
            CarPrice.text = Number(vehicle.price);
            shownPrice = vehicle.price;
        }
        if (offerChanged)
        {
            notEnoughtText.text = Number(reward) + GoldQuestion;
            shownReward = reward;
        }
        priceHolder.SetActive(!alreadyBuyed);

        var money = Game_Manager.instance.money;
        int rolled = (int)MathX.Lerp(gold, money, Clock.dt * 10f);
        // Dropping the fraction stalls the last few units below the purse; they tick in one by one.
        if (rolled == gold && gold != money && Clock.dt > 0f) rolled += Math.Sign(money - gold);
        gold = rolled;
        if (gold != shownGold)
        {
            GoldAmount.text = Number(gold);
            shownGold = gold;
        }
        // The purse decides, not the rolling counter, which may still be on its way.
        if (!alreadyBuyed) CarPrice.color = money < vehicle.price ? unBuyableColor : priceColor;

        rewardButton.SetActive(!alreadyBuyed);
        lockObject.SetActive(!alreadyBuyed);
        if (alreadyBuyed) buyText.text = PlayLabel;
        else
        {
            buyText.text = BuyLabel;
            var offer = rewardButton.GetComponentInChildren<Text>(true);
            if (offer != null && (offerChanged || offer.text.Length == 0 || offerShown != offer))
            {
                offer.text = RewardPrefix + Number(reward) + RewardSuffix;
                offerShown = offer;
            }
        }
    }

    void StickFlip()
    {
        if (buyWindow.active || notEnoughtMoney.active) return;
        if (swapIndex >= maxSwapIndex) canSwap = true;
        else
        {
            swapIndex++;
            if (swapIndex >= maxSwapIndex) canSwap = true;
        }
        // On the stand every tap flips, and a hold flips at the stick's rhythm; the cursor stays.
        bool onStand = EventSystem.selected != null && EventSystem.selected == vehicleButton;
        int step = stand.Step(onStand, maxSwapIndex);
        if (onStand)
        {
            if (step != 0) Flip(step > 0 ? nextCar : prevCar);
            return;
        }
        float axis = Input.GetAxis(EventSystem.HorizontalAxis);
        Button target;
        if (axis >= 0.5f) target = nextCar;
        else if (axis <= -0.5f) target = prevCar;
        else return;
        if (!canSwap) return;
        UiSelection.Select(target.sceneObject, true);
        Flip(target);
        swapIndex = 0;
        canSwap = false;
    }

    void Flip(Button target)
    {
        // Goes through the button's click event rather than calling NextCar or PrevCar, so the
        // stick does whatever a click on that arrow does.
        target.onClick.Invoke();
        var tick = gpManager.source!;
        tick.clip = gpManager.sound;
        tick.Play();
    }

    public void NextCar()
    {
        index++;
        // With 4 vehicles, next from 3 gives 0, and PrevCar takes 0 to 3.
        if (index >= pool.Count) index = 0;
        ChangeModel();
    }

    public void PrevCar()
    {
        index--;
        if (index < 0) index = pool.Count - 1;
        ChangeModel();
    }

    void ChangeModel()
    {
        // Sets every clone on each call, so one is visible as long as index lies within the pool.
        for (int i = 0; i < pool.Count; i++) pool[i].SetActive(i == index);
    }

    public void BuyButton()
    {
        var vehicle = Current;
        if (vehicle.alreadyBuyed)
        {
            // The choice is recorded before the scene changes, as this shop is left behind by the
            // load.
            Game_Manager.instance.SetDefaultCar(vehicle);
            Scenes.Load(LevelSelector);
            return;
        }
        // A purse equal to the price is enough. No gold moves here; this only picks the window.
        OpenWindow(Game_Manager.instance.money < vehicle.price ? notEnoughtMoney : buyWindow);
        AddButton(buyButton.sceneObject);
    }

    /// <summary>Completes a purchase; an owned vehicle or a purse short of the price buys nothing.</summary>
    public void Buy()
    {
        var vehicle = Current;
        var state = Game_Manager.instance;
        if (vehicle.alreadyBuyed || state.money < vehicle.price) return;
        state.money -= vehicle.price;
        RecordsFile.Spent(vehicle.price);
        gpManager.source?.PlayOneShot(purchase);
        vehicle.alreadyBuyed = true;
    }

    public void ShowRewardVideo() => ADManager.instance.Display_Reward_Video();

    public void BackToMenu() => LevelChanger.FadeOrLoad(SceneNames.KelMenu);

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
