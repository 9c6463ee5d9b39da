/*
 * Builds the shop's vehicle models from primitive shapes and poses them in code. The first read of
 * Models runs Build for each index under a lock and keeps the array, and Records wraps those same
 * templates in new shop entries. Build hangs the silhouette and the flame on a body node, keeps
 * the shield parts on the root, and passes the accent colour the silhouette method returns to
 * DeathBurst. The animator's pose methods find the body and flame by the names "Body" and "Flame",
 * so renaming either node stops its motion without an error.
 */
using System.Numerics;

namespace Quillora.Game.Run;

/// <summary>
/// The six vehicles of the shop: each model is a template (built once per process) of Shapes
/// primitives under a "Body" child, nose along +z, top toward the tube's axis. The root carries
/// the vehicle behaviour, its touch sphere (tagged "Player"), an animator with "SpeedUp" and
/// "Outro", a shield bubble and particle shield, and a burst for its death.
/// </summary>
public static class Vehicles
{
    /// <summary>
    /// Names, Prices and FlameZ are indexed from 0 to Count - 1 and Build's switch has a branch for
    /// each index, so a new vehicle means extending all of them together.
    /// </summary>
    public const int Count = 6;
    public static readonly string[] Names = { "Dart", "Wedge", "Hover Pod", "Twin Hull", "Needle", "Cruiser" };
    public static readonly int[] Prices = { 0, 300, 700, 1200, 1800, 2500 };

    /// <summary>
    /// Null until the first read of Models; read and written only while holding the gate.
    /// </summary>
    static SceneObject[]? models;
    static readonly object gate = new();

    /// <summary>The model templates, in shop order.</summary>
    public static IReadOnlyList<SceneObject> Models
    {
        get
        {
            // The lock covers both the check and the build, so two threads asking at once cannot
            // each build a set; the second waits and gets the first one's array.
            lock (gate)
            {
                if (models != null) return models;
                var m = new SceneObject[Count];
                for (int i = 0; i < Count; i++) m[i] = Build(i);
                // Stored only after the loop has finished, so if a build throws, the field stays
                // null and the next read starts over instead of returning a half-filled array.
                return models = m;
            }
        }
    }

    /// <summary>Fresh records in shop order (the game state fills ownership from the store).</summary>
    public static List<VehiclesToBuy> Records()
    {
        // The list and its records are new on each call, but the models in them are the shared
        // templates: a change made to a record's model reaches every other list.
        var list = new List<VehiclesToBuy>(Count);
        var m = Models;
        for (int i = 0; i < Count; i++)
            list.Add(new VehiclesToBuy { model = m[i], price = Prices[i], alreadyBuyed = i == 0, setActive = i == 0 });
        return list;
    }

    // ---------------------------------------------------------------- building

    static Material Paint(string name, Color c, float glow = 0f) => new(name)
    {
        color = c,
        emission = new Color(c.r * glow, c.g * glow, c.b * glow),
    };

    /// <summary>
    /// Emission equals the colour and lighting is off, so the part keeps its full colour whatever
    /// the scene's lights do.
    /// </summary>
    static Material Glow(string name, Color c) => new(name) { color = c, emission = c, unlit = true };

    /// <summary>
    /// One material instance serves the Dart, Wedge, Hover Pod and Twin Hull, so a change here
    /// shows on all four.
    /// </summary>
    static readonly Material canopy = new("Canopy")
    {
        color = new Color(0.2f, 0.5f, 0.9f, 0.85f),
        emission = new Color(0.05f, 0.18f, 0.35f),
    };

    /// <summary>
    /// Position, rotation and scale are relative to the parent. A rotation left out, or given as
    /// zero, and a null scale leave the new object's own values alone.
    /// </summary>
    static SceneObject Part(Transform parent, string name, Mesh mesh, Material mat, Vector3 at, Vector3 degrees = default, Vector3? scale = null)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.transform.localPosition = at;
        if (degrees != default) o.transform.localRotation = MathX.Euler(degrees);
        if (scale.HasValue) o.transform.localScale = scale.Value;
        o.Add(new MeshRenderer(mesh, mat));
        return o;
    }

    /// <summary>A capsule lying along z.</summary>
    static Mesh Hull(float radius, float length) => Shapes.Capsule(radius, length, 16, 5);
    /// <summary>
    /// A quarter turn about x, which takes a shape's upright y axis to the nose direction; the
    /// flame uses -90 to point at the tail instead.
    /// </summary>
    static readonly Vector3 AlongZ = new(90f, 0f, 0f);

    static SceneObject Build(int i)
    {
        // Names[i] throws for an index out of range, so the switch's default branch below is
        // reached only by the last vehicle.
        var root = new SceneObject("Vehicle " + Names[i]) { tag = Tags.Player };
        var body = new SceneObject("Body");
        body.transform.SetParent(root.transform, false);
        var bt = body.transform;

        Color accent;
        switch (i)
        {
            case 0: accent = Dart(bt); break;
            case 1: accent = WedgeRacer(bt); break;
            case 2: accent = HoverPod(bt); break;
            case 3: accent = TwinHull(bt); break;
            case 4: accent = Needle(bt); break;
            default: accent = Cruiser(bt); break;
        }

        // The exhaust flame: stretched by the speed-up pose.
        var flame = new SceneObject("Flame");
        // A child of the body, so the flame follows each hover, stretch and roll.
        flame.transform.SetParent(bt, false);
        flame.transform.localPosition = new Vector3(0f, 0.02f, FlameZ[i]);
        var flameMesh = Shapes.Cone(0.16f, 0.6f, 10);
        var flameMat = Glow("Flame", new Color(1f, 0.6f, 0.25f));
        // The cone is 0.6 long and centred 0.3 behind the flame node, so it runs from 0 to -0.6.
        // Scaling the node along z therefore lengthens it backward only, and its front end stays
        // at the hull.
        var core = Part(flame.transform, "FlameCore", flameMesh, flameMat, new Vector3(0f, 0f, -0.3f), new Vector3(-90f, 0f, 0f));
        _ = core;

        // Hung on the root rather than the body, so the poses neither stretch nor roll the bubble.
        var bubble = new SceneObject("ShieldBubble");
        bubble.transform.SetParent(root.transform, false);
        bubble.Add(new MeshRenderer(Shapes.Sphere(1.05f, 20, 12), new Material("Shield bubble")
        {
            color = new Color(0.35f, 0.85f, 1f, 0.28f),
            emission = new Color(0.08f, 0.3f, 0.45f),
            transparent = true,
            doubleSided = true,
        }));
        // Starts hidden; PowerUpShow receives it below.
        bubble.SetActive(false);

        var sparkle = new SceneObject("ShieldEffect");
        sparkle.transform.SetParent(root.transform, false);
        // With emitting off and a rate of 0 it gives out nothing by itself; the player behaviour
        // holds the reference.
        var shieldFx = sparkle.Add(new ParticleEffect
        {
            playOnCreate = true, loop = true, emitting = false, rate = 0f, lifetime = 0.8f, speed = 0.4f,
            startSize = 0.16f, endSize = 0.02f, startColor = new Color(0.6f, 0.95f, 1f), endColor = new Color(0.6f, 0.95f, 1f, 0f),
            shape = EmitShape.Sphere, shapeRadius = 1.05f, worldSpace = false, maxParticles = 16,
        });

        root.Add(new KelPlayer { deathEffect = DeathBurst(accent), shieldEffect = shieldFx });
        // The same radius for every vehicle, so the silhouette bought does not change what the
        // vehicle touches.
        root.Add(new Trigger { shape = TriggerShape.Sphere, radius = RunGeometry.VehicleTouchRadius, moving = true });
        root.Add(VehicleAnimator());
        root.Add(new PowerUpShow { bubble = bubble });
        return root;
    }

    /// <summary>
    /// Where the flame starts on each vehicle, in shop order, near the tail. The wedge body is 1.7
    /// long, so its tail is at -0.85, the flame's own place; the pod's shell reaches 0.42 * 1.25 =
    /// 0.525 back and its flame starts at -0.62.
    /// </summary>
    static readonly float[] FlameZ = { -0.95f, -0.85f, -0.62f, -0.9f, -1.0f, -1.0f };

    // Six silhouettes, each returning its accent colour for the death burst.

    static Color Dart(Transform b)
    {
        var white = Paint("Dart hull", new Color(0.92f, 0.95f, 1f), 0.05f);
        var cyan = Paint("Dart trim", new Color(0.1f, 0.85f, 0.95f), 0.35f);
        Part(b, "Hull", Hull(0.2f, 1.5f), white, new Vector3(0f, 0f, -0.1f), AlongZ);
        Part(b, "Nose", Shapes.Cone(0.2f, 0.5f, 14), cyan, new Vector3(0f, 0f, 0.88f), AlongZ);
        // Left and right wings mirror each other: both the x offset and the turn about y change
        // sign.
        Part(b, "WingL", Shapes.Wedge(new Vector3(0.7f, 0.06f, 0.7f)), cyan, new Vector3(-0.42f, -0.02f, -0.3f), new Vector3(0f, -20f, 0f));
        Part(b, "WingR", Shapes.Wedge(new Vector3(0.7f, 0.06f, 0.7f)), cyan, new Vector3(0.42f, -0.02f, -0.3f), new Vector3(0f, 20f, 0f));
        Part(b, "Fin", Shapes.Wedge(new Vector3(0.05f, 0.35f, 0.45f)), cyan, new Vector3(0f, 0.25f, -0.6f));
        Part(b, "Canopy", Shapes.Sphere(0.14f, 12, 8), canopy, new Vector3(0f, 0.14f, 0.25f), default, new Vector3(1f, 0.8f, 2f));
        return new Color(0.3f, 0.9f, 1f);
    }

    static Color WedgeRacer(Transform b)
    {
        var orange = Paint("Wedge body", new Color(1f, 0.48f, 0.1f), 0.2f);
        var dark = Paint("Wedge dark", new Color(0.15f, 0.14f, 0.18f));
        // This part has the same name as its parent node. The poses need the parent, the one that
        // holds the flame.
        Part(b, "Body", Shapes.Wedge(new Vector3(0.95f, 0.38f, 1.7f)), orange, Vector3.Zero);
        Part(b, "PodL", Shapes.Box(new Vector3(0.2f, 0.22f, 1.1f)), dark, new Vector3(-0.55f, -0.05f, -0.25f));
        Part(b, "PodR", Shapes.Box(new Vector3(0.2f, 0.22f, 1.1f)), dark, new Vector3(0.55f, -0.05f, -0.25f));
        Part(b, "Spoiler", Shapes.Box(new Vector3(1.2f, 0.05f, 0.25f)), orange, new Vector3(0f, 0.32f, -0.75f));
        Part(b, "Canopy", Shapes.Wedge(new Vector3(0.4f, 0.18f, 0.55f)), canopy, new Vector3(0f, 0.2f, -0.05f));
        return new Color(1f, 0.55f, 0.15f);
    }

    static Color HoverPod(Transform b)
    {
        var green = Paint("Pod shell", new Color(0.35f, 0.9f, 0.4f), 0.15f);
        var ring = Glow("Pod ring", new Color(0.7f, 1f, 0.4f));
        // The scale flattens and lengthens the sphere to half-sizes of 0.42, 0.294 and 0.525.
        Part(b, "Shell", Shapes.Sphere(0.42f, 20, 12), green, Vector3.Zero, default, new Vector3(1f, 0.7f, 1.25f));
        // Unturned, the torus circles the z axis, as the Needle's collar does; the quarter turn
        // lays it flat around the shell.
        Part(b, "Ring", Shapes.Torus(0.58f, 0.07f, 28, 8), ring, new Vector3(0f, -0.08f, 0f), new Vector3(90f, 0f, 0f));
        Part(b, "Dome", Shapes.Sphere(0.2f, 14, 8), canopy, new Vector3(0f, 0.24f, 0.12f));
        Part(b, "Snout", Shapes.Cone(0.12f, 0.3f, 10), green, new Vector3(0f, 0f, 0.6f), AlongZ);
        return new Color(0.5f, 1f, 0.4f);
    }

    static Color TwinHull(Transform b)
    {
        var purple = Paint("Twin hulls", new Color(0.62f, 0.3f, 0.95f), 0.2f);
        var light = Paint("Twin deck", new Color(0.85f, 0.8f, 0.95f));
        Part(b, "HullL", Hull(0.16f, 1.6f), purple, new Vector3(-0.35f, 0f, 0f), AlongZ);
        Part(b, "HullR", Hull(0.16f, 1.6f), purple, new Vector3(0.35f, 0f, 0f), AlongZ);
        Part(b, "Deck", Shapes.Box(new Vector3(0.6f, 0.08f, 0.8f)), light, new Vector3(0f, 0.05f, -0.1f));
        Part(b, "Cockpit", Shapes.Capsule(0.13f, 0.5f, 12, 4), canopy, new Vector3(0f, 0.15f, 0.05f), AlongZ);
        // Same radius and x offset as the hull it caps; move or resize them together.
        Part(b, "NoseL", Shapes.Cone(0.16f, 0.3f, 12), light, new Vector3(-0.35f, 0f, 0.92f), AlongZ);
        Part(b, "NoseR", Shapes.Cone(0.16f, 0.3f, 12), light, new Vector3(0.35f, 0f, 0.92f), AlongZ);
        return new Color(0.75f, 0.45f, 1f);
    }

    static Color Needle(Transform b)
    {
        var silver = Paint("Needle body", new Color(0.8f, 0.82f, 0.86f), 0.05f);
        var red = Paint("Needle fins", new Color(0.95f, 0.15f, 0.2f), 0.3f);
        Part(b, "Spine", Shapes.Cylinder(0.12f, 1.3f, 12), silver, new Vector3(0f, 0f, -0.25f), AlongZ);
        // The spine ends at -0.25 + 0.65 = 0.4 and this cone starts at 0.9 - 0.5 = 0.4, so
        // changing either length or position opens a gap or an overlap.
        Part(b, "Point", Shapes.Cone(0.12f, 1.0f, 12), silver, new Vector3(0f, 0f, 0.9f), AlongZ);
        Part(b, "FinL", Shapes.Wedge(new Vector3(0.5f, 0.04f, 0.5f)), red, new Vector3(-0.3f, 0f, -0.65f), new Vector3(0f, -30f, 0f));
        Part(b, "FinR", Shapes.Wedge(new Vector3(0.5f, 0.04f, 0.5f)), red, new Vector3(0.3f, 0f, -0.65f), new Vector3(0f, 30f, 0f));
        Part(b, "FinTop", Shapes.Wedge(new Vector3(0.04f, 0.35f, 0.45f)), red, new Vector3(0f, 0.2f, -0.7f));
        Part(b, "Collar", Shapes.Torus(0.15f, 0.04f, 16, 6), red, new Vector3(0f, 0f, 0.35f));
        return new Color(1f, 0.3f, 0.3f);
    }

    static Color Cruiser(Transform b)
    {
        var navy = Paint("Cruiser hull", new Color(0.16f, 0.22f, 0.5f), 0.1f);
        var gold = Paint("Cruiser trim", new Color(1f, 0.78f, 0.3f), 0.25f);
        Part(b, "Hull", Shapes.Box(new Vector3(0.9f, 0.4f, 1.6f)), navy, Vector3.Zero);
        // Starts at 1.05 - 0.25 = 0.8, just where the 1.6 long hull ends.
        Part(b, "Prow", Shapes.Wedge(new Vector3(0.9f, 0.4f, 0.5f)), navy, new Vector3(0f, 0f, 1.05f));
        Part(b, "Bridge", Shapes.Box(new Vector3(0.5f, 0.25f, 0.6f)), gold, new Vector3(0f, 0.32f, -0.2f));
        Part(b, "ArmourL", Shapes.Box(new Vector3(0.08f, 0.3f, 1.2f)), gold, new Vector3(-0.5f, 0f, 0f));
        Part(b, "ArmourR", Shapes.Box(new Vector3(0.08f, 0.3f, 1.2f)), gold, new Vector3(0.5f, 0f, 0f));
        // Spans -1.1 to -0.7, so 0.1 of it is sunk in the hull and 0.3 shows behind.
        Part(b, "EngineL", Shapes.Cylinder(0.14f, 0.4f, 12), navy, new Vector3(-0.28f, 0f, -0.9f), AlongZ);
        Part(b, "EngineR", Shapes.Cylinder(0.14f, 0.4f, 12), navy, new Vector3(0.28f, 0f, -0.9f), AlongZ);
        return new Color(1f, 0.8f, 0.35f);
    }

    static SceneObject DeathBurst(Color accent)
    {
        // A tree of its own, not parented to the vehicle, which only refers to it as its death
        // effect.
        var o = new SceneObject("Vehicle Burst");
        o.Add(new ParticleEffect
        {
            loop = false, duration = 0.05f, rate = 0f, burst = 70, lifetime = 1.1f, speed = 7f, speedJitter = 0.5f,
            startSize = 0.35f, endSize = 0.04f, startColor = new Color(1f, 0.95f, 0.8f), endColor = accent.WithAlpha(0f),
            shape = EmitShape.Sphere, shapeRadius = 0.3f, maxParticles = 80,
        });
        // A second, shorter burst in the plain accent colour; as a child it goes wherever the main
        // burst is placed.
        var flash = new SceneObject("Flash");
        flash.transform.SetParent(o.transform, false);
        flash.Add(new ParticleEffect
        {
            loop = false, duration = 0.05f, rate = 0f, burst = 20, lifetime = 0.5f, speed = 2.5f,
            startSize = 0.8f, endSize = 0.1f, startColor = accent, endColor = accent.WithAlpha(0f),
            shape = EmitShape.Sphere, shapeRadius = 0.2f, maxParticles = 24,
        });
        // Must outlast the longest piece of the effect: particles live 1.1 seconds and the camera
        // shake runs 0.7.
        o.Add(new Kelvane.KelRemoveAfterTime { removeAfterTime = 2.5f });
        // The crash jolts the camera hard for a moment.
        o.Add(new Kelvane.KelShakeCamera { strength = new Vector3(0.6f, 0.6f, 0f), shakeTime = 0.7f, decay = 0.92f });
        return o;
    }

    // ---------------------------------------------------------------- poses

    static Animator VehicleAnimator()
    {
        var a = new Animator();
        // The clip lengths 1.6, 0.7 and 1.4 are written again inside the pose methods, so change
        // both places together. Idle loops, SpeedUp hands back to Idle, and Outro names no
        // successor.
        a.AddState(new AnimClip("Idle", 1.6f, Idle) { loop = true });
        a.AddState(new AnimClip("SpeedUp", 0.7f, SpeedUp) { next = "Idle" });
        a.AddState(new AnimClip("Outro", 1.4f, Outro));
        a.AddTransition("SpeedUp", "SpeedUp");
        a.AddTransition("Outro", "Outro");
        a.defaultState = "Idle";
        return a;
    }

    /// <summary>A gentle hover.</summary>
    static void Idle(SceneObject o, float t)
    {
        var body = o.transform.Find("Body");
        if (body == null) return;
        // One full sine wave per clip: 0.05 up at t = 0.4, 0.05 down at 1.2 and back to 0 at 1.6,
        // so the loop closes without a jump.
        body.localPosition = new Vector3(0f, 0.05f * MathF.Sin(t / 1.6f * MathF.Tau), 0f);
        // Scale and rotation are written though Idle does not animate them, to clear what SpeedUp
        // or Outro left behind.
        body.localScale = Vector3.One;
        body.localRotation = Quaternion.Identity;
        var flame = body.Find("Flame");
        if (flame != null) flame.localScale = new Vector3(1f, 1f, 1f + 0.15f * MathF.Sin(t * 9f));
    }

    /// <summary>Stretches forward and flares the flame, then settles.</summary>
    static void SpeedUp(SceneObject o, float t)
    {
        var body = o.transform.Find("Body");
        if (body == null) return;
        // Rises from 0 to 1 at t = 0.35 and falls back to 0 at 0.7, so the pose begins and ends at
        // rest and meets the start of Idle without a jump.
        float k = MathF.Sin(MathF.PI * Math.Clamp(t / 0.7f, 0f, 1f));
        body.localScale = new Vector3(1f - 0.12f * k, 1f - 0.12f * k, 1f + 0.35f * k);
        body.localPosition = new Vector3(0f, 0f, 0.15f * k);
        var flame = body.Find("Flame");
        // At the peak the flame is 1.6 times as wide and 3.5 times as long, on top of the body's
        // own stretch of 1.35.
        if (flame != null) flame.localScale = new Vector3(1f + 0.6f * k, 1f + 0.6f * k, 1f + 2.5f * k);
    }

    /// <summary>The menu's send-off: a lift, a barrel roll and a dash forward.</summary>
    static void Outro(SceneObject o, float t)
    {
        var body = o.transform.Find("Body");
        if (body == null) return;
        float u = Math.Clamp(t / 1.4f, 0f, 1f);
        // The lift is a half sine and the dash grows with the square: halfway the body is 0.4 up
        // and 2 ahead, at the end back at height 0 and 8 ahead.
        body.localPosition = new Vector3(0f, 0.4f * MathF.Sin(MathF.PI * u), 8f * u * u);
        // Exactly one turn about the nose axis over the clip, so the vehicle ends upright.
        body.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Tau * u);
        var flame = body.Find("Flame");
        if (flame != null) flame.localScale = new Vector3(1.5f, 1.5f, 1f + 3f * u);
    }
}
