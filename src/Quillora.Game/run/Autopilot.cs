namespace Quillora.Game.Run;

/// <summary>
/// The autopilot's hands: an input device that holds the steer keys the autopilot chose, on top
/// of whatever a wrapped device reports. The game reads it like any keyboard.
/// </summary>
public sealed class AutopilotDevice : IInputDevice
{
    /// <summary>The real device underneath (the window's), or none when headless.</summary>
    public IInputDevice? inner;
    /// <summary>-1 steer left, 0 none, +1 steer right.</summary>
    public int steer;

    public void Poll(InputFrame frame)
    {
        inner?.Poll(frame);
        if (steer == 0) return;
        // The keys the player bound, as a player would press them; the stick when none is.
        var map = ActionMap.current;
        var action = steer > 0 ? GameAction.SteerRight : GameAction.SteerLeft;
        var key = map.Key(action, 0) != KeyCode.None ? map.Key(action, 0) : map.Key(action, 1);
        if (key != KeyCode.None) frame.held[(int)key] = true;
        else frame.stick.X = steer;
    }
}

/// <summary>
/// A simple bot for the run: it reads the shown blocks ahead of the vehicle (their angle around
/// the tube and their distance), plans backwards over the rows of blocks which angles it can still
/// reach in time and which keep it alive and gather the most gold, and steers through
/// <see cref="Device"/> toward the best next angle.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public static AutopilotDevice Device => device.Value;
    static readonly PerEngine<AutopilotDevice> device = new(static () => new AutopilotDevice());

    /// <summary>How far ahead it looks, in seconds at the current speed.</summary>
    public float lookAheadSeconds = 4f;

    const int Bins = 72;
    const float BinDegrees = 360f / Bins;
    const int MaxRows = 16;
    const int MaxItems = 256;
    const float RowJoin = 0.7f;
    const float RowAlive = 1000f;
    const float PlanTurnShare = 0.8f;
    /// <summary>Half a wall's depth plus the vehicle's touch radius.</summary>
    const float Depth = RunGeometry.WallDepth * 0.5f + RunGeometry.VehicleTouchRadius + 0.05f;

    readonly int[] itemIndex = new int[MaxItems];
    readonly float[] itemDz = new float[MaxItems];
    // A row of blocks spans from where the vehicle first touches it to where it is clear of it.
    readonly float[] rowDz = new float[MaxRows];
    readonly float[] rowEnd = new float[MaxRows];
    readonly bool[] blocked = new bool[MaxRows * Bins];
    readonly float[] reward = new float[MaxRows * Bins];
    readonly float[] rowValue = new float[MaxRows * Bins];
    readonly float[] next = new float[Bins];
    readonly float[] ext = new float[Bins * 3];
    readonly float[] prefix = new float[Bins * 3];
    readonly float[] suffix = new float[Bins * 3];

    // Seconds the run has been over, a box per engine so counting allocates nothing.
    static readonly PerEngine<float[]> endedFor = new(static () => new float[1]);

    /// <summary>What the last plan saw and chose (for tests and tuning).</summary>
    public int plannedRows;
    public float plannedTarget, plannedValue, firstRowDz;

    protected override void OnDisabled() => Device.steer = 0;

    protected override void OnFrame()
    {
        Device.steer = Decide();
    }

    int Decide()
    {
        var run = KelGameController.instance;
        if (!Alive.Is(run)) return 0;
        var state = run!.state;
        if (!state.inPlay) return 0;
        var vehicle = run.playerObject;
        if (vehicle == null || !vehicle.activeInHierarchy) return 0;

        var vp = vehicle.transform.position;
        float here = RunGeometry.AngleOf(vp.X, vp.Y);
        // The speed eases toward its target: reckon with half the way there already.
        float speed = MathF.Max(state.moveSpeed + 0.5f * MathF.Max(0f, state.targetSpeed - state.moveSpeed), 1f);
        // Planned a little slower than it can turn, so every plan has slack.
        float omega = PlanTurnShare * run.rotateSpeed * MathF.Min(1f, Game_Manager.instance.sensibility);
        float horizon = MathF.Max(30f, speed * lookAheadSeconds);

        float target = Plan(here, vp.Z, speed, omega, horizon);
        if (float.IsNaN(target)) return 0;
        // Without slack there may still be a way through at the full turn rate: take it rather than give up.
        int survived = (int)(plannedValue / RowAlive);
        if (survived < plannedRows)
        {
            float tight = Plan(here, vp.Z, speed, omega / PlanTurnShare, horizon);
            if ((int)(plannedValue / RowAlive) > survived) target = tight;
            else target = Plan(here, vp.Z, speed, omega, horizon);
        }
        float diff = Wrap180(target - here);
        float deadband = MathF.Max(2.5f, run.rotateSpeed * Clock.unscaledDt * 1.2f);
        if (diff > deadband) return 1;
        if (diff < -deadband) return -1;
        return 0;
    }

    /// <summary>
    /// The angle to steer for now, from the vehicle's angle and z, its speed and (planned) turn
    /// rate; NaN when nothing lies ahead.
    /// </summary>
    public float Plan(float here, float z, float speed, float omega, float horizon)
    {
        int rows = GatherRows(z, horizon);
        plannedRows = rows;
        if (rows == 0) return float.NaN;

        // Backwards over the rows: the best total from each angle of a row onwards.
        int deadlyRow = -1;
        for (int k = rows - 1; k >= 0; k--)
        {
            int o = k * Bins;
            if (k < rows - 1) WindowMax(rowValue, o + Bins, Reach(rowDz[k + 1] - MathF.Max(0f, rowEnd[k]), speed, omega), next);
            else Array.Clear(next);
            bool deadly = false;
            for (int b = 0; b < Bins; b++)
            {
                if (blocked[o + b]) { rowValue[o + b] = 0f; deadly = true; continue; }
                // A bin beside a wall is a graze away from it: keep to the middle of a gap when it costs nothing.
                bool edge = blocked[o + (b + 1) % Bins] || blocked[o + (b + Bins - 1) % Bins];
                rowValue[o + b] = RowAlive + reward[o + b] + next[b] - (edge ? 0.2f : 0f);
            }
            if (deadly) deadlyRow = k;
        }

        int from = (int)(here / BinDegrees) % Bins;
        // The vehicle sits off its bin's centre by up to half a bin: that much turning is spent already.
        int reach = Reach(rowDz[0], speed, omega, MathF.Abs(Wrap180(here - (from + 0.5f) * BinDegrees)));
        int best = BestWithin(0, from, reach, from);

        // Where the best line crosses the first row of walls: among equally good first moves, head
        // there now rather than at the last moment.
        if (deadlyRow > 0)
        {
            int pos = best;
            for (int k = 1; k <= deadlyRow; k++)
                pos = BestWithin(k, pos, Reach(rowDz[k] - MathF.Max(0f, rowEnd[k - 1]), speed, omega), pos);
            float floor = rowValue[best] - 0.5f;
            int bestDistance = int.MaxValue;
            for (int s = -reach; s <= reach && s < Bins; s++)
            {
                int b = ((from + s) % Bins + Bins) % Bins;
                if (rowValue[b] < floor) continue;
                int d = RingDistance(b, pos);
                if (d < bestDistance) { bestDistance = d; best = b; }
            }
        }

        float target = (best + 0.5f) * BinDegrees;
        plannedRows = rows; plannedTarget = target; plannedValue = rowValue[best]; firstRowDz = rowDz[0];
        return target;
    }

    /// <summary>The best bin of a row within r bins of a centre; ties go to the one nearest <paramref name="near"/>.</summary>
    int BestWithin(int row, int centre, int r, int near)
    {
        int o = row * Bins, best = centre, bestDistance = int.MaxValue;
        float bestValue = float.MinValue;
        for (int s = -r; s <= r && s < Bins; s++)
        {
            int b = ((centre + s) % Bins + Bins) % Bins;
            float v = rowValue[o + b];
            int d = RingDistance(b, near);
            if (v > bestValue || (v == bestValue && d < bestDistance)) { bestValue = v; best = b; bestDistance = d; }
        }
        return best;
    }

    static int RingDistance(int a, int b)
    {
        int d = Math.Abs(a - b) % Bins;
        return d > Bins / 2 ? Bins - d : d;
    }

    /// <summary>Sorts the blocks ahead into rows by distance and marks each row's angles.</summary>
    int GatherRows(float z, float horizon)
    {
        var shown = TrackItem.Shown;
        int n = 0;
        for (int i = 0; i < shown.Count; i++)
        {
            var candidate = shown[i];
            float dz = candidate.z - z;
            // Gold already passed is gone; a wall counts until the vehicle is clear of it.
            bool deadly = candidate.kind == TrackItemKind.Wall || candidate.kind == TrackItemKind.Mine;
            if (dz < (deadly ? -Depth : 0f) || dz > horizon) continue;
            // Insertion by distance, keeping the nearest when there are too many.
            int j;
            if (n < MaxItems) j = n++;
            else if (dz < itemDz[n - 1]) j = n - 1;
            else continue;
            while (j > 0 && itemDz[j - 1] > dz) { itemDz[j] = itemDz[j - 1]; itemIndex[j] = itemIndex[j - 1]; j--; }
            itemDz[j] = dz; itemIndex[j] = i;
        }

        int rows = 0;
        float first = 0f;
        for (int i = 0; i < n; i++)
        {
            float dz = itemDz[i];
            if (rows == 0 || dz - first > RowJoin)
            {
                if (rows == MaxRows) break;
                first = dz;
                rowDz[rows] = dz;
                rowEnd[rows] = dz;
                Array.Clear(blocked, rows * Bins, Bins);
                Array.Clear(reward, rows * Bins, Bins);
                rows++;
            }
            var item = shown[itemIndex[i]];
            // While inside a row of walls the vehicle holds its angle: it must be clear on entry and exit.
            if (item.kind == TrackItemKind.Wall || item.kind == TrackItemKind.Mine)
            {
                int r = rows - 1;
                rowDz[r] = MathF.Min(rowDz[r], dz - Depth);
                rowEnd[r] = MathF.Max(rowEnd[r], dz + Depth);
            }
            Mark(item, (rows - 1) * Bins);
        }
        return rows;
    }

    void Mark(TrackItem item, int offset)
    {
        float half;
        float gain = 0f;
        bool deadly = false;
        switch (item.kind)
        {
            // Room for the vehicle's own width and a little slack.
            case TrackItemKind.Wall: half = item.halfAngle + 7f; deadly = true; break;
            case TrackItemKind.Mine: half = item.halfAngle + 11f; deadly = true; break;
            case TrackItemKind.Gold: half = 9f; gain = 1f; break;
            default: half = 9f; gain = (item as PowerUpItem)?.powerUp?.botGain ?? 1f; break;
        }
        int first = (int)MathF.Floor((item.angle - half) / BinDegrees);
        int last = (int)MathF.Ceiling((item.angle + half) / BinDegrees);
        for (int b = first; b <= last; b++)
        {
            int bin = ((b % Bins) + Bins) % Bins;
            float centre = (bin + 0.5f) * BinDegrees;
            if (MathF.Abs(Wrap180(centre - item.angle)) >= half) continue;
            if (deadly) blocked[offset + bin] = true;
            else reward[offset + bin] += gain;
        }
    }

    /// <summary>The rows of the last plan, one line each (for tests and tuning; allocates).</summary>
    public string DescribePlan()
    {
        var sb = new System.Text.StringBuilder();
        for (int k = 0; k < plannedRows; k++)
        {
            sb.Append("row ").Append(k).Append(" dz ").Append(rowDz[k].ToString("0.0")).Append("..").Append(rowEnd[k].ToString("0.0")).Append(' ');
            for (int b = 0; b < Bins; b++) sb.Append(blocked[k * Bins + b] ? '#' : reward[k * Bins + b] > 0 ? '$' : '.');
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Bins the vehicle can cross over a distance; rounded, since the plan's slower turn rate holds the slack.</summary>
    static int Reach(float dz, float speed, float omega, float already = 0f)
    {
        float degrees = omega * MathF.Max(0f, dz) / speed - already;
        return degrees <= 0f ? 0 : (int)MathF.Round(degrees / BinDegrees);
    }

    /// <summary>dst[b] = the largest of src[offset..offset+Bins) within r bins of b, around the ring (van Herk/Gil-Werman).</summary>
    void WindowMax(float[] src, int offset, int r, float[] dst)
    {
        if (r <= 0) { Array.Copy(src, offset, dst, 0, Bins); return; }
        int w = 2 * r + 1;
        if (w >= Bins)
        {
            float m = float.MinValue;
            for (int i = 0; i < Bins; i++) if (src[offset + i] > m) m = src[offset + i];
            for (int i = 0; i < Bins; i++) dst[i] = m;
            return;
        }
        int len = Bins + 2 * r;
        for (int i = 0; i < len; i++) ext[i] = src[offset + ((i - r) % Bins + Bins) % Bins];
        for (int i = 0; i < len; i++) prefix[i] = i % w == 0 ? ext[i] : MathF.Max(prefix[i - 1], ext[i]);
        for (int i = len - 1; i >= 0; i--) suffix[i] = (i % w == w - 1 || i == len - 1) ? ext[i] : MathF.Max(suffix[i + 1], ext[i]);
        for (int b = 0; b < Bins; b++) dst[b] = MathF.Max(suffix[b], prefix[b + w - 1]);
    }

    static float Wrap180(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        else if (a <= -180f) a += 360f;
        return a;
    }

    /// <summary>
    /// For a simulation: true a short moment after the run is won (half a second) or lost (once
    /// the game-over screen has shown and booked the gold).
    /// </summary>
    public static bool RunEnded()
    {
        var run = KelGameController.instance;
        var ended = endedFor.Value;
        if (!Alive.Is(run) || !(run!.win || run.isGameOver)) { ended[0] = 0f; return false; }
        ended[0] += Clock.unscaledDt;
        return ended[0] >= (run.win ? 0.5f : 2.5f);
    }
}
