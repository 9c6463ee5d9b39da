namespace Kelvane;

/// <summary>The sound switch: shows the setting's picture every frame and flips it when pressed.</summary>
public class KelToggleSound : Behaviour
{
    private Image? soundImage;
#pragma warning disable CS0414 // the last value written; kept, though nothing reads it back
    private bool sound;
#pragma warning restore CS0414

    public KelToggleSound() { }

    /// <summary>Scene builders hand the switch its picture widget.</summary>
    public KelToggleSound(Image soundImage) { this.soundImage = soundImage; }

    public void SetSound()
    {
        var gm = Game_Manager.instance;
        gm.muteSound = !gm.muteSound;
        sound = gm.muteSound;
    }

    protected override void OnFrame()
    {
        var gm = Game_Manager.instance;
        if (soundImage != null) soundImage.sprite = gm.muteSound ? gm.soundOff : gm.soundON;
    }
}
