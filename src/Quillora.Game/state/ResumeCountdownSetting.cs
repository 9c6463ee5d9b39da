/// <summary>
/// RESUME COUNTDOWN: a pause the player chose ends with 3-2-1 before the run moves again (1), or
/// at once (0, the default). A pause the game made itself (focus lost, pad pulled) always counts.
/// </summary>
public static class ResumeCountdownSetting
{
    public static bool on => Prefs.GetInt(SaveKeys.ResumeCountdown, 0) != 0;

    public static void Set(bool value) => Prefs.SetInt(SaveKeys.ResumeCountdown, value ? 1 : 0);
}
