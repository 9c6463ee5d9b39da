namespace Quillora.Game.Run;

/// <summary>The power-ups' side of the run: grants reach the vehicle, and each kind's warning light and loop follow its time left.</summary>
public sealed class RunPowerUps
{
    readonly RunState run;
    readonly RunRig rig;
    readonly RunDisplay display;
    // Each kind's loop, side by side.
    readonly List<PowerUp> loopKinds = new();
    readonly List<AudioSource?> loops = new();

    public RunPowerUps(RunState run, RunRig rig, RunDisplay display)
    {
        this.run = run;
        this.rig = rig;
        this.display = display;
    }

    /// <summary>A pickup's grant, straight to the vehicle on the carrier.</summary>
    public void Activate(PowerUp kind, float seconds)
    {
        if (rig.playerObject != null) rig.player?.Grant(kind, seconds);
    }

    /// <summary>The sound that loops while a kind runs; the sound switch mutes it with the run's own sounds.</summary>
    public AudioSource? LoopOf(PowerUp kind)
    {
        for (int i = 0; i < loopKinds.Count; i++)
            if (ReferenceEquals(loopKinds[i], kind)) return loops[i];
        return null;
    }

    public void SetLoop(PowerUp kind, AudioSource? loop)
    {
        for (int i = 0; i < loopKinds.Count; i++)
            if (ReferenceEquals(loopKinds[i], kind))
            {
                loops[i] = loop;
                return;
            }
        loopKinds.Add(kind);
        loops.Add(loop);
    }

    /// <summary>The loops take the mute of the run's sound player.</summary>
    public void FollowMute(AudioSource source)
    {
        for (int i = 0; i < loops.Count; i++)
            if (loops[i] != null) loops[i]!.mute = source.mute;
    }

    /// <summary>Every kind that is not up shows its warning light.</summary>
    public void RestLights()
    {
        var vehicle = rig.player!;
        var kinds = run.kinds;
        for (int i = 0; i < kinds.Length; i++)
            if (!kinds[i].effect.Up(vehicle, run.powerUpSeconds[i])) display.RestLight(kinds[i]);
    }

    /// <summary>The warning lights blink as their kinds run out (only in play).</summary>
    public void BlinkLights()
    {
        var kinds = run.kinds;
        for (int i = 0; i < kinds.Length; i++) display.BlinkLight(kinds[i], run.powerUpSeconds[i]);
    }
}
