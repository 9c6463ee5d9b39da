namespace Quillora.Game.Effects;

/// <summary>
/// Gives an audio source a clip that a worker is still making, and starts it the frame the clip is
/// ready: the first scene's music need not hold up the first frame for 30 s of synthesis.
/// </summary>
public sealed class PlayWhenMade : Behaviour
{
    public Task<AudioClip>? making;
    public AudioSource? source;

    protected override void OnCreate() => Check();

    protected override void OnFrame() => Check();

    void Check()
    {
        if (making == null || source == null || !making.IsCompleted) return;
        if (making.IsCompletedSuccessfully)
        {
            source.clip = making.Result;
            source.Play();
        }
        else Log.Once("content.music", "the music could not be made: " + making.Exception?.GetBaseException().Message);
        making = null;
        enabled = false;
    }
}
