/*
 * Checks how UI events call their listeners, what an instantiated button keeps from its template,
 * and how fill and scrollbar values are limited. The event and range tests work on bare objects,
 * while the cloning test builds its scene through the fixture's Boot and NewCanvas. xUnit creates
 * a new instance for each test, so the fixture's constructor resets the engine beforehand.
 */
using System.Numerics;

namespace Quillora.Platform.Tests.Ui;

public class UiEventTests : UiFixture
{
    [Fact]
    public void ListenersRunInOrderAndAThrowingOneIsLoggedWithoutStoppingTheRest()
    {
        // The log is static, so a "boom" entry left by earlier code could otherwise satisfy the
        // check on Log.Recent.
        Log.ResetForTests();
        var seen = new List<string>();
        var e = new UiEvent();
        e.AddListener(() => seen.Add("a"));
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(() => seen.Add("c"));
        e.Invoke();
        Assert.Equal(new[] { "a", "c" }, seen);
        Assert.Contains(Log.Recent, l => l.StartsWith("[error]") && l.Contains("boom"));

        var typed = new UiEvent<float>();
        typed.AddListener(_ => throw new InvalidOperationException("bad value"));
        typed.AddListener(v => seen.Add("v" + v));
        typed.Invoke(2f);
        // The list already holds "a" and "c", so only its last entry is checked; it is "v2" only
        // if the call went on past the throwing listener.
        Assert.Equal("v2", seen[^1]);
    }

    [Fact]
    public void AListenerRemovingItselfDuringACallStillLetsTheOthersRun()
    {
        var e = new UiEvent();
        int first = 0, second = 0;
        Action? self = null;
        // The variable is declared first so that the lambda can capture it and remove the very
        // delegate that was added.
        self = () => { first++; e.RemoveListener(self!); };
        e.AddListener(self);
        e.AddListener(() => second++);
        e.Invoke();
        e.Invoke();
        // The first call raises both counters to 1; the second finds only the other listener and
        // raises it to 2.
        Assert.Equal((1, 2), (first, second));
        Assert.Equal(1, e.ListenerCount);
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(0, e.ListenerCount);
    }

    [Fact]
    public void ClonedButtonsHaveTheirOwnListenersAndLinksInsideTheClone()
    {
        var template = new SceneObject("row");
        template.Add(new UiRect());
        var left = NewButton(template.transform, "left", new Vector2(-60, 0));
        var right = NewButton(template.transform, "right", new Vector2(60, 0));
        left.navigation = new Navigation { mode = NavigationMode.Explicit, selectOnRight = right };
        int templateClicks = 0;
        left.onClick.AddListener(() => templateClicks++);

        SceneObject? a = null, b = null;
        Boot(() =>
        {
            var root = NewCanvas(out _);
            World.Spawn(root);
            a = World.Instantiate(template, root.transform);
            b = World.Instantiate(template, root.transform);
        });
        var aLeft = a!.transform.Find("left")!.sceneObject.GetComponent<Button>()!;
        var bLeft = b!.transform.Find("left")!.sceneObject.GetComponent<Button>()!;
        int aClicks = 0;
        aLeft.onClick.AddListener(() => aClicks++);
        bLeft.Click();
        aLeft.Click();
        // The click on b reaches only the listener taken over from the template, the click on a
        // reaches that one and its own: 2 and 1.
        Assert.Equal((2, 1), (templateClicks, aClicks));
        Assert.Equal(a.transform.Find("right")!.sceneObject, aLeft.navigation.selectOnRight!.sceneObject);
    }

    [Fact]
    public void FillAmountAndScrollbarValuesStayInRange()
    {
        var img = new Image { fillAmount = 1.5f };
        Assert.Equal(1f, img.fillAmount);
        img.fillAmount = -1f;
        Assert.Equal(0f, img.fillAmount);
        var bar = new Scrollbar { value = 2f, size = -1f };
        Assert.Equal((1f, 0f), (bar.value, bar.size));
    }
}
