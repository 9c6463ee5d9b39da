/*
 * Checks by reflection that KelGameController exposes a fixed set of names as public instance
 * members, plus a static instance property. Two tables hold the names; each of the two tests walks
 * one table, gathers the names that fail and asserts that the list is empty, so one failure
 * reports them together. Nothing is constructed or run: only the type's metadata is read, so
 * values and behaviour are not covered here.
 */
using System.Reflection;

namespace Quillora.Game.Tests.Run;

/// <summary>
/// The run controller keeps every name its data model and operations are known by, though its
/// state lives in the run's parts: each field can be read and written on the controller (a list it keeps, filled in place), each
/// operation called there.
/// </summary>
public class ControllerNamesTests
{
    /// <summary>
    /// Names are matched exactly, case and spelling included, so an odd one such as ClocklOnLight
    /// has to change here and on the controller together.
    /// </summary>
    static readonly string[] Fields =
    {
        "playerObject", "botonIzquierdo", "botonDerecho", "playerController", "moveSpeed",
        "targetSpeed", "rotateSpeed", "tiltRange", "highSpeedEffect", "highSpeedAt", "tubeObject",
        "offsetRatio", "currentLevel", "sections", "sectionsList", "sectionGap", "currentGap",
        "gapToSpeedRatio", "minimumGap", "scoreToLevelUp", "levelUpCount", "speedIncrease",
        "sectionPosition", "score", "scoreCount", "scoreText", "highScore", "scoreMultiplier",
        "distance", "distanceText", "isGameOver", "mainMenuLevelName", "confirmButton",
        "pauseButton", "isPaused", "touchSensitivity", "rotateCamera", "stiffKeyboardInput",
        "rotateDirection", "usingTouchControls", "usingGamepad", "tiltControls", "distToEnd",
        "gameCanvas", "progressCanvas", "pauseCanvas", "winCanvas", "gameOverCanvas",
        "levelUpCanvas", "totalGold", "actualGold", "shieldImage", "activeVehicle", "soundLevelUp",
        "soundGameOver", "soundSourceTag", "source", "soundSource", "levelText",
        "gameOverLevelText", "winLevelText", "finishBar", "gameOverProgressBar", "ShieldBar",
        "ShieldOffLight", "ShieldOnLight", "ClockBar", "ClockOffLight", "ClocklOnLight",
        "goldAmount", "stars", "share", "ScoreWin", "goldFillAmount", "open", "close", "winSound",
        "lose", "shieldSorurce", "clockSource", "activeWindow", "windowsOpen", "buttonToBack",
        "timeToFinish", "time", "gp", "tc", "gold", "initTotalGold", "finalTotalGold",
        "finalBounty", "index", "showAD", "startCountDown", "countDownReward",
        "countDownRewardText", "continueLevel", "totalDistance", "finalGold", "totalPisiblesCoins",
        "win", "starAmount", "posiblesCoins", "winOnces", "loseOnces", "t_s", "swapShield",
        "swapClock", "t_c", "canPause", "_score", "finalScore", "amountOfSections",
        "normalButtons", "rewardCanvas", "restartButton", "countDown", "_countDown",
        "countDownBool", "restartGamepadPosition", "savedDistance", "savedTargetSpeed",
        "savedGold", "savedPosiblescoins"
    };

    /// <summary>
    /// Only names are listed; parameters and return types are not compared, so a changed signature
    /// still passes.
    /// </summary>
    static readonly string[] Operations =
    {
        "CreateSection", "Shuffle", "ActivateShield", "ActivateSlowmotion", "ChangeScore",
        "UpdateScore", "SetScoreMultiplier", "LevelUp", "UpdateLevel", "LevelUpEffect", "GameOver",
        "StartAgain", "Continue", "Restart", "MainMenu", "NextLevel", "RewardContinue",
        "RequestReward", "ContinueFromPositionSave", "ContinueFromPositionLoad", "Pause",
        "Unpause", "GamePad", "Touch", "Tilt", "ResetGamePadPosition", "OpenWindow", "AddButton",
        "CloseActual", "closeWindow"
    };

    [Fact]
    public void Every_field_of_the_controller_is_read_and_written_on_it()
    {
        var missing = new List<string>();
        foreach (var name in Fields)
        {
            // A name with no public instance member gives null, which matches neither pattern
            // below and is reported as missing. A name shared by several members, such as an
            // overloaded method, makes SingleOrDefault throw instead.
            var member = typeof(KelGameController).GetMember(name, BindingFlags.Public | BindingFlags.Instance).SingleOrDefault();
            // A list the controller keeps (the window stack's) is filled in place, not replaced.
            bool writable = member is FieldInfo f ? !f.IsInitOnly
                : member is PropertyInfo p && p.CanRead && (p.CanWrite || typeof(System.Collections.IList).IsAssignableFrom(p.PropertyType));
            // Besides an absent name, this catches a readonly field, a property without a getter,
            // and one that has neither a setter nor a list type.
            if (!writable) missing.Add(name);
        }
        Assert.Empty(missing);
        // Checked apart because the loop above looks at instance members only.
        Assert.NotNull(typeof(KelGameController).GetProperty("instance", BindingFlags.Public | BindingFlags.Static));
    }

    [Fact]
    public void Every_operation_of_the_controller_is_public_on_it()
    {
        // Comparing names over GetMethods accepts overloads, where GetMethod with the name alone
        // would throw on an ambiguous match.
        var missing = Operations.Where(n => typeof(KelGameController).GetMethods(BindingFlags.Public | BindingFlags.Instance).All(m => m.Name != n)).ToList();
        Assert.Empty(missing);
    }
}
