using System.Collections;
using System.Numerics;

namespace Kelvane;

/// <summary>
/// Shakes the main camera for a while: each frame it sits at its resting x and y plus a random
/// offset whose range shrinks by <see cref="decay"/> every frame; z stays the camera's own.
/// Positions are the camera's place on whatever it rides (the run's carrier rolls and leans),
/// so a shake never pins the camera somewhere in the world.
/// </summary>
public class KelShakeCamera : Behaviour
{
    // Positions closer than this count as the same (squared distance).
    const float SamePlace = 9.9999994e-11f;

    public SceneObject? cameraObject;
    public Vector3 cameraOrigin;
    public Vector3 strength;
    Vector3 strengthDefault;
    public float decay = 0.8f;
    public float shakeTime = 1f;
    float shakeTimeDefault;
    public bool playOnAwake = true;
    public float delay;
    public bool isShaking;

    protected override void OnStart() => StartRoutine(Begin());

    IEnumerator Begin()
    {
        if (!Alive.Is(cameraObject)) cameraObject = SceneObject.FindWithTag(Tags.MainCamera);
        if (Alive.Is(cameraObject)) cameraOrigin = cameraObject!.transform.localPosition;
        strengthDefault = strength;
        shakeTimeDefault = shakeTime;
        if (!playOnAwake) yield break;
        yield return WaitASec(delay);
        StartShake();
    }

    public void StartShake()
    {
        if (DisplaySettings.reducedMotion) return;
        isShaking = true;
        strength = strengthDefault;
        shakeTime = shakeTimeDefault;
    }

    public IEnumerator WaitASec(float time)
    {
        yield return new WaitSeconds(time);
    }

    protected override void OnFrame()
    {
        if (!isShaking) return;
        // A scene without a main camera has nothing to shake.
        var cam = MainCamera();
        if (cam == null) return;
        Vector3 at = cam.localPosition;
        if (shakeTime > 0f)
        {
            shakeTime -= Clock.dt;
            float dx = Rng.Range(-strength.X, strength.X);
            float dy = Rng.Range(-strength.Y, strength.Y);
            cam.localPosition = new Vector3(cameraOrigin.X + dx, cameraOrigin.Y + dy, at.Z);
            strength *= decay;
        }
        else if (Vector3.DistanceSquared(at, cameraOrigin) >= SamePlace)
        {
            shakeTime = 0f;
            cam.localPosition = new Vector3(cameraOrigin.X, cameraOrigin.Y, at.Z);
            isShaking = false;
        }
    }

    static Transform? MainCamera()
    {
        var cam = Camera.main;
        return cam != null && cam.isActiveAndEnabled ? cam.transform : null;
    }
}
