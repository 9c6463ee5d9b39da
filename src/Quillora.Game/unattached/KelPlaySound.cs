using System.Collections;

namespace Kelvane.Types;

/// <summary>Plays one clip once, shortly after its object starts, through another object's audio source.</summary>
public class KelPlaySound : Behaviour
{
    public AudioClip? sound;
    public bool playOnStart = true;
    public float playDelay = 0f;
    public string soundSourceTag = Tags.GameController;

    protected override void OnStart()
    {
        if (playOnStart) StartRoutine(nameof(PlaySound));
    }

    IEnumerator PlaySound()
    {
        if (string.IsNullOrEmpty(soundSourceTag) || sound == null) yield break;
        if (playDelay > 0f) yield return new WaitSeconds(playDelay);
        SceneObject.FindWithTag(soundSourceTag)?.GetComponent<AudioSource>()?.PlayOneShot(sound);
    }
}
