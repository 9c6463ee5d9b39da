namespace Kelvane.Types;

/// <summary>One stage of the stage selector: a run scene of its own with a star requirement.</summary>
[Serializable]
public class Stage
{
    public string stageName = "";
    /// <summary>The stage's run scene; its best score is kept under this name.</summary>
    public string sceneName = SceneNames.Level1;
    /// <summary>Best score, read from the store when the selector starts.</summary>
    public float highscore = 0f;
    /// <summary>Stars over all stages needed to open this one.</summary>
    public int starsToUnlock = 0;
}
