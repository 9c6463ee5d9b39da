
/*
 * Drives the shop scene from a stored purse to what the player sees and what the store keeps. Each
 * test seeds the store, lets the splash make the game state, opens the shop with a builder that
 * hands back its Screen, then acts through shop methods, button listeners or simulated input.
 * Labels, focus links and windows are refreshed by the scene's frames, so a test that changes the
 * state steps the world before it reads them. The reward tests at the end also wait for the
 * simulated ad network to load a video.
 */
namespace Quillora.Game.Tests.Progression;

public class ShopTests
{
    /// <summary>
    /// The purse goes into the store before the world boots, because the splash makes the game
    /// state from it. The builder runs when the scene loads, so the captured screen stays null
    /// until Open has stepped its two frames.
    /// </summary>
    static (ProgressionWorld w, ShopScene.Screen s) Shop(int money = 0)
    {
        var w = new ProgressionWorld(() => Prefs.SetInt(SaveKeys.Money, money));
        ShopScene.Screen? screen = null;
        Scenes.Register(ShopScene.Name, () => screen = ShopScene.Build());
        w.Open(ShopScene.Name);
        return (w, screen!);
    }

    /// <summary>
    /// The first two cases cross the ends: back from 0 gives 5 and on from 5 gives 0. The others
    /// stay inside the range.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 5)]
    [InlineData(5, +1, 0)]
    [InlineData(2, +1, 3)]
    [InlineData(3, -1, 2)]
    public void Previous_and_next_step_round_the_six_vehicles_showing_only_that_one(int from, int step, int expected)
    {
        var (w, s) = Shop();
        // A deconstructed tuple cannot itself be a using declaration, so the world gets a second
        // name here that disposes it when the test ends.
        using var _ = w;
        var shop = s.shop;
        // Writing the index directly does not touch the pool. The step that follows must therefore
        // hide whatever was shown before, and not just the vehicle at the old index, for the loop
        // below to pass.
        shop.index = from;
        if (step > 0) shop.NextCar(); else shop.PrevCar();
        Assert.Equal(expected, shop.index);
        for (int i = 0; i < shop.pool.Count; i++) Assert.Equal(i == expected, shop.pool[i].active);
    }

    [Fact]
    public void The_way_past_the_video_offer_follows_whether_it_is_offered()
    {
        var (w, s) = Shop();
        using var _ = w;
        // The focus links are set during a frame, so they are read after a step here and after
        // each change of vehicle below.
        w.Step();
        // The first vehicle is owned: no offer, so down from NEXT is PLAY and right of PLAY is nothing.
        Assert.False(s.reward.sceneObject.active);
        Assert.Same(s.buy, s.next.FindSelectableOnDown());
        Assert.Null(s.buy.FindSelectableOnRight());

        // Vehicle 1 is not owned in the seeded store, so the offer appears and takes the place
        // between NEXT and the buy button. Going back to vehicle 0 must undo the links as well.
        s.shop.NextCar();
        w.Step();
        Assert.True(s.reward.sceneObject.active);
        Assert.Same(s.reward, s.next.FindSelectableOnDown());
        Assert.Same(s.reward, s.buy.FindSelectableOnRight());

        s.shop.PrevCar();
        w.Step();
        Assert.Same(s.buy, s.next.FindSelectableOnDown());
    }

    [Fact]
    public void The_shop_opens_on_the_first_vehicle_and_says_which_one_is_in_use()
    {
        var (w, s) = Shop();
        using var _ = w;
        var shop = s.shop;
        // Ownership comes before the selection, as a player would reach it. Vehicle 2 is then in
        // use while the shop still stands on index 0, which tells the shown vehicle from the used
        // one.
        w.State.listOfObject[2].alreadyBuyed = true;
        w.State.SetDefaultCar(w.State.listOfObject[2]);
        w.Step();
        Assert.Equal(0, shop.index);
        Assert.False(s.inUseTag.activeInHierarchy);
        Assert.True(s.inUseBeside.activeInHierarchy);
        Assert.Equal(Vehicles.Names[2].ToUpperInvariant(), s.inUseName.text);
        Assert.Equal(ShopManager.PlayLabel, shop.buyText.text);

        // Vehicle 1 is neither owned nor in use, so the label turns to BUY while the note beside
        // the stand keeps naming vehicle 2. One more step reaches vehicle 2 and the tag replaces
        // the note.
        shop.NextCar();
        w.Step();
        Assert.True(s.inUseBeside.activeInHierarchy);
        Assert.Equal(ShopManager.BuyLabel, shop.buyText.text);

        shop.NextCar();
        w.Step();
        Assert.True(s.inUseTag.activeInHierarchy);
        Assert.Equal("IN USE", s.inUseTag.GetComponentInChildren<Text>()!.text);
        Assert.False(s.inUseBeside.activeInHierarchy);

        // PLAY on another owned vehicle makes that one the one in use.
        shop.PrevCar();
        shop.PrevCar();
        // The listener runs at once, so the selection is read without a step. Setting vehicle 0
        // has to clear vehicle 2, or two vehicles would count as in use.
        s.buy.onClick.Invoke();
        Assert.True(w.State.listOfObject[0].setActive);
        Assert.False(w.State.listOfObject[2].setActive);
    }

    [Fact]
    public void A_purse_of_500_buys_a_vehicle_of_500_through_the_confirmation()
    {
        var (w, s) = Shop(money: 500);
        using var _ = w;
        var shop = s.shop;
        // The price is replaced after the shop has opened. The step below must redraw the label,
        // the question and the price from the state, so a price cached at opening would fail here.
        w.State.listOfObject[1].price = 500;
        shop.NextCar();
        w.Step();
        Assert.Equal(ShopManager.BuyLabel, shop.buyText.text);
        Assert.Equal("500" + ShopManager.GoldQuestion, shop.buyWindowGold.text);
        Assert.Equal(ShopManager.RewardPrefix + "75" + ShopManager.RewardSuffix, s.reward.sceneObject.GetComponentInChildren<Text>()!.text);
        Assert.True(shop.priceHolder.active && shop.lockObject.active && shop.rewardButton.active);

        // The buy button opens the confirmation without charging. The money moves when the confirm
        // button is pressed, and a purse equal to the price is enough: 500 - 500 leaves 0.
        s.buy.onClick.Invoke();
        w.Step();
        Assert.True(shop.buyWindow.active);
        Assert.False(shop.notEnoughtMoney.active);

        s.confirm.onClick.Invoke();
        w.Step();
        Assert.Equal(0, w.State.money);
        Assert.True(w.State.listOfObject[1].alreadyBuyed);
        Assert.False(shop.buyWindow.active);
        Assert.Equal(ShopManager.PlayLabel, shop.buyText.text);
        Assert.False(shop.priceHolder.active || shop.lockObject.active || shop.rewardButton.active);
        // The confirm button vanishes with its window, so focus has to return to the buy button or
        // keys and gamepad would have nothing selected.
        Assert.Equal(s.buy.sceneObject, EventSystem.selected);
    }

    [Fact]
    public void The_shown_gold_rolls_down_to_the_new_purse_exactly()
    {
        var (w, s) = Shop(money: 1000);
        using var _ = w;
        var shop = s.shop;
        shop.NextCar();
        // Buy is called directly, without the confirmation. Vehicle 1 costs 300 here, so the purse
        // drops from 1000 to 700 at once while shop.gold, the counter on screen, is left to catch
        // up.
        shop.Buy();
        Assert.Equal(700, w.State.money);
        w.Step();
        // After one frame the counter must have moved off 1000 without having reached 700. After
        // 120 more it must equal the purse exactly, neither short of it nor past it.
        Assert.InRange(shop.gold, 701, 999);
        w.Step(120);
        Assert.Equal(700, shop.gold);
        Assert.Equal("700", shop.GoldAmount.text);
    }

    [Fact]
    public void Play_on_vehicle_1_selects_exactly_vehicle_1_in_the_state_and_the_store_then_opens_the_level_select()
    {
        var (w, s) = Shop();
        using var _ = w;
        w.State.listOfObject[1].alreadyBuyed = true;
        s.shop.NextCar();
        w.Step();
        s.buy.onClick.Invoke();
        var vehicles = w.State.listOfObject;
        for (int i = 0; i < vehicles.Count; i++)
        {
            // Every vehicle is checked, in the state and in the store, since a second selected
            // flag would survive into the next start. The default of -1 tells a key that was never
            // written from a stored 0.
            Assert.Equal(i == 1, vehicles[i].setActive);
            Assert.Equal(i == 1 ? 1 : 0, Prefs.GetInt(SaveKeys.VehicleSelected(i), -1));
        }
        // One step is enough for the level select to become active, so PLAY loads it without the
        // fade that leaving for the menu uses.
        w.Step();
        Assert.Equal(LevelSelectScene.Name, Scenes.activeName);
    }

    [Fact]
    public void Cancel_closes_the_confirmation_back_onto_buy_and_a_second_cancel_fades_to_the_menu()
    {
        // 400 covers the 300 that vehicle 1 costs, so the buy button opens the confirmation and
        // not the window for a short purse.
        var (w, s) = Shop(money: 400);
        using var _ = w;
        s.shop.NextCar();
        s.buy.onClick.Invoke();
        w.Step(2);
        Assert.True(s.shop.buyWindow.active);
        Assert.Equal(s.confirm.sceneObject, EventSystem.selected);

        // The first Escape belongs to the window alone: it closes, focus returns to the buy button
        // and the shop stays. With no window open, the second one starts the fade, which needs
        // FadeFrames to finish.
        w.Press(KeyCode.Escape);
        Assert.False(s.shop.buyWindow.active);
        Assert.Equal(s.buy.sceneObject, EventSystem.selected);
        Assert.Equal(ShopScene.Name, Scenes.activeName);

        w.Press(KeyCode.Escape);
        w.Step(ProgressionWorld.FadeFrames);
        Assert.Equal("KelMenu", Scenes.activeName);
    }

    [Fact]
    public void On_the_stand_each_tap_flips_once_a_hold_flips_at_the_sticks_rhythm_and_the_cursor_stays()
    {
        var (w, s) = Shop();
        using var _ = w;
        w.world.Settle();
        var stand = s.vehicle.sceneObject;
        Assert.Same(stand, EventSystem.selected);
        // Three quick taps, two of them inside one frame.
        w.world.input.Tap(KeyCode.RightArrow);
        w.Step(3);
        // Both presses fall into one frame and must each count: 1 from the earlier tap plus 2
        // gives index 3.
        w.world.input.Tap(KeyCode.RightArrow, 2);
        w.Step(6);
        Assert.Equal(3, s.shop.index);
        Assert.Same(stand, EventSystem.selected);
        // Held: one at once, then one every 20 frames.
        w.world.input.Hold(KeyCode.LeftArrow);
        // The first held frame flips from 3 to 2. The next 19 change nothing, the 20th gives 1,
        // and 20 more give 0.
        w.Step();
        Assert.Equal(2, s.shop.index);
        w.Step(19);
        Assert.Equal(2, s.shop.index);
        w.Step();
        Assert.Equal(1, s.shop.index);
        w.Step(20);
        Assert.Equal(0, s.shop.index);
        w.world.input.Release(KeyCode.LeftArrow);
        // Thirty frames are longer than one repeat, so a hold that outlived its release would wrap
        // the index from 0 to 5.
        w.Step(30);
        Assert.Equal(0, s.shop.index);
        Assert.Same(stand, EventSystem.selected);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Up_and_down_go_between_the_stand_buy_or_play_and_back(bool owned)
    {
        var (w, s) = Shop();
        using var _ = w;
        // Stepping to vehicle 1 turns the middle button from PLAY into BUY. The path through the
        // stand, that button and BACK must be the same for both.
        if (!owned) s.shop.NextCar();
        w.world.Settle();
        var order = new[] { s.vehicle, s.buy, s.back };
        // The stand already has focus, so the way down starts at entry 1 and the way up at the
        // last but one. The index check afterwards shows that vertical moves do not flip the
        // vehicle.
        for (int i = 1; i < order.Length; i++) { w.Press(KeyCode.DownArrow); Assert.Same(order[i].sceneObject, EventSystem.selected); }
        for (int i = order.Length - 2; i >= 0; i--) { w.Press(KeyCode.UpArrow); Assert.Same(order[i].sceneObject, EventSystem.selected); }
        Assert.Equal(owned ? 0 : 1, s.shop.index);
    }

    [Theory]
    [InlineData(DeviceKind.Keyboard, "LEFT / RIGHT: other vehicle  ·  ARROWS: move  ·  ENTER: choose  ·  ESC: back")]
    [InlineData(DeviceKind.Gamepad, "STICK LEFT / RIGHT: other vehicle  ·  LEFT STICK / D-PAD: move  ·  A BUTTON: choose  ·  B BUTTON: back")]
    [InlineData(DeviceKind.Mouse, "CLICK THE ARROWS: other vehicle  ·  POINT: move  ·  CLICK: choose  ·  ESC: back")]
    public void The_hint_line_speaks_of_the_device_in_hand(DeviceKind device, string hint)
    {
        var (w, _) = Shop();
        using var __ = w;
        Assert.Equal(hint, Prompts.Fill(ShopScene.FlipHint, device));
    }

    [Fact]
    public void The_stick_held_45_frames_from_its_first_flip_flips_three_vehicles_and_does_nothing_under_a_window()
    {
        var (w, s) = Shop();
        using var _ = w;
        // The smoothed stick needs a few frames to lean past half way; the first flip comes then.
        w.world.input.Hold(KeyCode.RightArrow);
        int lean = 0;
        // The bound of 30 makes a stick that never flips fail the range check below instead of
        // looping forever.
        while (s.shop.index == 0 && lean < 30) { w.Step(); lean++; }
        Assert.InRange(lean, 1, 15);
        // Counting the first flip as frame 0, the repeats come at frames 20 and 40, so frame 44
        // shows vehicle 3. Ten more frames end at 54, before the next repeat at 60.
        w.Step(44);
        Assert.Equal(3, s.shop.index);
        w.Step(10);
        Assert.Equal(3, s.shop.index);
        w.world.input.Release(KeyCode.RightArrow);
        w.Step(30);

        int shown = s.shop.index;
        // The purse is empty, so this opens the window for missing gold. The 45 held frames that
        // follow would flip several times on an open stand.
        s.shop.BuyButton();
        w.Step();
        Assert.True(s.shop.notEnoughtMoney.active);
        w.Hold(KeyCode.LeftArrow, 45);
        Assert.Equal(shown, s.shop.index);
    }

    [Fact]
    public void The_wheel_steps_through_the_vehicles_a_notch_a_vehicle_and_not_under_a_window()
    {
        var (w, s) = Shop();
        using var _ = w;
        var input = w.world.input;
        input.state.pointerInside = true;
        (float wheel, int index)[] turns = { (-1f, 1), (-2f, 3), (1f, 2), (-0.5f, 2), (-0.5f, 3) };
        // Turning down is negative and moves forward. The two half notches show that fractions add
        // up: the first leaves index 2, the second completes a notch and gives 3.
        foreach (var (wheel, index) in turns)
        {
            input.state.scrollWheel = wheel;
            w.Step();
            Assert.Equal(index, s.shop.index);
        }
        s.shop.BuyButton();
        w.Step();
        Assert.True(s.shop.notEnoughtMoney.active);
        input.state.scrollWheel = -1f;
        w.Step();
        Assert.Equal(3, s.shop.index);
    }

    [Fact]
    public void A_second_quick_purchase_charges_nothing_and_a_short_purse_buys_nothing()
    {
        var (w, s) = Shop(money: 1000);
        using var _ = w;
        var shop = s.shop;
        shop.NextCar();
        shop.Buy();
        // The second call finds the vehicle already owned and must charge nothing. Charging again
        // would leave 400 instead of 700.
        shop.Buy();
        Assert.Equal(700, w.State.money);

        shop.NextCar();
        shop.NextCar();
        // This guards the test's own premise: if the price list changed so that 700 were enough,
        // the refusal below would prove nothing.
        Assert.True(w.State.listOfObject[3].price > 700);
        shop.Buy();
        Assert.Equal(700, w.State.money);
        Assert.False(w.State.listOfObject[3].alreadyBuyed);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(700, 900)]
    [InlineData(1600, 500)]
    public void Every_vehicle_on_the_stand_stays_inside_the_stands_frame(int width, int height)
    {
        var (w, s) = Shop();
        using var _ = w;
        w.world.input.state.screenWidth = width;
        w.world.input.state.screenHeight = height;
        var shop = s.shop;
        var outside = new List<string>();
        // Each vehicle is sampled 8 times, 15 frames apart, because its bounds change as it turns.
        // Misses are collected and reported together, so one run names several offending vehicles.
        for (int v = 0; v < shop.pool.Count; v++)
        {
            // Seen as it turns on the stand.
            for (int f = 0; f < 8; f++)
            {
                w.Step(15);
                // The frame's rectangle is recomputed for the screen size set above before it is
                // compared with the vehicle's bounds.
                UiLayout.Compute();
                var frame = s.vehicle.GetComponent<UiRect>()!.screenRect;
                var car = Quillora.Game.Tests.Harness.OnScreen.Bounds(shop.pool[shop.index], width, height);
                if (car.xMin < frame.xMin || car.xMax > frame.xMax || car.yMin < frame.yMin || car.yMax > frame.yMax)
                    outside.Add($"{shop.index}: {car} outside {frame}");
            }
            shop.NextCar();
        }
        Assert.True(outside.Count == 0, string.Join("; ", outside.Distinct().Take(6)));
    }

    // The window and the price colour follow the purse, whatever the rolling counter shows.
    [Theory]
    [InlineData(700, 1000, 1000, false)]   // just bought: the counter still shows the old purse
    [InlineData(1000, 995, 1000, true)]    // the counter stopped a few short of the purse
    [InlineData(1000, 1000, 1000, true)]
    [InlineData(999, 999, 1000, false)]
    public void Buy_decides_on_the_purse_not_the_shown_gold(int money, int shown, int price, bool affordable)
    {
        var (w, s) = Shop();
        using var _ = w;
        var shop = s.shop;
        shop.NextCar();
        // Price, purse and counter are set apart from each other on purpose. In the first case 700
        // is short of 1000 although the counter reads 1000, so the price must take the
        // unaffordable colour.
        w.State.listOfObject[1].price = price;
        w.State.money = money;
        shop.gold = shown;
        w.Step();
        Assert.Equal(affordable ? shop.priceColor : shop.unBuyableColor, shop.CarPrice.color);
        shop.BuyButton();
        w.Step();
        Assert.Equal(affordable, shop.buyWindow.active);
        Assert.Equal(!affordable, shop.notEnoughtMoney.active);
        // Short of the price, the window says by how much.
        w.Step();
        // The amount is price less purse: 300 in the first case and 1 in the last.
        if (!affordable) Assert.True(ScreenReport.VisibleTexts().Contains(ShopScene.MissingGold.Line(price - money)), string.Join(", ", ScreenReport.VisibleTexts()));
    }
}

public class ShopRewardTests
{
    /// <summary>A shop open long enough for its rewarded video to have loaded.</summary>
    static (ProgressionWorld w, ShopScene.Screen s, SimulatedAdNetwork net) ShopWithVideo()
    {
        // No gold is stored here, so whatever the purse holds later must have come from a video.
        var w = new ProgressionWorld();
        ShopScene.Screen? s = null;
        Scenes.Register(ShopScene.Name, () => s = ShopScene.Build());
        w.Open(ShopScene.Name);
        w.Step(200);
        return (w, s!, (SimulatedAdNetwork)AdNetwork.current);
    }

    [Fact]
    public void The_reward_button_plays_a_video_whose_gold_reaches_the_purse_and_the_counter()
    {
        var (w, s, net) = ShopWithVideo();
        using var _ = w;
        s.shop.NextCar();
        w.world.Settle();
        // Submit on the offer: the same press must not close the video it opened.
        s.reward.Select();
        w.Press(KeyCode.Return);
        Assert.NotNull(net.showing);
        // These frames run the video past the point where the reward is earned. The purse is
        // credited while the video is still open, and the counter is checked after it has closed.
        w.Step(400);
        Assert.True(net.rewardEarned);
        Assert.Equal(ADManager.instance.rewardGold, w.State.money);
        // Rolling up, the counter does not stall a few units short of the purse.
        Assert.True(net.Close());
        w.Step(120);
        Assert.Equal(w.State.money, s.shop.gold);
    }

    [Fact]
    public void Escape_skips_a_video_watched_from_the_shop_and_the_shop_stays()
    {
        var (w, s, net) = ShopWithVideo();
        using var _ = w;
        s.shop.ShowRewardVideo();
        w.Step(30);
        Assert.NotNull(net.showing);
        w.Press(KeyCode.Escape);
        Assert.Null(net.showing);
        // Waiting a whole fade proves that the Escape which skipped the video did not also send
        // the shop to the menu. Skipping after 30 frames earns no gold.
        w.Step(ProgressionWorld.FadeFrames);
        Assert.Equal(ShopScene.Name, Scenes.activeName);
        Assert.Equal(0, w.State.money);
    }
}
