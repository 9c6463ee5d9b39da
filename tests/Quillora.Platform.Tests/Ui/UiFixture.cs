/*
 * Base for interface tests that drive the engine frame by frame without a real device. The
 * constructor resets the engine, creates a host fed by the scripted input and installs the key
 * bindings; Dispose resets again, because engine state is static and would reach the next test. A
 * test calls Boot with a callback that builds and spawns its scene, then changes the input and
 * steps frames. The static builders only create objects, so the caller must spawn the root.
 */
using System.Numerics;

namespace Quillora.Platform.Tests.Ui;

/// <summary>A headless host, a scripted device and builders for small interface scenes.</summary>
public abstract class UiFixture : IDisposable
{
    protected const float Dt = 0.01f;
    protected readonly ScriptedInput input = new();
    protected readonly Host host;

    protected UiFixture()
    {
        Host.ResetEngine();
        host = new Host(input);
        TestBindings.Install();
    }

    public void Dispose() => Host.ResetEngine();

    protected void Boot(Action build, int screenWidth = 1280, int screenHeight = 720)
    {
        // The size is set before the scene boots, so the first frame already has it.
        input.state.screenWidth = screenWidth;
        input.state.screenHeight = screenHeight;
        Scenes.Register("ui", build);
        host.Boot("ui");
        host.Step(Dt);
        // Past the moment in which a newly shown screen ignores input.
        Settle();
    }

    /// <summary>
    /// Rounds up so the steps cover the whole wait: 25.5 frames' worth would become 26.
    /// </summary>
    protected void Settle() => Frames((int)MathF.Ceiling(EventSystem.SettleSeconds / Dt));

    protected void Screen(int w, int h)
    {
        input.state.screenWidth = w;
        input.state.screenHeight = h;
        host.Step(Dt);
    }

    protected void Frames(int n) => host.Run(n, Dt);

    /// <summary>Holds a key for one frame, then lets it go for one.</summary>
    protected void Tap(KeyCode k)
    {
        // The released frame matters: without it, a second tap of the same key would look like one
        // long hold.
        input.Hold(k);
        host.Step(Dt);
        input.Release(k);
        host.Step(Dt);
    }

    /// <summary>
    /// Steps no frame, so the new position takes effect only when the caller runs one.
    /// </summary>
    protected void PointAt(Vector2 p)
    {
        input.state.pointer = p;
        input.state.pointerInside = true;
    }

    protected static SceneObject NewCanvas(out Canvas canvas, int sortOrder = 0)
    {
        var root = new SceneObject("Canvas");
        root.Add(new UiRect());
        canvas = root.Add(new Canvas { sortOrder = sortOrder });
        return root;
    }

    protected static UiRect Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        return o.Add(new UiRect { anchorMin = anchorMin, anchorMax = anchorMax, pivot = pivot, anchoredPosition = pos, sizeDelta = size });
    }

    /// <summary>A button centred at pos (reference units from the canvas centre) with an image to hit.</summary>
    protected static Button NewButton(Transform parent, string name, Vector2 pos, Vector2? size = null)
    {
        var o = new SceneObject(name, parent);
        o.Add(new UiRect { anchoredPosition = pos, sizeDelta = size ?? new Vector2(100, 40) });
        var img = o.Add(new Image());
        return o.Add(new Button { targetGraphic = img });
    }

    /// <summary>Buttons linked explicitly top to bottom.</summary>
    protected static Button[] Chain(Transform parent, int n)
    {
        var bs = new Button[n];
        for (int i = 0; i < n; i++) bs[i] = NewButton(parent, "b" + i, new Vector2(0, 200 - i * 60));
        // A second loop, because each button links to the one after it, which must exist by then.
        // The ends get null and do not wrap around.
        for (int i = 0; i < n; i++)
            bs[i].navigation = new Navigation
            {
                mode = NavigationMode.Explicit,
                selectOnUp = i > 0 ? bs[i - 1] : null,
                selectOnDown = i < n - 1 ? bs[i + 1] : null,
            };
        return bs;
    }

    protected static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        // Each component may differ by the tolerance itself, since lifted sizes such as 200 x 1.1f
        // are not exact in floating point.
        Assert.True(MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
            && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
