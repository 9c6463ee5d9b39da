namespace Quillora.Game.Effects;

/// <summary>The music switch: shows the setting's picture every frame and flips it when pressed.</summary>
public class ButtonMusic : Behaviour
{
    private Image? musicImage;
#pragma warning disable CS0414 // the last value written; kept, though nothing reads it back
    private bool music;
#pragma warning restore CS0414

    public ButtonMusic() { }

    /// <summary>Scene builders hand the switch its picture widget.</summary>
    public ButtonMusic(Image musicImage) { this.musicImage = musicImage; }

    public void SetSound()
    {
        var gm = Game_Manager.instance;
        gm.muteMusic = !gm.muteMusic;
        music = gm.muteMusic;
    }

    protected override void OnFrame()
    {
        var gm = Game_Manager.instance;
        if (musicImage != null) musicImage.sprite = gm.muteMusic ? gm.musicOFF : gm.musicON;
    }
}
