namespace Quillora.Platform;

/// <summary>
/// The backends a host installs, as one record: sound output, clipboard, display, system opener,
/// screen capture, the store's flush, and the game's own services by type. A headless engine
/// starts with the stand-ins.
/// </summary>
public sealed class Services
{
    public IAudioSink? audio;
    /// <summary>The host has a window but found no sound device: the game runs silent and says so.</summary>
    public bool soundDeviceMissing;
    public IClipboard clipboard = new MemoryClipboard();
    public IDisplay display = new HeadlessDisplay();
    /// <summary>Null headless: nothing is opened.</summary>
    public ISystemOpener? opener;
    /// <summary>When set, receives web addresses instead of the system opener (tests).</summary>
    public Func<Uri, bool>? browser;
    /// <summary>Writes the current frame to a path, true on success (windowed only).</summary>
    public Func<string, bool>? capturer;
    /// <summary>Reads a rectangle of the frame just drawn, x from the left and y from the bottom (windowed only).</summary>
    public Func<int, int, int, int, Texture?>? frameReader;
    /// <summary>Flushes the saved store; without it the store saves itself.</summary>
    public Action? flushStore;

    // Shared by every copy: a host that overrides the backends keeps the game's services.
    readonly Dictionary<Type, object> more = new();

    /// <summary>The game's service of type T, made by <paramref name="make"/> the first time.</summary>
    public T Get<T>(Func<T> make) where T : class
    {
        if (more.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = make();
        more[typeof(T)] = made;
        return made;
    }

    public void Set<T>(T service) where T : class => more[typeof(T)] = service;

    /// <summary>A record with the same backends, to change some of them for a scope.</summary>
    public Services Copy() => (Services)MemberwiseClone();
}
