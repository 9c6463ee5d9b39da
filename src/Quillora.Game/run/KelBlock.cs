/*
 * Reacts to the vehicle touching a block, at most once until isTouched is cleared. OnStart looks
 * up the tagged objects, and OnTrigger then runs the touchFunctions in list order before the
 * effect, the removal and the sound. Power-ups go straight to the run controller, while other
 * functions are sent by name as messages.
 */
using System.Numerics;

namespace Kelvane;

/// <summary>A trigger volume in the track that reacts once when the vehicle enters it.</summary>
public class KelBlock : Behaviour
{
    public SceneObject? thisTransform;
    public SceneObject? GameController;
    public string touchTargetTag = Tags.Player;
    public List<TouchFunction> touchFunctions = new();
    public SceneObject? pickupEffect;
    public bool destroyOnTouch = false;
    public bool isTouched = false;
    public AudioClip? soundPickup;
    public string soundSourceTag = Tags.GameController;
    public SceneObject? soundSource;

    protected override void OnStart()
    {
        thisTransform = sceneObject;
        GameController = SceneObject.FindWithTag(Tags.GameController);
        var source = SceneObject.FindWithTag(soundSourceTag);
        // A source assigned beforehand stays when no object carries the tag.
        if (source != null) soundSource = source;
    }

    protected override void OnTrigger(Trigger other)
    {
        if (isTouched) return;
        var toucher = other.sceneObject;
        if (toucher.tag != touchTargetTag) return;
        // Set before the functions run, so a second trigger raised meanwhile does nothing.
        isTouched = true;

        var self = sceneObject;
        var functions = touchFunctions;
        if (functions != null)
        {
            for (int i = 0; i < functions.Count; i++)
            {
                var f = functions[i];
                // An entry with a blank name is skipped, even if it has a powerUp.
                if (f == null || string.IsNullOrEmpty(f.functionName)) continue;
                if (f.powerUp != null && f.targetTag != TouchFunction.TouchTarget)
                    SceneObject.FindWithTag(f.targetTag)?.GetComponent<KelGameController>()?.ActivatePowerUp(f.powerUp, f.functionParameter);
                else if (f.targetTag == TouchFunction.TouchTarget)
                    Messages.Send(toucher, f.functionName, self);
                else if (!string.IsNullOrEmpty(f.targetTag))
                    Messages.Send(SceneObject.FindWithTag(f.targetTag), f.functionName, f.functionParameter);
            }
        }

        if (pickupEffect != null) World.Instantiate(pickupEffect, transform.position, Quaternion.Identity);
        // The pickup sound plays through the tagged source, so it needs no AudioSource on this
        // block.
        if (destroyOnTouch) World.Destroy(self);
        if (Alive.Is(soundSource) && soundPickup != null)
            soundSource!.GetComponent<AudioSource>()?.PlayOneShot(soundPickup);
    }
}
