using System.Globalization;

namespace Quillora.Platform;

/// <summary>
/// The share of the window's width and height, in percent, that the 3D view is drawn at before
/// it is scaled up to the window; the interface is always drawn at the window's own size.
/// </summary>
public static class RenderScale
{
    /// <summary>The setting that lets <see cref="AutoRenderScale"/> choose.</summary>
    public const int Auto = 0;
    public const int Full = 100, Floor = 50, Step = 5;
    /// <summary>The settings offered, in the order a click walks them.</summary>
    public static readonly int[] Choices = { Auto, 100, 85, 70, 50 };

    public static bool IsChoice(int setting) => Array.IndexOf(Choices, setting) >= 0;

    /// <summary>The next choice after <paramref name="setting"/>, round to the first after the last.</summary>
    public static int Next(int setting)
    {
        int i = Array.IndexOf(Choices, setting);
        return Choices[(i + 1) % Choices.Length];
    }

    /// <summary>"AUTO" or "85 %".</summary>
    public static string Text(int setting) =>
        setting == Auto ? "AUTO" : setting.ToString(CultureInfo.InvariantCulture) + " %";

    /// <summary>A setting as the command line and the report spell it: "auto" or "85"; null when it is none of the choices.</summary>
    public static int? Parse(string? text)
    {
        if (string.Equals(text, "auto", StringComparison.OrdinalIgnoreCase)) return Auto;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v != Auto && IsChoice(v)) return v;
        return null;
    }

    /// <summary>A scale AUTO may stand at: a step of <see cref="Step"/> from <see cref="Floor"/> to <see cref="Full"/>.</summary>
    public static bool IsAutoStep(int scale) => scale >= Floor && scale <= Full && scale % Step == 0;

    public static string Name(int setting) =>
        setting == Auto ? "auto" : setting.ToString(CultureInfo.InvariantCulture);

    /// <summary>One side of the view drawn at <paramref name="percent"/> of <paramref name="side"/> pixels, at least one.</summary>
    public static int Scaled(int side, int percent) => Math.Max(1, (int)Math.Round(side * (percent / 100.0), MidpointRounding.ToEven));
}

/// <summary>
/// The AUTO render scale: from each frame's time against the display's refresh it steps the
/// scale down when frames come late and back up when there is room. A step down goes as far as
/// the late frames say it must (the view's cost goes with its pixels, the square of the scale);
/// a step up waits for a longer stretch of frames and goes as far as they say would still fit
/// with room to spare. A scale just left for being late is
/// not tried again for a while, longer each time it is, so a load at the edge does not flicker.
/// Fed frame times; knows no clock of its own.
/// </summary>
public sealed class AutoRenderScale
{
    /// <summary>A frame is late when its work passes this share of the refresh (the margin the machine's jitter needs).</summary>
    public const double LateAt = 0.92;
    /// <summary>The share of the refresh a step down aims the late frames at.</summary>
    public const double AimAt = 0.78;
    /// <summary>A step up needs its frames, costed at the next scale, under this share of the refresh.</summary>
    public const double RoomAt = 0.72;
    /// <summary>A frame that lasted longer than this share of the refresh missed it, whatever it waited for.</summary>
    public const double MissedAt = 1.2;
    /// <summary>The share of a judged stretch that must be late to step down (one spike is not enough).</summary>
    public const double LateShare = 0.1;
    /// <summary>The share of a stretch allowed to lack room and still step up.</summary>
    public const double CrowdedShare = 0.02;
    // Lengths in seconds, turned into frames at the refresh.
    const double JudgeSeconds = 0.4, RoomSeconds = 2.0, SettleSeconds = 0.25, StartSeconds = 1.0, BarSeconds = 8.0, BarMaxSeconds = 64.0;

    readonly double[] stretch;
    readonly double[] sorted;
    readonly int roomFrames, settleFrames, barFrames, barMaxFrames;
    int count, settle, roomCount, lateStretches, upFrom;
    bool hidden;
    // The costs of the frames since the last look for room.
    readonly double[] roomCosts, roomSorted;
    // The high cost of the last judged stretch, and that of the last one at the scale before.
    double judged;
    int sinceJudged = int.MaxValue, sinceBefore = int.MaxValue;
    (int scale, double high) before;
    double stretchMs;
    // A scale that came late, and the frames it stays barred.
    int bar = RenderScale.Full + RenderScale.Step, barLeft, barLength;
    // Frames since the last step up: a step down soon after it means that step was a mistake.
    int sinceUp = int.MaxValue;

    /// <summary>The refresh the frames are judged against, and its period.</summary>
    public double refreshHz { get; }
    public double budgetMs { get; }
    /// <summary>The scale to draw at now, in percent.</summary>
    public int scale { get; private set; } = RenderScale.Full;

    /// <summary>AUTO judging against <paramref name="refreshHz"/>, from <paramref name="start"/> (full scale when it is no step).</summary>
    public AutoRenderScale(double refreshHz, int start = RenderScale.Full)
    {
        scale = RenderScale.IsAutoStep(start) ? start : RenderScale.Full;
        if (!(refreshHz >= 20 && refreshHz <= 500)) refreshHz = 60;
        this.refreshHz = refreshHz;
        budgetMs = 1000.0 / refreshHz;
        int Frames(double seconds) => Math.Max(1, (int)Math.Round(seconds * refreshHz));
        stretch = new double[Math.Max(10, Frames(JudgeSeconds))];
        sorted = new double[stretch.Length];
        roomFrames = Frames(RoomSeconds);
        roomCosts = new double[roomFrames];
        roomSorted = new double[roomFrames];
        settleFrames = Frames(SettleSeconds);
        barFrames = Frames(BarSeconds);
        barMaxFrames = Frames(BarMaxSeconds);
        barLength = barFrames;
        // The first frames after a start or a switch to AUTO warm caches and upload.
        settle = Frames(StartSeconds);
    }

    /// <summary>
    /// One frame: <paramref name="intervalMs"/> from its start to the next one's, and
    /// <paramref name="workMs"/> of that not spent waiting for the display (the same when nothing
    /// waits). <paramref name="waitMayHideWork"/> when the display's own wait (vsync) is part
    /// of the interval and may hold work of the frame's that the work does not show. Returns
    /// whether the scale changed.
    /// </summary>
    public bool Frame(double intervalMs, double workMs, bool waitMayHideWork = false)
    {
        if (barLeft > 0) barLeft--;
        if (sinceUp < int.MaxValue) sinceUp++;
        if (sinceJudged < int.MaxValue) sinceJudged++;
        if (sinceBefore < int.MaxValue) sinceBefore++;
        // Frames drawn just after a change still show the old scale's cost, or a first upload.
        if (settle > 0) { settle--; return false; }
        // Waiting for the display can hide the work, but not a refresh missed outright: a frame
        // that kept pace lasts one refresh, give or take the display's own jitter. A frame that
        // waited for the next refresh cost somewhere between one and its whole length.
        double cost = intervalMs > budgetMs * MissedAt ? Math.Max(workMs, (intervalMs + budgetMs) * 0.5) : workMs;
        stretch[count++] = cost;
        roomCosts[roomCount++] = cost;
        hidden |= waitMayHideWork;
        stretchMs += intervalMs;
        // A stretch is a share of a second, however slow its frames.
        if (count == stretch.Length || (stretchMs >= JudgeSeconds * 1000 && count >= 8))
        {
            int late = 0, n = count;
            for (int i = 0; i < n; i++) if (stretch[i] > budgetMs * LateAt) late++;
            count = 0;
            stretchMs = 0;
            judged = High(n);
            sinceJudged = 0;
            // Two late stretches in a row, or one late nearly throughout: a hitch of a few frames fills neither.
            lateStretches = late >= Math.Max(2, (int)Math.Ceiling(n * LateShare)) ? lateStretches + 1 : 0;
            if ((lateStretches >= 2 || late * 2 > n) && scale > RenderScale.Floor) return StepDown();
        }
        if (roomCount >= roomFrames)
        {
            int up = RoomUpTo();
            roomCount = 0;
            hidden = false;
            if (up > scale) { upFrom = scale; return Change(up); }
        }
        return false;
    }

    /// <summary>
    /// The highest scale the stretch's frames say would still fit with room to spare, all but a
    /// few of them costed there as if all their cost went with the pixels (it does not, so this
    /// errs low); the scale now when none above it would.
    /// </summary>
    int RoomUpTo()
    {
        Array.Copy(roomCosts, roomSorted, roomCount);
        Array.Sort(roomSorted, 0, roomCount);
        double high = roomSorted[Math.Max(0, roomCount - 1 - (int)(roomCount * CrowdedShare))];
        double fit = high > 0 ? scale * Math.Sqrt(budgetMs * RoomAt / high) : RenderScale.Full;
        int up = Math.Min(RenderScale.Full, (int)Math.Floor(fit / RenderScale.Step) * RenderScale.Step);
        // Not back to a scale that came late, while it is barred; one step at a time where the
        // frames' work may not show all they cost.
        if (barLeft > 0) up = Math.Min(up, bar - RenderScale.Step);
        if (hidden) up = Math.Min(up, scale + RenderScale.Step);
        return Math.Max(up, scale);
    }

    bool StepDown()
    {
        int to;
        if (sinceUp <= settleFrames + roomFrames)
        {
            // Late just after a step up: that step was the mistake. Back to where it fitted, and
            // that scale waits longer before its next try.
            to = upFrom;
            barLength = Math.Min(barLength * 2, barMaxFrames);
        }
        else
        {
            to = (int)Math.Floor(Fit(judged) / RenderScale.Step) * RenderScale.Step;
            barLength = barFrames;
        }
        to = Math.Clamp(Math.Min(to, scale - RenderScale.Step), RenderScale.Floor, RenderScale.Full);
        // The lowest scale found late while the last one is still barred.
        bar = barLeft > 0 ? Math.Min(bar, scale) : scale;
        barLeft = barLength;
        return Change(to);
    }

    /// <summary>The stretch's high frames (the tenth slowest): the cost it must come under.</summary>
    double High(int n)
    {
        Array.Copy(stretch, sorted, n);
        Array.Sort(sorted, 0, n);
        return sorted[n - Math.Max(1, n / 10)];
    }

    /// <summary>
    /// The scale at which a frame that costs <paramref name="high"/> now would cost what a step
    /// down aims at. A frame's cost is a part that goes with the view's pixels, the square of the
    /// scale, and a part that does not (the interface, the game's own step); the last stretch
    /// judged at another scale tells the two apart, else all of it is taken to go with the pixels.
    /// </summary>
    double Fit(double high)
    {
        double aim = budgetMs * AimAt, s2 = scale * (double)scale;
        double fixedMs = 0, perPixel = high / s2;
        if (before.scale > scale && sinceBefore <= settleFrames + roomFrames * 2)
        {
            double b2 = before.scale * (double)before.scale;
            double slope = (before.high - high) / (b2 - s2);
            if (slope > 0) (perPixel, fixedMs) = (slope, Math.Max(0, high - slope * s2));
        }
        if (fixedMs >= aim) return RenderScale.Floor;
        return Math.Sqrt((aim - fixedMs) / perPixel);
    }

    bool Change(int to)
    {
        // The last judged cost at the scale left, for the next fit.
        if (sinceJudged <= settleFrames + roomFrames) { before = (scale, judged); sinceBefore = 0; }
        else before = (0, 0);
        if (to > scale) sinceUp = 0;
        scale = to;
        count = roomCount = lateStretches = 0;
        stretchMs = 0;
        settle = settleFrames;
        return true;
    }
}
