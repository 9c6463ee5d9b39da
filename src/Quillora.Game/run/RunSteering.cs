using System.Numerics;

namespace Quillora.Game.Run;

/// <summary>
/// The carrier's motion: steering input turned into a roll around the tube's axis, the forward
/// speed easing toward the target, the tube and its scrolling surface kept with the carrier, the
/// camera and the vehicle's bank, and the speed lines.
/// </summary>
public sealed class RunSteering
{
    /// <summary>Tilt steering: the sideways tilt times this gain, the sensitivity and the frame time, and this boost.</summary>
    public const float TiltGain = 80f, TiltBoost = 1.25f;
    const float TextureScroll = 0.12f;

    /// <summary>Roll rate in degrees per second at full steering.</summary>
    public float rotateSpeed = 50f;
    /// <summary>Bank of the vehicle in degrees at full steering.</summary>
    public float tiltRange = 30f;
    public ParticleEffect? highSpeedEffect;
    public float highSpeedAt = 40f;
    public Vector2 offsetRatio;
    public float touchSensitivity = 1f;
    public bool rotateCamera;
    public bool stiffKeyboardInput;

    readonly RunState run;
    readonly RunRig rig;
    readonly RunDisplay display;
    MeshRenderer? tubeRenderer;
    SceneObject? mainCamera;

    public RunSteering(RunState run, RunRig rig, RunDisplay display)
    {
        this.run = run;
        this.rig = rig;
        this.display = display;
    }

    /// <summary>Reads the tube's texture and size once, for the scroll.</summary>
    public void Start()
    {
        var tubeObject = rig.tubeObject;
        if (tubeObject == null) return;
        tubeRenderer = tubeObject.GetComponent<MeshRenderer>();
        var textureScale = tubeRenderer!.material.textureScale;
        var tubeScale = tubeObject.transform.localScale;
        offsetRatio = new Vector2(-textureScale.X / tubeScale.X, -textureScale.Y / tubeScale.Z);
    }

    /// <summary>Speed lines stream while the run goes faster than <see cref="highSpeedAt"/>.</summary>
    public void SpeedLines()
    {
        if (highSpeedEffect != null && run.moveSpeed > highSpeedAt)
        {
            var angles = highSpeedEffect.transform.eulerAngles;
            highSpeedEffect.transform.eulerAngles = new Vector3(angles.X, angles.Y, 0f);
            if (!highSpeedEffect.isPlaying) highSpeedEffect.Play();
        }
        else StopSpeedLines();
    }

    public void StopSpeedLines()
    {
        if (highSpeedEffect != null && highSpeedEffect.isPlaying) highSpeedEffect.Stop();
    }

    /// <summary>Forward motion, the tube with it, then the camera and the vehicle's bank.</summary>
    public void Move(float dt)
    {
        var carrier = rig.playerController!.transform;
        run.moveSpeed = MathX.Lerp(run.moveSpeed, run.targetSpeed, dt);
        carrier.Translate(new Vector3(0f, 0f, dt * run.moveSpeed * (run.assisted ? Assist.Pace : 1f)));
        var tube = rig.tubeObject!.transform;
        var tubeAt = tube.position;
        tube.position = new Vector3(tubeAt.X, tubeAt.Y, carrier.position.Z);
        var surface = tubeRenderer!.material;
        surface.textureOffset = new Vector2(surface.textureOffset.X, offsetRatio.Y * tube.position.Z * TextureScroll);

        if (!rotateCamera)
        {
            if (!Alive.Is(mainCamera)) mainCamera = SceneObject.FindWithTag(Tags.MainCamera);
            // One degree, not zero: the camera has always sat with this slight roll.
            if (mainCamera != null) mainCamera.transform.eulerAngles = new Vector3(0f, 0f, 1f);
        }
        if (rig.playerObject != null)
            rig.playerObject.transform.localEulerAngles = new Vector3(0f, 0f, -run.rotateDirection * tiltRange);
    }

    public void Steer(float dt)
    {
        var mapping = Input_Manager.instance;
        string right = mapping.altRightButton;
        string left = mapping.altLeftButton;
        bool rightHeld = Input.GetKey(right);
        bool leftHeld = Input.GetKey(left);
        int touches = Input.touchCount;

        if (touches > 0) { run.tc = true; run.gp = false; }
        else if (rightHeld || leftHeld || Input.GetAxisRaw(Actions.SteerAxis) != 0f) { run.tc = false; run.gp = true; }
        NoteSteering(touches, rightHeld ? right : leftHeld ? left : null);

        if (run.tiltControls)
        {
            display.ShowSteerButtons(false);
            run.rotateDirection = Input.acceleration.X * TiltGain * touchSensitivity * dt * TiltBoost;
        }
        else if (run.usingTouchControls)
        {
            display.ShowSteerButtons(true);
            if (run.tc)
            {
                if (touches == 0) run.rotateDirection *= 0.7f;
                else
                {
                    float x = Input.GetTouch(0).position.X;
                    if (Screen.width * 0.5 < x)
                    {
                        if (run.rotateDirection < 0f) run.rotateDirection += dt * 10f * touchSensitivity;
                        else run.rotateDirection += dt * 3f;
                    }
                    else if (Screen.width * 0.5 > x)
                    {
                        if (run.rotateDirection > 0f) run.rotateDirection += dt * -10f * touchSensitivity;
                        else run.rotateDirection += dt * -3f;
                    }
                }
            }
        }

        if (run.usingGamepad)
        {
            display.ShowSteerButtons(true);
            if (run.gp)
            {
                float sensibility = Game_Manager.instance.sensibility;
                if (!string.IsNullOrEmpty(right) && !string.IsNullOrEmpty(left) && (rightHeld || leftHeld))
                {
                    if (rightHeld)
                    {
                        if (run.rotateDirection < 0f) run.rotateDirection += dt * 10f * touchSensitivity * sensibility;
                        else run.rotateDirection += dt * 3f;
                    }
                    else
                    {
                        if (run.rotateDirection > 0f) run.rotateDirection += dt * -10f * touchSensitivity * sensibility;
                        else run.rotateDirection += dt * -3f;
                    }
                    if (Input.GetAxis(Actions.SteerAxis) != 0f) run.rotateDirection = Input.GetAxisRaw(Actions.SteerAxis) * sensibility;
                }
                else run.rotateDirection = Input.GetAxisRaw(Actions.SteerAxis) * sensibility;
            }
        }

        var carrier = rig.playerController!.transform;
        run.rotateDirection = MathX.Clamp(run.rotateDirection, -1f, 1f);
        carrier.eulerAngles = carrier.eulerAngles + new Vector3(0f, 0f, dt * rotateSpeed * run.rotateDirection);
    }

    /// <summary>Which device this frame's steering came from, if any steered.</summary>
    void NoteSteering(int touches, string? heldKey)
    {
        if (run.tiltControls)
        {
            // Tilt is the right stick when it is pushed, else the pointer.
            if (MathF.Abs(Input.rightStick.X) >= Input.StickDeadZone) run.steeredBy = DeviceKind.Gamepad;
            else if (Input.lastDevice == DeviceKind.Mouse) run.steeredBy = DeviceKind.Mouse;
        }
        else if (touches > 0) run.steeredBy = DeviceKind.Mouse;
        else if (heldKey != null) run.steeredBy = Input.DeviceOf(heldKey);
        else if (Input.GetAxisRaw(Actions.SteerAxis) != 0f) run.steeredBy = Input.AxisDevice(Actions.SteerAxis);
    }
}
