/*
 * Checks that input arriving faster than frames is not lost. The fake input takes several taps at
 * once, and they are played out over the following frames, a press needing one frame down and one
 * up. The tests therefore step about twice as many frames as there are taps, then count moves,
 * key-down frames, clicks or virtual button presses.
 */
using System.Numerics;

namespace Quillora.Platform.Tests.Ui;

/// <summary>Presses that come and go between two frames, or several in one, each count once.</summary>
public class QuickPressTests : UiFixture
{
    static readonly Vector2 Centre = new(640, 360);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void TapsInOneFrameMoveTheCursorOnceEachOverTheNextFrames(int taps)
    {
        Button[] bs = null!;
        Boot(() =>
        {
            var root = NewCanvas(out _);
            bs = Chain(root.transform, 5);
            World.Spawn(root);
        });
        bs[0].Select();
        input.Tap(KeyCode.DownArrow, taps);
        // Two frames per tap and two to spare: 3 taps get 8 frames. The chain has five buttons, so
        // after 3 taps b4 is still free and an extra step would show.
        Frames(2 * taps + 2);
        Assert.Same(bs[taps].sceneObject, EventSystem.selected);
        // Nothing left over for later frames.
        Frames(10);
        Assert.Same(bs[taps].sceneObject, EventSystem.selected);
    }

    [Fact]
    public void EachPressOfAKeyIsSeenGoingDownOnItsOwnFrame()
    {
        Boot(() => World.Spawn(NewCanvas(out _)));
        var downs = new List<int>();
        int frame = 0;
        // Reads the key straight after the step, since a key-down lasts for one frame. The counter
        // goes up first, so the first frame is number 1.
        void Step() { host.Step(Dt); frame++; if (Input.GetKeyDown(KeyCode.Return)) downs.Add(frame); }

        // Two presses in one frame, the second still held; then the key is let go.
        input.Tap(KeyCode.Return, 2);
        // Holding after the taps keeps the second press down and does not add a third. The key is
        // down on frame 1, up on frame 2, and down again from frame 3, hence 1 and 3.
        input.Hold(KeyCode.Return);
        for (int i = 0; i < 4; i++) Step();
        Assert.Equal(new[] { 1, 3 }, downs);
        Assert.True(Input.GetKey(KeyCode.Return));
        input.Release(KeyCode.Return);
        Step();
        Assert.False(Input.GetKey(KeyCode.Return));
        Assert.True(Input.GetKeyUp(KeyCode.Return));

        // A key held throughout counts once, however many frames it is held.
        downs.Clear();
        input.Hold(KeyCode.Return);
        for (int i = 0; i < 6; i++) Step();
        Assert.Single(downs);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AClickPressedAndReleasedBetweenTwoFramesClicksOncePerPress(int clicks)
    {
        Button? b = null;
        Boot(() =>
        {
            var root = NewCanvas(out _);
            b = NewButton(root.transform, "b", Vector2.Zero);
            World.Spawn(root);
        });
        int count = 0;
        b!.onClick.AddListener(() => count++);
        PointAt(Centre);
        // One frame puts the pointer over the button before the quick press arrives.
        host.Step(Dt);
        input.Tap(KeyCode.Mouse0, clicks);
        // Two frames per click and one more, so 2 clicks get 5 frames.
        Frames(2 * clicks + 1);
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void AcceptAndCancelTapsInOneFrameAreEachSeen()
    {
        Boot(() => World.Spawn(NewCanvas(out _)));
        int submits = 0, cancels = 0;
        input.Tap(KeyCode.Return, 2);
        input.Tap(KeyCode.Escape, 3);
        // The two keys must play out side by side. Three cancels go down on frames 1, 3 and 5, and
        // the submits on 1 and 3. One key after the other would put the fifth press on frame 9,
        // past the end of this loop.
        for (int i = 0; i < 8; i++)
        {
            host.Step(Dt);
            if (Input.GetButtonDown("Submit")) submits++;
            if (Input.GetButtonDown("Cancel")) cancels++;
        }
        Assert.Equal(2, submits);
        Assert.Equal(3, cancels);
    }
}
