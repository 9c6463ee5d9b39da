namespace Quillora.Game.Menus;

/// <summary>
/// Left and Right on a stand (the shop's vehicle, the stage selector's stage): one step for
/// every tap, at once, and while the direction is held one more every rhythm's frames. The
/// cursor stays on the stand.
/// </summary>
public struct StandFlip
{
    int held, frames;
    bool onStand, waitForRelease;

    /// <summary>
    /// This frame's step: -1, 0 or 1. The direction that brought the cursor onto the stand does
    /// not step until it is let go.
    /// </summary>
    public int Step(bool standSelected, int rhythm)
    {
        int dir = Direction();
        if (!standSelected) { onStand = false; return 0; }
        if (!onStand)
        {
            onStand = true;
            held = dir;
            waitForRelease = dir != 0;
            return 0;
        }
        if (dir != held)
        {
            held = dir;
            frames = 0;
            waitForRelease = false;
            return dir;
        }
        if (dir == 0 || waitForRelease || ++frames < rhythm) return 0;
        frames = 0;
        return dir;
    }

    /// <summary>The raw horizontal direction, as the cursor reads a push: keys and the d-pad at once, the stick past half way.</summary>
    static int Direction()
    {
        float h = Input.GetAxisRaw(EventSystem.HorizontalAxis);
        return h >= EventSystem.MoveThreshold ? 1 : h <= -EventSystem.MoveThreshold ? -1 : 0;
    }
}
