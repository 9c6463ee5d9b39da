/*
 * Checks keyboard and gamepad navigation between selectable widgets: repeat timing, links,
 * geometry, lost selections and scrollbars. A test spawns its widgets inside the Boot callback,
 * selects a starting widget, then feeds keys through the fixture's fake input and advances frames
 * with host.Step, Frames or Tap. The outcome is read from EventSystem.selected, often as an index
 * into the chain. Tests that call BootChain also get a log of selection moves, so they can tell a
 * step that was made from one that was refused. Input has to be set before the frame that is meant
 * to see it.
 */
using System.Numerics;

namespace Quillora.Platform.Tests.Ui;

public class NavigationTests : UiFixture
{
    Button[] chain = Array.Empty<Button>();
    /// <summary>
    /// Holds the name of the widget reached by each reported move, in order, or null if a move is
    /// reported with no object. xUnit builds a new instance per test case, so it starts empty. The
    /// Select() calls that set a starting point leave no entry, which is why the counts below match
    /// key steps alone.
    /// </summary>
    readonly List<string?> moves = new();

    /// <summary>
    /// Spawns a chain of n buttons, then hooks the move log. The widgets must be created inside the
    /// Boot callback, and the chain field is filled there, so it can be used only after this
    /// returns.
    /// </summary>
    void BootChain(int n = 8)
    {
        Boot(() =>
        {
            var root = NewCanvas(out _);
            chain = Chain(root.transform, n);
            World.Spawn(root);
        });
        EventSystem.onSelectionMoved = o => moves.Add(o?.name);
    }

    /// <summary>
    /// Compares scene objects, since the event system stores the object and not the button.
    /// FindIndex gives -1 when no button in the chain is selected.
    /// </summary>
    int SelectedIndex() => Array.FindIndex(chain, b => b.sceneObject == EventSystem.selected);

    [Theory]
    // Seconds held after the press frame -> steps made: one on the press, one after the delay, then one per rate.
    [InlineData(0.0f, 1)]
    [InlineData(0.3f, 1)]
    [InlineData(0.45f, 1)]
    [InlineData(0.55f, 2)]
    [InlineData(0.65f, 3)]
    [InlineData(0.78f, 4)]
    [InlineData(0.99f, 6)]
    public void HoldingADirectionMovesOnThePressThenAfterTheDelayThenAtTheRate(float heldSeconds, int steps)
    {
        BootChain();
        chain[0].Select();
        input.Hold(KeyCode.DownArrow);
        // This single frame is the press and makes the first step; the frames after it are the
        // hold. The cases fit a delay of about 0.5 s and a repeat about every 0.1 s: 0.78 s gives
        // one step on the press, one at 0.5, then 0.6 and 0.7, so 4.
        host.Step(Dt);
        Frames((int)MathF.Round(heldSeconds / Dt));
        Assert.Equal(steps, SelectedIndex());
        Assert.Equal(steps, moves.Count);
        Assert.Equal("b" + steps, moves[^1]);
    }

    [Theory]
    // A ring of n widgets whose ends link round to each other, held down for a while after the press.
    // A pair would flip back and forth on every repeat: it moves once and stays.
    [InlineData(2, 0.99f, "b1")]
    [InlineData(3, 0.99f, "b1 b2 b0 b1 b2 b0")]
    [InlineData(4, 0.65f, "b1 b2 b3")]
    public void AHeldDirectionRepeatsAlongTheLinksButNeverStepsStraightBack(int n, float heldSeconds, string visited)
    {
        Boot(() =>
        {
            var root = NewCanvas(out _);
            chain = Chain(root.transform, n);
            // The modulo closes the ring: with n = 3, b0 links up to b2 and b2 links down to b0.
            // With n = 2 both links of a button lead to the other one, so a second step down would
            // return to where the first began. That is the step a held key must not make.
            for (int i = 0; i < n; i++)
                chain[i].navigation = new Navigation { mode = NavigationMode.Explicit, selectOnUp = chain[(i + n - 1) % n], selectOnDown = chain[(i + 1) % n] };
            World.Spawn(root);
        });
        EventSystem.onSelectionMoved = o => moves.Add(o?.name);
        chain[0].Select();
        input.Hold(KeyCode.DownArrow);
        host.Step(Dt);
        Frames((int)MathF.Round(heldSeconds / Dt));
        Assert.Equal(visited, string.Join(" ", moves));

        // A new press of the same direction moves again.
        input.Release(KeyCode.DownArrow);
        // The release needs a frame of its own. Without it the key would go up and down between
        // two frames and the second Hold might not be a new press.
        host.Step(Dt);
        input.Hold(KeyCode.DownArrow);
        host.Step(Dt);
        // For the pair, "b1" is one name, so the new press must bring the count to 2: going back
        // is allowed once the key has been let go.
        Assert.Equal(visited.Split(' ').Length + 1, moves.Count);
    }

    [Fact]
    public void RepeatUsesUnscaledTime()
    {
        BootChain();
        chain[0].Select();
        // With scaled time stopped, a repeat timer that used it would never reach the delay and
        // the index would stay at 1. The second step shows that real frame time is counted. S is
        // used here in place of the arrow, as it drives the same direction.
        Clock.timeScale = 0f;
        input.Hold(KeyCode.S);
        Frames(56);
        Assert.Equal(2, SelectedIndex());
    }

    [Fact]
    public void EachTapMovesOnceAndAReleaseRearmsThePress()
    {
        BootChain();
        chain[3].Select();
        // From b3 the taps go up to b2, then down to b3 and b4. Four taps in all, counting the
        // d-pad one, must leave four log entries, so none may repeat or be lost.
        Tap(KeyCode.UpArrow);
        Assert.Equal(2, SelectedIndex());
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.DownArrow);
        Assert.Equal(4, SelectedIndex());
        // The gamepad's d-pad drives the same axes.
        Tap(KeyCode.JoystickButton12);
        Assert.Equal(5, SelectedIndex());
        Assert.Equal(new[] { "b2", "b3", "b4", "b5" }, moves);
    }

    [Fact]
    public void AMissingLinkOrAnUnavailableTargetStaysPutWithoutAMoveEvent()
    {
        BootChain(3);
        chain[0].Select();
        Tap(KeyCode.UpArrow);
        Tap(KeyCode.LeftArrow);
        Assert.Equal(0, SelectedIndex());
        // The link from b0 leads to b1, and when b1 can't be selected the step is dropped. It does
        // not go on to b2, unlike the automatic grid below, where an unavailable button is passed
        // over.
        chain[1].interactable = false;
        Tap(KeyCode.DownArrow);
        Assert.Equal(0, SelectedIndex());
        chain[1].interactable = true;
        chain[1].sceneObject.SetActive(false);
        Tap(KeyCode.DownArrow);
        Assert.Equal(0, SelectedIndex());
        Assert.Empty(moves);
    }

    [Fact]
    public void ADirectionWithNothingSelectedTakesFirstSelectedThenTheLastSelectedWidget()
    {
        BootChain(4);
        // Nothing is selected, no firstSelected is set and nothing was selected before, so the
        // press has nowhere to go.
        Tap(KeyCode.DownArrow);
        Assert.Null(EventSystem.selected);

        EventSystem.firstSelected = chain[2].sceneObject;
        // The press is used up by taking the selection: it lands on b2 itself and does not go on
        // to b3.
        Tap(KeyCode.DownArrow);
        Assert.Equal(2, SelectedIndex());
        Assert.Equal(new[] { "b2" }, moves);

        Tap(KeyCode.DownArrow);
        // The cursor is on b3 when the selection is cleared. The next press must bring back b3,
        // which rules out both firstSelected (b2) and a step up from b3 (also b2).
        EventSystem.SetSelected(null);
        host.Step(Dt);
        Tap(KeyCode.UpArrow);
        Assert.Equal(3, SelectedIndex());
    }

    [Fact]
    public void ADestroyedOrHiddenSelectionCountsAsNone()
    {
        BootChain(3);
        chain[1].Select();
        // Hiding the object only masks the selection. It reads as null while inactive and comes
        // back by itself when the object is active again, with no new Select().
        chain[1].sceneObject.SetActive(false);
        Assert.Null(EventSystem.selected);
        Assert.False(chain[1].IsSelected);
        chain[1].sceneObject.SetActive(true);
        Assert.Equal(chain[1].sceneObject, EventSystem.selected);

        World.Destroy(chain[1].sceneObject);
        host.Step(Dt);
        Assert.Null(EventSystem.selected);
        int clicks = 0;
        // The listener is added after the object is destroyed, so a click would still be counted
        // if the submit key reached the old button. The arrow tap then checks that the destroyed
        // widget is not restored as the last one selected.
        chain[1].onClick.AddListener(() => clicks++);
        Tap(KeyCode.Return);
        Tap(KeyCode.DownArrow);
        Assert.Equal(0, clicks);
        Assert.Null(EventSystem.selected);
    }

    // A 3x3 grid of automatic buttons, 150 apart across and 100 apart down; b11 in the middle.
    [Theory]
    [InlineData("b11", KeyCode.UpArrow, "b10")]
    [InlineData("b11", KeyCode.DownArrow, "b12")]
    [InlineData("b11", KeyCode.LeftArrow, "b01")]
    [InlineData("b10", KeyCode.RightArrow, "b20")]
    [InlineData("b00", KeyCode.RightArrow, "b10")]
    [InlineData("b00", KeyCode.LeftArrow, "b00")]
    [InlineData("b01", KeyCode.UpArrow, "b00")]
    // b21 is not interactable: the step passes over it, and straight ahead beats the diagonal.
    [InlineData("b20", KeyCode.DownArrow, "b22")]
    [InlineData("b12", KeyCode.RightArrow, "b22")]
    public void AutomaticNavigationPicksTheNearestInThatDirection(string from, KeyCode key, string expected)
    {
        var buttons = new Dictionary<string, Button>();
        Boot(() =>
        {
            var root = NewCanvas(out _);
            // Names are column then row, and positive y is up, so y = 0 is the top row: b00 sits
            // at (-150, 100) and b22 at (150, -100).
            for (int x = 0; x < 3; x++)
                for (int y = 0; y < 3; y++)
                    buttons[$"b{x}{y}"] = NewButton(root.transform, $"b{x}{y}", new Vector2((x - 1) * 150, (1 - y) * 100));
            // Going down from b20 then leaves b22, 200 straight below, and b11, about 180 away on
            // the diagonal. The nearer b11 must lose, so plain distance does not decide.
            buttons["b21"].interactable = false;
            World.Spawn(root);
        });
        buttons[from].Select();
        Tap(key);
        Assert.Equal(expected, EventSystem.selected?.name);
    }

    [Fact]
    public void ExplicitAndNoneModesIgnoreGeometry()
    {
        Button? a = null, b = null;
        Boot(() =>
        {
            var root = NewCanvas(out _);
            a = NewButton(root.transform, "a", new Vector2(0, 0));
            b = NewButton(root.transform, "b", new Vector2(0, -100));
            World.Spawn(root);
        });
        Assert.Equal(b, a!.FindSelectableOnDown());
        // b lies below a, yet is linked only on the left. Down must give null although b is there,
        // and left must give b although it is not on that side.
        a.navigation = new Navigation { mode = NavigationMode.Explicit, selectOnLeft = b };
        Assert.Null(a.FindSelectableOnDown());
        Assert.Equal(b, a.FindSelectableOnLeft());
        a.navigation = Navigation.None;
        Assert.Null(a.FindSelectableOnLeft());
    }

    [Fact]
    public void AScrollbarTakesStepsAlongItsAxisAndPassesThemOnAtTheEnd()
    {
        Scrollbar? bar = null;
        Button? below = null;
        var values = new List<float>();
        Boot(() =>
        {
            var root = NewCanvas(out _);
            var o = new SceneObject("bar", root.transform);
            o.Add(new UiRect { sizeDelta = new(20, 300) });
            o.Add(new Image());
            bar = o.Add(new Scrollbar { step = 0.25f });
            below = NewButton(root.transform, "below", new Vector2(0, -300));
            bar.navigation = new Navigation { mode = NavigationMode.Explicit, selectOnDown = below };
            // Set before the listener is added, so the log below holds only the changes made by
            // key steps.
            bar.value = 0.5f;
            World.Spawn(root);
        });
        bar!.onValueChanged.AddListener(values.Add);
        bar.Select();
        Tap(KeyCode.UpArrow);
        Tap(KeyCode.UpArrow);
        // Right is across the bar's axis and has no link, so it changes neither the value nor the
        // selection and adds no entry to the log.
        Tap(KeyCode.RightArrow);
        Assert.Equal(1f, bar.value);
        // Four steps of 0.25 take the value from 1 to exactly 0 with the bar still selected. Only
        // the fifth press, which finds no room left, follows the link to the button below.
        for (int i = 0; i < 4; i++) Tap(KeyCode.DownArrow);
        Assert.Equal(0f, bar.value);
        Assert.Equal(bar.sceneObject, EventSystem.selected);
        Tap(KeyCode.DownArrow);
        Assert.Equal(below!.sceneObject, EventSystem.selected);
        Assert.Equal(new[] { 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f }, values);
    }

    [Fact]
    public void NothingMovesWhileTheEventSystemIsDisabled()
    {
        BootChain(3);
        chain[0].Select();
        EventSystem.enabled = false;
        input.Hold(KeyCode.DownArrow);
        Frames(80);
        Assert.Equal(0, SelectedIndex());
        // The key is still down when the event system comes back. The frame that follows must not
        // take the old hold as a step.
        EventSystem.enabled = true;
        host.Step(Dt);
        Assert.Equal(0, SelectedIndex());
    }
}
