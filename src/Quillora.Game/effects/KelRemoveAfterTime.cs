using System.Collections;

namespace Kelvane;

/// <summary>
/// Removes its object after a time, optionally playing a removal clip that ends just as the
/// object goes, and optionally keeping the object across scene loads until then.
/// </summary>
public class KelRemoveAfterTime : Behaviour
{
    public float removeAfterTime = 10f;
    public bool keepBetweenScenes = false;
    public AnimClip? removeAnimation;

    protected override void OnStart()
    {
        World.Destroy(sceneObject, removeAfterTime);

        if (removeAnimation != null)
        {
            var anim = GetComponent<Animation>();
            if (anim != null)
            {
                if (!anim.clips.ContainsKey(removeAnimation.name)) anim.AddClip(removeAnimation);
                removeAfterTime -= removeAnimation.length;
                StartRoutine(PlayRemoval(removeAnimation.name, removeAfterTime));
            }
        }

        if (keepBetweenScenes) World.SurviveLoads(sceneObject);
    }

    IEnumerator PlayRemoval(string clipName, float wait)
    {
        // A clip longer than the lifetime starts at once and is cut off by the removal.
        if (wait > 0f) yield return new WaitSeconds(wait);
        GetComponent<Animation>()?.Play(clipName);
    }
}
