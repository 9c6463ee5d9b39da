namespace Quillora.Game.Run;

/// <summary>The run scene's moving objects that the run's parts share: the carrier, the vehicle on it and the tube.</summary>
public sealed class RunRig
{
    /// <summary>The carrier: moves forward and rolls; has a child named "StartPosition".</summary>
    public SceneObject? playerController;
    /// <summary>The clone of the selected vehicle, on the carrier.</summary>
    public SceneObject? playerObject;
    /// <summary>The clone's vehicle behaviour.</summary>
    public KelPlayer? player;
    /// <summary>Model of the selected vehicle.</summary>
    public SceneObject? activeVehicle;
    public SceneObject? tubeObject;
}

/// <summary>The run's sounds: the players and the cues the parts play on them.</summary>
public sealed class RunCues
{
    public AudioClip? soundLevelUp;
    public AudioClip? soundGameOver;
    public string soundSourceTag = Tags.GameController;
    /// <summary>The controller's own player for win, lose and window sounds; the sound switch mutes it.</summary>
    public AudioSource source = null!;
    /// <summary>The object tagged <see cref="soundSourceTag"/>, found at first start.</summary>
    public SceneObject? soundSource;
    public AudioClip? open;
    public AudioClip? close;
    public AudioClip? winSound;
    public AudioClip? lose;

    /// <summary>Plays a cue once at its own pitch on the tagged sound source, when both are there.</summary>
    public void PlayCue(AudioClip? clip)
    {
        if (soundSource == null || clip == null) return;
        var cue = soundSource.GetComponent<AudioSource>();
        if (cue == null) return;
        cue.pitch = 1f;
        cue.PlayOneShot(clip);
    }
}
