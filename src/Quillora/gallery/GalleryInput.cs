namespace Quillora.Gallery;

/// <summary>
/// The keys and pad buttons a gallery step presses, laid over the device underneath, and the
/// gamepad plugged in or pulled out.
/// </summary>
public sealed class GalleryInput : IInputDevice
{
    /// <summary>The device of this process's gallery run; null outside one.</summary>
    public static GalleryInput? current { get; private set; }

    readonly IInputDevice inner;
    readonly List<(KeyCode key, int frames)> held = new();
    bool? padThere;

    GalleryInput(IInputDevice inner) => this.inner = inner;

    public static GalleryInput Over(IInputDevice inner) => current = new GalleryInput(inner);

    /// <summary>Holds a key down from the next frame on, for some frames; a pad button brings the pad, unless it was pulled.</summary>
    public void Hold(KeyCode key, int frames)
    {
        held.Add((key, frames));
        if (Input.DeviceOf(key) == DeviceKind.Gamepad && padThere != false) padThere = true;
    }

    /// <summary>From the next frame on the gamepad is there (true) or gone (false).</summary>
    public void Pad(bool there) => padThere = there;

    string? padName;

    /// <summary>From the next frame on a gamepad of this name is there, as the window library names it.</summary>
    public void Pad(string name)
    {
        padThere = true;
        padName = name;
    }

    public void Poll(InputFrame f)
    {
        inner.Poll(f);
        for (int i = held.Count - 1; i >= 0; i--)
        {
            var (key, frames) = held[i];
            f.held[(int)key] = true;
            if (frames <= 1) held.RemoveAt(i);
            else held[i] = (key, frames - 1);
        }
        if (padThere is bool there) f.gamepadConnected = there;
        if (padName != null) f.gamepadName = f.gamepadConnected ? padName : "";
    }
}
