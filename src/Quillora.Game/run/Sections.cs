using System.Numerics;
using static Quillora.Game.Run.RunGeometry;

namespace Quillora.Game.Run;

/// <summary>
/// The track pieces: block templates (gold, shield, clock, mine, wall) and the section templates
/// of each level with their weights. Templates are built once per process and palette (standard and
/// high contrast) and only ever cloned.
/// A section's origin sits on the axis; its pieces reach about half a row spacing either side.
/// </summary>
public static class Sections
{
    public const float GoldValue = 10f;
    public static readonly float ShieldSeconds = Run.PowerUps.Shield.seconds;
    public static readonly float ClockSeconds = Run.PowerUps.Clock.seconds;
    const float CoinStep = 2.4f;

    // ---------------------------------------------------------------- materials

    // Hot coral rather than deep red: a deep red is too dark to stand out on any tube.
    static readonly Material wallMat = new("Wall")
    {
        color = new Color(0.8f, 0.3f, 0.3f),
        emission = new Color(0.45f, 0.12f, 0.1f),
    };
    // Ring walls are the same coral with bands of energy streaming over them; between the bands
    // the texture dims the lit colour only a little, so the wall stands out as much as any.
    static readonly Material energyWallMat = new("Wall")
    {
        color = wallMat.color,
        emission = wallMat.emission,
        mainTexture = Textures.EnergyBands(),
    };
    static readonly Material haloMat = new("Halo")
    {
        color = Color.White,
        unlit = true,
        doubleSided = true,
    };
    static readonly Material wallEdgeMat = new("Wall edge")
    {
        color = new Color(1f, 0.9f, 0.7f),
        emission = new Color(1f, 0.65f, 0.35f),
        unlit = true,
    };
    // Less glow than the power-ups, so the light across the turning coin shows on its rim and star.
    static readonly Material goldMat = new("Gold")
    {
        mainTexture = Textures.CoinSkin(),
        color = new Color(1f, 0.95f, 0.85f),
        emission = new Color(0.26f, 0.18f, 0.02f),
    };
    static readonly Material[] powerUpMats = Run.PowerUps.All.Select(PickupMaterial).ToArray();

    static Material PickupMaterial(PowerUp kind) => new(kind.name + " pickup") { color = kind.color, emission = kind.emission };
    static readonly Material mineMat = new("Mine")
    {
        color = new Color(0.5f, 0.14f, 0.14f),
        emission = new Color(0.6f, 0.28f, 0.26f),
    };
    static readonly Material mineSpikeMat = new("Mine spike")
    {
        color = new Color(1f, 0.75f, 0.5f),
        emission = new Color(0.9f, 0.4f, 0.2f),
        unlit = true,
    };

    /// <summary>How a material looks in one palette.</summary>
    readonly record struct Look(Color color, Color emission, Texture? texture, bool unlit)
    {
        public static Look Of(Material m) => new(m.color, m.emission, m.mainTexture, m.unlit);

        public void On(Material m)
        {
            m.color = color;
            m.emission = emission;
            m.mainTexture = texture;
            m.unlit = unlit;
        }

        /// <summary>Lit, with most of its colour glowing, so it reads the same in the tube's shade.</summary>
        public static Look Glowing(Color c) => new(c, c * 0.7f, null, false);
    }

    // High contrast: every tube is dark, so the pieces go pale and glowing, and apart from each
    // other by hue: what kills is white with a magenta rim, what helps is yellow, cyan or lime.
    static readonly Color StrongRim = new(1f, 0.62f, 1f);
    const string RingWall = "energy wall";
    static readonly (string piece, Material material, Look standard, Look strong)[] Palette = MakePalette();

    static (string piece, Material material, Look standard, Look strong)[] MakePalette()
    {
        var kinds = Run.PowerUps.All;
        var rows = new (string piece, Material material, Look standard, Look strong)[6 + kinds.Count];
        int n = 0;
        rows[n++] = ("wall", wallMat, Look.Of(wallMat), Look.Glowing(Color.White));
        rows[n++] = (RingWall, energyWallMat, Look.Of(energyWallMat), Look.Glowing(Color.White));
        rows[n++] = ("wall edge", wallEdgeMat, Look.Of(wallEdgeMat), new Look(StrongRim, Color.Black, null, true));
        rows[n++] = ("gold", goldMat, Look.Of(goldMat), Look.Glowing(new Color(1f, 0.92f, 0.05f)));
        for (int i = 0; i < kinds.Count; i++)
            rows[n++] = (kinds[i].name.ToLowerInvariant(), powerUpMats[i], Look.Of(powerUpMats[i]), Look.Glowing(kinds[i].strongColor));
        rows[n++] = ("mine", mineMat, Look.Of(mineMat), Look.Glowing(Color.White));
        rows[n++] = ("mine spike", mineSpikeMat, Look.Of(mineSpikeMat), new Look(StrongRim, Color.Black, null, true));
        return rows;
    }

    // The pulsing colours of gate rims and power-up halos, standard and strong.
    static readonly Color[] GateGlow = { new(1f, 0.9f, 0.7f), new(1f, 0.62f, 0.2f), new(1f, 0.35f, 0.7f) };
    static readonly Color[] StrongGateGlow = { new(1f, 0.62f, 1f), new(1f, 0.8f, 1f), Color.White };

    /// <summary>The high-contrast twin of each material of the palette; made once, never changed.</summary>
    static readonly Dictionary<Material, Material> strongOf = StrongTwins();

    static Dictionary<Material, Material> StrongTwins()
    {
        var twins = new Dictionary<Material, Material>();
        foreach (var (_, material, _, strongLook) in Palette)
        {
            var m = material.Copy();
            strongLook.On(m);
            twins[material] = m;
        }
        return twins;
    }

    /// <summary>The palette the templates being built wear; set under the build's lock.</summary>
    static bool strong;

    /// <summary>A material in the palette being built: its high-contrast twin if it has one.</summary>
    static Material Paint(Material m) => strong && strongOf.TryGetValue(m, out var twin) ? twin : m;

    static List<Color> Pulse(Color[] standard, Color[] strongColours) => new(strong ? strongColours : standard);

    /// <summary>
    /// The colour each piece of the track shows face-on in full light (its surface times its
    /// texture's mean, plus its glow), for checking that every piece stands out on every tube.
    /// </summary>
    public static IReadOnlyList<(string piece, Color color)> PieceColors(bool highContrast = false)
    {
        var list = new List<(string, Color)>(Palette.Length);
        foreach (var (piece, _, standard, strongLook) in Palette)
        {
            list.Add((piece, Shown(highContrast ? strongLook : standard)));
        }
        return list;
    }

    static Color Shown(Look m)
    {
        var c = m.texture != null ? m.color * Textures.MeanColor(m.texture) : m.color;
        return new Color(MathF.Min(1f, c.r + m.emission.r), MathF.Min(1f, c.g + m.emission.g), MathF.Min(1f, c.b + m.emission.b));
    }

    // ---------------------------------------------------------------- blocks

    static readonly object gate = new();
    /// <summary>The item templates in the standard and the high-contrast palette.</summary>
    static readonly Blocks?[] blocks = new Blocks?[2];
    static readonly Dictionary<(int, bool, bool), List<Spawn>> byLevel = new();

    /// <summary>The item templates every section draws from.</summary>
    public sealed class Blocks
    {
        public readonly SceneObject gold, shield, clock, mine, goldBurst, powerBurst, crashSparks;
        /// <summary>A pickup of each power-up, in the order of <see cref="Run.PowerUps.All"/>.</summary>
        public readonly IReadOnlyList<SceneObject> powerUps;

        internal Blocks()
        {
            goldBurst = Burst("GoldBurst", new Color(1f, 0.85f, 0.3f), 18, 0.45f, 3.5f);
            powerBurst = Burst("PowerBurst", new Color(0.5f, 0.95f, 1f), 28, 0.6f, 4.5f);
            crashSparks = Burst("CrashSparks", new Color(1f, 0.6f, 0.3f), 24, 0.5f, 6f);

            gold = Pickup("Gold", Shapes.CoinMesh(), goldMat, 0.9f, TrackItemKind.Gold,
                new TouchFunction { functionName = nameof(KelGameController.ChangeScore), targetTag = Tags.GameController, functionParameter = GoldValue }, goldBurst);
            powerUps = Run.PowerUps.All.Select((kind, i) => PowerUpPickup(kind, powerUpMats[i], powerBurst)).ToArray();
            shield = powerUps[Run.PowerUps.IndexOf(Run.PowerUps.Shield)];
            clock = powerUps[Run.PowerUps.IndexOf(Run.PowerUps.Clock)];
            mine = Mine();
        }

        /// <summary>This palette's pickup of a power-up of the game, for the section builders.</summary>
        public SceneObject PickupOf(PowerUp kind) => powerUps[Run.PowerUps.IndexOf(kind)];

        /// <summary>A pickup that grants a power-up for its seconds; it glows in the power-up's halo.</summary>
        internal static SceneObject PowerUpPickup(PowerUp kind, Material mat, SceneObject burst)
        {
            var grant = new TouchFunction { functionName = kind.operation, targetTag = Tags.GameController, functionParameter = kind.seconds, powerUp = kind };
            var root = Pickup(kind.name, kind.mesh(), mat, 1.0f, TrackItemKind.PowerUp, grant, burst, kind);
            Halo(root, Pulse(kind.halo, kind.strongHalo));
            return root;
        }

        static SceneObject Pickup(string name, Mesh mesh, Material mat, float scale, TrackItemKind kind, TouchFunction fn, SceneObject burst, PowerUp? powerUp = null)
        {
            var root = new SceneObject(name);
            root.Add(new KelBlock
            {
                touchFunctions = new List<TouchFunction> { fn },
                destroyOnTouch = true,
                pickupEffect = burst,
                soundPickup = kind == TrackItemKind.Gold ? Sounds.Pickup : Sounds.PowerUp,
            });
            root.Add(new Trigger { shape = TriggerShape.Sphere, radius = 0.6f });
            root.Add(powerUp != null ? new PowerUpItem { kind = kind, halfAngle = HalfAngleOf(0.5f), powerUp = powerUp } : new TrackItem { kind = kind, halfAngle = HalfAngleOf(0.5f) });
            root.Add(new AlignToAxis());
            var visual = new SceneObject("Visual");
            visual.transform.SetParent(root.transform, false);
            visual.transform.localScale = new Vector3(scale);
            visual.Add(new MeshRenderer(mesh, Paint(mat)));
            visual.Add(new Spin { degreesPerSecond = kind == TrackItemKind.Gold ? 200f : 120f });
            return root;
        }

        /// <summary>A shimmering ring around a power-up, facing down the tube; it does not spin with the pickup.</summary>
        static void Halo(SceneObject root, List<Color> colours)
        {
            var halo = new SceneObject("Halo");
            halo.transform.SetParent(root.transform, false);
            halo.Add(new MeshRenderer(Shapes.Torus(0.82f, 0.045f, 32, 6), Paint(haloMat)));
            halo.Add(new KelAnimateColors { colorList = colours, changeTime = 0.3f, changeSpeed = 7f });
        }

        SceneObject Mine()
        {
            var root = new SceneObject("Mine");
            root.Add(new KelBlock
            {
                touchFunctions = new List<TouchFunction> { Deadly() },
                pickupEffect = crashSparks,
                soundPickup = Sounds.Crash,
            });
            root.Add(new Trigger { shape = TriggerShape.Sphere, radius = 0.45f });
            root.Add(new TrackItem { kind = TrackItemKind.Mine, halfAngle = HalfAngleOf(0.45f) });
            root.Add(new AlignToAxis());
            var visual = new SceneObject("Visual");
            visual.transform.SetParent(root.transform, false);
            visual.Add(new MeshRenderer(Shapes.Sphere(0.42f, 14, 8), Paint(mineMat)));
            visual.Add(new Spin { degreesPerSecond = 90f });
            var spike = Shapes.Cone(0.12f, 0.4f, 8);
            Vector3[] dirs = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
            foreach (var d in dirs)
            {
                var s = new SceneObject("Spike");
                s.transform.SetParent(visual.transform, false);
                s.transform.localPosition = d * 0.5f;
                s.transform.localRotation = FromUp(d);
                s.Add(new MeshRenderer(spike, Paint(mineSpikeMat)));
            }
            return root;
        }

        static SceneObject Burst(string name, Color c, int count, float life, float speed)
        {
            var o = new SceneObject(name);
            o.Add(new ParticleEffect
            {
                loop = false, duration = 0.05f, rate = 0f, burst = count, lifetime = life, speed = speed,
                startSize = 0.22f, endSize = 0.02f, startColor = c, endColor = c.WithAlpha(0f),
                shape = EmitShape.Sphere, shapeRadius = 0.2f, maxParticles = count + 4,
            });
            o.Add(new KelRemoveAfterTime { removeAfterTime = life * 1.5f + 0.2f });
            return o;
        }
    }

    /// <summary>The item templates in the standard palette.</summary>
    public static Blocks Items => ItemsFor(false);

    /// <summary>The item templates in one palette; each palette's are built once and only ever cloned.</summary>
    public static Blocks ItemsFor(bool highContrast)
    {
        lock (gate)
        {
            int i = highContrast ? 1 : 0;
            if (blocks[i] == null)
            {
                strong = highContrast;
                blocks[i] = new Blocks();
            }
            return blocks[i]!;
        }
    }

    /// <summary>The pickup template of a kind of power-up: the shared one of a kind of the game, a new one of any other.</summary>
    public static SceneObject PickupOf(PowerUp kind)
    {
        int i = Run.PowerUps.IndexOf(kind);
        if (i >= 0) return Items.powerUps[i];
        var burst = Items.powerBurst;
        lock (gate)
        {
            strong = false;
            return Blocks.PowerUpPickup(kind, PickupMaterial(kind), burst);
        }
    }

    static TouchFunction Deadly() => new() { functionName = nameof(KelPlayer.Die), targetTag = TouchFunction.TouchTarget };

    /// <summary>Half the angle a round block of this radius covers on the ride circle.</summary>
    static float HalfAngleOf(float radius) => MathF.Asin(radius / RideRadius) * MathX.Rad2Deg;

    static Quaternion FromUp(Vector3 d)
    {
        var axis = Vector3.Cross(Vector3.UnitY, d);
        float dot = Vector3.Dot(Vector3.UnitY, d);
        if (axis.LengthSquared() < 1e-6f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }

    // ---------------------------------------------------------------- walls

    /// <summary>One ring piece centred at its own up; rolled to its place around the ring.</summary>
    static SceneObject Wall(Transform parent, float segmentDegrees, float centreDegrees, Material material)
    {
        float arc = segmentDegrees - 2f;
        var w = new SceneObject("Wall");
        w.transform.SetParent(parent, false);
        w.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, centreDegrees * MathX.Deg2Rad);
        w.Add(new MeshRenderer(Shapes.ArcBlock(WallInner, WallOuter, arc, WallDepth, 6), Paint(material)));
        // The touch box is a little narrower than the piece at the ride radius: a graze is forgiven.
        float halfWidth = RideRadius * MathF.Sin(arc * 0.5f * MathX.Deg2Rad) - 0.3f;
        w.Add(new Trigger
        {
            shape = TriggerShape.Box,
            center = new Vector3(0f, (WallInner + WallOuter) * 0.5f, 0f),
            size = new Vector3(2f * halfWidth, WallOuter - WallInner, WallDepth),
        });
        w.Add(new KelBlock { touchFunctions = new List<TouchFunction> { Deadly() }, soundPickup = Sounds.Crash });
        w.Add(new TrackItem { kind = TrackItemKind.Wall, halfAngle = arc * 0.5f, ringPiece = true });
        var edge = new SceneObject("Edge");
        edge.transform.SetParent(w.transform, false);
        // A rim just proud of the wall on every face, so the two never fight over a pixel.
        edge.Add(new MeshRenderer(Shapes.ArcBlock(WallInner - 0.04f, WallInner + 0.14f, arc + 0.6f, WallDepth + 0.06f, 6), Paint(wallEdgeMat)));
        return w;
    }

    /// <summary>A full ring whose KelSection hides some walls and rolls it.</summary>
    static SceneObject Ring(Transform parent, int segments, int hidden, float z)
    {
        var ring = new SceneObject("Ring");
        ring.transform.SetParent(parent, false);
        ring.transform.localPosition = new Vector3(0f, 0f, z);
        float seg = 360f / segments;
        var walls = new List<SceneObject>(segments);
        for (int k = 0; k < segments; k++)
        {
            var wall = Wall(ring.transform, seg, k * seg, energyWallMat);
            // The bands stream outward, from the wall's tip to the tube.
            wall.Add(new KelAnimateUVW { animationSpeed = new Vector3(0f, -0.9f, 0f) });
            walls.Add(wall);
        }
        ring.Add(new KelSection { walls = walls, hiddenWalls = hidden, randomRotation = new Vector2(0f, 360f) });
        return ring;
    }

    /// <summary>A ring with a fixed opening of some segments centred at the given angle.</summary>
    static SceneObject Gate(Transform parent, int segments, int open, float openingDegrees, float z)
    {
        var g = new SceneObject("Gate");
        g.transform.SetParent(parent, false);
        g.transform.localPosition = new Vector3(0f, 0f, z);
        g.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, openingDegrees * MathX.Deg2Rad);
        float seg = 360f / segments;
        // Pieces sit half a segment off zero, so an even opening is centred on the gate's up.
        float offset = open % 2 == 0 ? seg * 0.5f : 0f;
        int skipFrom = -(open / 2);
        for (int k = 0; k < segments; k++)
        {
            int signed = k <= segments / 2 ? k : k - segments;
            bool inOpening = open % 2 == 0 ? signed >= skipFrom && signed < skipFrom + open : Math.Abs(signed) <= open / 2;
            if (inOpening) continue;
            var rim = Wall(g.transform, seg, k * seg + offset, wallMat).transform.Find("Edge")!.sceneObject;
            // The whole rim of a gate pulses together, so the gate reads as one piece.
            rim.Add(new KelAnimateColors { colorList = Pulse(GateGlow, StrongGateGlow), randomStartColor = false, changeTime = 0.45f, changeSpeed = 5f });
        }
        return g;
    }

    static SceneObject Spawner(Transform parent, float angle, float z, params SceneObject[] items)
    {
        var s = new SceneObject("ItemPoint");
        s.transform.SetParent(parent, false);
        s.transform.localPosition = OnRide(angle, z);
        s.Add(new KelItemSpawner { itemsToSpawn = new List<SceneObject>(items) });
        return s;
    }

    static SceneObject Root(string name, float halfSpan)
    {
        var root = new SceneObject(name);
        // Rolls the whole section; the walls it hides (if any) are those of its own rings.
        root.Add(new KelSection { hiddenWalls = 0, randomRotation = new Vector2(0f, 360f) });
        // Gone once the camera is well past its far end.
        root.Add(new KelDestroyAfterDistance { destroyAfterDistance = halfSpan + 12f, checkTime = 2f });
        return root;
    }

    // ---------------------------------------------------------------- sections

    /// <summary>The weighted section list of a level (fresh list; the templates are shared).</summary>
    /// <param name="assisted">The sections of an assisted run: each opens its gaps a quarter wider once placed.</param>
    /// <param name="highContrast">The sections in the high-contrast palette: pale, glowing pieces apart by hue.</param>
    public static List<Spawn> For(int levelIndex, bool assisted = false, bool highContrast = false)
    {
        var tune = new LevelTuning(levelIndex);
        lock (gate)
        {
            if (!byLevel.TryGetValue((tune.index, assisted, highContrast), out var list))
            {
                var items = ItemsFor(highContrast);
                strong = highContrast;
                list = Build(tune, items);
                if (assisted)
                    foreach (var s in list) s.spawnObject!.Add(new AssistedGaps());
                byLevel[(tune.index, assisted, highContrast)] = list;
            }
            return new List<Spawn>(list);
        }
    }

    /// <summary>
    /// Widens every opening of a placed section's rings and gates by a quarter: the walls either
    /// side of it give up an eighth of its width each. It waits for the section's first frame,
    /// when the walls it hides are hidden and the section is rolled to its place; the narrow
    /// cracks between neighbouring walls stay as they are.
    /// </summary>
    public sealed class AssistedGaps : Behaviour
    {
        /// <summary>Anything wider than this between two walls is an opening, not a crack.</summary>
        const float CrackDegrees = 4f;
        /// <summary>No wall is trimmed below this.</summary>
        const float LeastArc = 4f;
        static readonly Dictionary<int, (Mesh wall, Mesh edge)> meshes = new();

        public bool done;

        protected override void OnFrame()
        {
            if (done) return;
            done = true;
            WidenUnder(transform);
            enabled = false;
        }

        static void WidenUnder(Transform t)
        {
            for (int i = 0; i < t.childCount; i++)
            {
                var child = t.GetChild(i);
                if (child.sceneObject.name is "Ring" or "Gate") Widen(child);
                else WidenUnder(child);
            }
        }

        /// <summary>The openings of one ring, found from the walls still shown, each widened.</summary>
        public static void Widen(Transform ring)
        {
            var walls = new List<(Transform wall, float centre, float half)>();
            for (int i = 0; i < ring.childCount; i++)
            {
                var w = ring.GetChild(i);
                var item = w.sceneObject.GetComponent<TrackItem>();
                if (w.sceneObject.name != "Wall" || !w.sceneObject.active || item == null) continue;
                var up = Vector3.Transform(Vector3.UnitY, w.localRotation);
                walls.Add((w, Normal(MathF.Atan2(-up.X, up.Y) * MathX.Rad2Deg), item.halfAngle));
            }
            if (walls.Count == 0) return;
            walls.Sort((a, b) => a.centre.CompareTo(b.centre));
            var trimBelow = new float[walls.Count];
            var trimAbove = new float[walls.Count];
            for (int i = 0; i < walls.Count; i++)
            {
                int j = (i + 1) % walls.Count;
                float from = walls[i].centre + walls[i].half, to = walls[j].centre - walls[j].half;
                float open = walls.Count == 1 ? 360f - 2f * walls[i].half : Normal(to - from);
                if (open <= CrackDegrees) continue;
                float trim = open * (Assist.GapWidening - 1f) * 0.5f;
                trimAbove[i] += trim;
                trimBelow[j] += trim;
            }
            for (int i = 0; i < walls.Count; i++)
            {
                var (w, centre, half) = walls[i];
                float arc = 2f * half;
                float trimmed = MathF.Max(LeastArc, arc - trimBelow[i] - trimAbove[i]);
                float shift = (trimBelow[i] - trimAbove[i]) * 0.5f * (arc - trimmed) / MathF.Max(1e-3f, trimBelow[i] + trimAbove[i]);
                Reshape(w, centre + shift, trimmed);
            }
        }

        static float Normal(float degrees) => ((degrees % 360f) + 360f) % 360f;

        /// <summary>A wall cut to a narrower arc about a new centre: its pieces, its touch box and what the autopilot reads.</summary>
        static void Reshape(Transform w, float centre, float arc)
        {
            w.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, centre * MathX.Deg2Rad);
            var (wall, edge) = MeshesFor(arc);
            var body = w.sceneObject.GetComponent<MeshRenderer>();
            if (body != null) body.mesh = wall;
            var rim = w.Find("Edge")?.sceneObject?.GetComponent<MeshRenderer>();
            if (rim != null) rim.mesh = edge;
            var trigger = w.sceneObject.GetComponent<Trigger>();
            if (trigger != null)
            {
                float halfWidth = MathF.Max(0.05f, RideRadius * MathF.Sin(arc * 0.5f * MathX.Deg2Rad) - 0.3f);
                trigger.size = new Vector3(2f * halfWidth, trigger.size.Y, trigger.size.Z);
            }
            var item = w.sceneObject.GetComponent<TrackItem>();
            if (item != null)
            {
                item.halfAngle = arc * 0.5f;
                var up = w.up;
                item.angle = RunGeometry.AngleOf(up.X, up.Y);
            }
        }

        /// <summary>Wall and rim meshes by arc, a quarter of a degree apart, made once each.</summary>
        static (Mesh wall, Mesh edge) MeshesFor(float arc)
        {
            int key = MathX.RoundToInt(arc * 4f);
            lock (meshes)
            {
                if (meshes.TryGetValue(key, out var m)) return m;
                float a = key / 4f;
                m = (Shapes.ArcBlock(WallInner, WallOuter, a, WallDepth, 6), Shapes.ArcBlock(WallInner - 0.04f, WallInner + 0.14f, a + 0.6f, WallDepth + 0.06f, 6));
                meshes[key] = m;
                return m;
            }
        }
    }

    /// <summary>
    /// A weight moving from its value at level 1 to its value at level 50, in tenths, worked out
    /// in integers: the tube of a seed must draw the same on every machine.
    /// </summary>
    static int W(int startTenths, int endTenths, int index) =>
        (int)Math.Max(0, MathX.DivideRoundEven(startTenths * (LevelTuning.Levels - 1L) + (endTenths - startTenths) * (long)index, 10L * (LevelTuning.Levels - 1)));

    static List<Spawn> Build(LevelTuning p, Blocks b)
    {
        int t = p.index;
        var list = new List<Spawn>
        {
            new() { spawnObject = RingSection(p, b), spawnChance = W(40, 30, t) },
            new() { spawnObject = DoubleRing(p, b), spawnChance = W(10, 30, t) },
            new() { spawnObject = GateSection(p, b), spawnChance = W(30, 20, t) },
            new() { spawnObject = Slalom(p, b), spawnChance = W(20, 30, t) },
            new() { spawnObject = GoldLane(p, b), spawnChance = W(30, 10, t) },
            new() { spawnObject = PowerUps(p, b), spawnChance = W(20, 10, t) },
            new() { spawnObject = MineField(p, b), spawnChance = W(10, 30, t) },
            new() { spawnObject = Corkscrew(p, b, +1), spawnChance = 1 },
            new() { spawnObject = Corkscrew(p, b, -1), spawnChance = 1 },
            new() { spawnObject = GoldSweep(p, b), spawnChance = W(20, 10, t) },
            new() { spawnObject = NarrowRing(p, b), spawnChance = W(-6, 30, t) },
        };
        return list;
    }

    /// <summary>A ring with a few hidden walls; a short lane of gold leads up to it.</summary>
    static SceneObject RingSection(LevelTuning p, Blocks b)
    {
        float d = p.rowSpacing;
        var root = Root("Section Ring", d * 0.5f);
        Ring(root.transform, p.segments, p.hidden, d * 0.3f);
        int coins = Math.Max(2, p.laneCoins - 2);
        for (int i = 0; i < coins; i++) Spawner(root.transform, 0f, -d * 0.5f + i * CoinStep, b.gold);
        return root;
    }

    /// <summary>Two rings, each rolled on its own, with gold between them.</summary>
    static SceneObject DoubleRing(LevelTuning p, Blocks b)
    {
        float d = p.rowSpacing * 1.6f;
        var root = Root("Section DoubleRing", d * 0.5f);
        int hidden = Math.Min(p.segments - 1, p.hidden + 1);
        Ring(root.transform, p.segments, hidden, -d * 0.5f);
        Ring(root.transform, p.segments, hidden, d * 0.5f);
        Spawner(root.transform, 0f, 0f, b.gold);
        Spawner(root.transform, 180f, 0f, b.gold);
        return root;
    }

    /// <summary>One gate with a fixed opening and a lane of gold through it.</summary>
    static SceneObject GateSection(LevelTuning p, Blocks b)
    {
        var root = Root("Section Gate", CoinStep * 2.5f);
        Gate(root.transform, p.segments, 2, 0f, 0f);
        for (int i = -2; i <= 1; i++) Spawner(root.transform, 0f, i * CoinStep, b.gold);
        return root;
    }

    /// <summary>Gates whose openings swing from side to side; gold in each opening.</summary>
    static SceneObject Slalom(LevelTuning p, Blocks b)
    {
        int rows = p.index * 2 < LevelTuning.Levels - 1 ? 2 : 3;
        float step = p.rowSpacing * 0.8f;
        float half = (rows - 1) * 0.5f;
        var root = Root("Section Slalom", half * step + 2f);
        for (int r = 0; r < rows; r++)
        {
            float angle = (r % 2 == 0 ? -0.5f : 0.5f) * p.weave;
            float z = (r - half) * step;
            Gate(root.transform, p.segments, 2, angle, z);
            Spawner(root.transform, angle, z, b.gold);
            if (r + 1 < rows) Spawner(root.transform, 0f, z + step * 0.5f, b.gold);
        }
        return root;
    }

    /// <summary>A straight lane of gold; from the middle levels on, mines flank it.</summary>
    static SceneObject GoldLane(LevelTuning p, Blocks b)
    {
        int n = p.laneCoins;
        float start = -(n - 1) * CoinStep * 0.5f;
        var root = Root("Section GoldLane", -start + 1f);
        for (int i = 0; i < n; i++) Spawner(root.transform, 0f, start + i * CoinStep, b.gold, b.gold, b.gold, b.gold, b.gold, b.gold, b.gold, b.shield);
        if (p.t >= 0.3f)
        {
            Spawner(root.transform, 38f, 0f, b.mine);
            Spawner(root.transform, -38f, 0f, b.mine);
        }
        return root;
    }

    /// <summary>A power-up (or gold) to grab, then an easy ring.</summary>
    static SceneObject PowerUps(LevelTuning p, Blocks b)
    {
        float d = p.rowSpacing;
        var root = Root("Section PowerUps", d * 0.5f);
        Spawner(root.transform, 0f, -d * 0.4f, b.shield, b.clock, b.gold);
        Spawner(root.transform, 180f, -d * 0.4f, b.gold);
        Ring(root.transform, p.segments, Math.Min(p.segments - 1, p.hidden + 1), d * 0.4f);
        return root;
    }

    /// <summary>Two staggered rows of mines and gold; the slots between always stay clear.</summary>
    static SceneObject MineField(LevelTuning p, Blocks b)
    {
        float d = p.rowSpacing * 0.7f;
        var root = Root("Section MineField", d * 0.5f + 1f);
        var items = new SceneObject[4];
        for (int i = 0; i < 4; i++) items[i] = i < p.minesOfFour ? b.mine : b.gold;
        for (int k = 0; k < 8; k++)
        {
            float z = k % 2 == 0 ? -d * 0.5f : d * 0.5f;
            Spawner(root.transform, k * 45f, z, items);
        }
        return root;
    }

    /// <summary>Gates whose opening turns the same way row after row; gold marks the way.</summary>
    static SceneObject Corkscrew(LevelTuning p, Blocks b, int direction)
    {
        const int rows = 3;
        float step = p.rowSpacing * 0.6f;
        float turn = direction * MathF.Min(p.SegmentDegrees, 0.6f * p.weave);
        var root = Root(direction > 0 ? "Section CorkscrewL" : "Section CorkscrewR", step + 2f);
        for (int r = 0; r < rows; r++)
        {
            float angle = (r - 1) * turn, z = (r - 1) * step;
            Gate(root.transform, p.segments, 2, angle, z);
            Spawner(root.transform, angle, z, b.gold);
        }
        return root;
    }

    /// <summary>A diagonal sweep of gold across the tube.</summary>
    static SceneObject GoldSweep(LevelTuning p, Blocks b)
    {
        int n = p.laneCoins + 1;
        float start = -(n - 1) * CoinStep * 0.5f;
        var root = Root("Section GoldSweep", -start + 1f);
        for (int i = 0; i < n; i++) Spawner(root.transform, i * 12f, start + i * CoinStep, b.gold);
        return root;
    }

    /// <summary>A ring with hardly any hidden walls: one or two narrow holes.</summary>
    static SceneObject NarrowRing(LevelTuning p, Blocks b)
    {
        var root = Root("Section NarrowRing", 2f);
        Ring(root.transform, p.segments, Math.Max(1, p.hidden - 1), 0f);
        Spawner(root.transform, 0f, -CoinStep * 1.5f, b.gold, b.gold, b.clock);
        return root;
    }
}
