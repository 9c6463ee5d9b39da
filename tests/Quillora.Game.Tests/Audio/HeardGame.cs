using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.Audio;

/// <summary>
/// The game booted as a process does (splash, then a scene), its sound mixed by the game's mixer
/// into a WAV file as the frames pass, with the music and sound switches set in the store first.
/// </summary>
sealed class HeardGame : IDisposable
{
    public readonly TestWorld world;
    public readonly string path = Path.Combine(Path.GetTempPath(), "quillora-heard-" + Guid.NewGuid().ToString("N") + ".wav");
    readonly Mixer mixer = new();
    readonly WavWriter file;
    /// <summary>Frames mixed by the end of each frame stepped (index 0: the boot).</summary>
    readonly List<long> ends = new() { 0 };

    public HeardGame(string scene, bool musicOn = true, bool soundOn = true, int level = 1, bool autopilot = false, int seed = 1234)
    {
        world = new TestWorld(seed);
        Prefs.SetInt(SaveKeys.Music, musicOn ? 0 : 1);
        Prefs.SetInt(SaveKeys.Sound, soundOn ? 0 : 1);
        Autopilot.Device.steer = 0;
        Autopilot.Device.inner = world.input;
        if (autopilot) world.host.input = Autopilot.Device;
        file = new WavWriter(path);
        mixer.AddTap(file);
        AudioBus.sink = mixer;
        world.host.audio = mixer;
        GameScenes.RegisterAll(new BootOptions { level = level, autopilot = autopilot, scene = scene });
        // The music plays once a worker has made it. Waiting here, as a simulation does, keeps
        // what is heard from hanging on how busy the machine is.
        Quillora.Game.Content.MusicTrack.Ahead().Wait();
        world.host.Boot(SplashScene.Name);
    }

    public KelGameController? Run => Alive.Is(KelGameController.instance) ? KelGameController.instance : null;

    /// <summary>Frames stepped so far.</summary>
    public int Frame => ends.Count - 1;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step();
            ends.Add(mixer.FramesMixed);
        }
    }

    /// <summary>Steps until the condition holds (true) or the budget runs out (false).</summary>
    public bool StepUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Step();
            if (done()) return true;
        }
        return false;
    }

    /// <summary>The first output frame of frame k (1 = the first frame stepped); past the end, the end.</summary>
    public int Start(int frame) => (int)ends[Math.Clamp(frame - 1, 0, ends.Count - 1)];

    /// <summary>Closes the file and reads it back.</summary>
    public Wav Heard()
    {
        file.Dispose();
        return Wav.Read(path);
    }

    public void Dispose()
    {
        file.Dispose();
        Autopilot.Device.steer = 0;
        Autopilot.Device.inner = null;
        world.Dispose();
        try { File.Delete(path); } catch (IOException) { }
    }
}
