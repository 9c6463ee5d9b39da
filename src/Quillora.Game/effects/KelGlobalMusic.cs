namespace Kelvane;

/// <summary>
/// Keeps one background-music object alive across scene loads; a later scene's music object
/// removes itself so the music already playing goes on without a restart.
/// </summary>
public class KelGlobalMusic : Behaviour
{
    public string musicTag = Tags.Music;
    internal float instanceTime = 0f;

    protected override void OnCreate()
    {
        var tagged = SceneObject.FindAllWithTag(musicTag);
        if (tagged.Length < 2) return;
        for (int i = 0; i < tagged.Length; i++)
        {
            var other = tagged[i].GetComponent<KelGlobalMusic>();
            if (other != null && other.instanceTime <= 0f) World.Destroy(sceneObject);
        }
    }

    protected override void OnStart() => World.SurviveLoads(sceneObject);
}
