/*
 * Supplies the recorders and scene objects that the player tests share. A log placed on an object
 * takes the messages sent to it by name, so its method names and parameter types must match what
 * the game sends. Make returns objects that are not yet spawned; the caller spawns them.
 */
using System.Numerics;

namespace Quillora.Game.Tests.Player;

/// <summary>Writes down the named messages it receives, in order.</summary>
internal sealed class MessageLog : Behaviour
{
    /// <summary>
    /// Each entry is the name, then a space and the argument if there is one. Floats use the
    /// invariant culture, so 1.5 reads the same on a machine with a decimal comma.
    /// </summary>
    public readonly List<string> got = new();
    /// <summary>
    /// Null until the first Hit. The text keeps only the name of the sender, so the object is held
    /// here to compare by identity.
    /// </summary>
    public SceneObject? lastSender;

    public void GameOver(float delay) => got.Add("GameOver " + delay.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void ChangeScore(int value) => got.Add("ChangeScore " + value);
    public void ActivateShield(float duration) => got.Add("ActivateShield " + duration.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Die() => got.Add("Die");
    public void Hit(SceneObject from) { lastSender = from; got.Add("Hit " + from.name); }
}

/// <summary>Records what audio sources are asked to play.</summary>
internal sealed class SoundLog : IAudioSink
{
    public readonly List<(AudioSource source, AudioClip clip)> oneShots = new();
    /// <summary>
    /// Only one-shots are recorded; looping playback and the volume are ignored.
    /// </summary>
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => oneShots.Add((source, clip));
}

internal static class Make
{
    /// <summary>
    /// Silent data at 1000 samples a second, so the default 0.2 s gives 200 samples.
    /// </summary>
    public static AudioClip Clip(string name, float seconds = 0.2f) => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>A moving trigger volume tagged like the vehicle's touching object.</summary>
    public static SceneObject Toucher(Vector3 at, string tag = "Player")
    {
        var o = new SceneObject("Toucher") { tag = tag };
        o.transform.position = at;
        o.Add(new Trigger { shape = TriggerShape.Sphere, radius = 0.5f, moving = true });
        return o;
    }

    public static SceneObject GameController(out MessageLog log, out AudioSource source)
    {
        var o = new SceneObject("Controller") { tag = "GameController" };
        // Both components are made here, so the out values can be used before the object is
        // spawned.
        log = o.Add(new MessageLog());
        source = o.Add(new AudioSource());
        return o;
    }
}
