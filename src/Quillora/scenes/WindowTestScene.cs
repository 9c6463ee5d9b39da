/*
 * Registers a scene that is assembled wholly in code when it is loaded. Build makes two separate
 * trees, a world with camera, lights, meshes and particles and a canvas with the widgets, and
 * spawns them once both are complete. The Mesh and Ui helpers hang new objects under a given
 * parent, and Motion, placed on the world root, keeps references to the few parts that move and
 * drives them from one running time. The public positions, sizes and colours are the values Build
 * itself uses, so code that reads them follows any change made here.
 */
using System.Numerics;

namespace Quillora.SceneData;

/// <summary>
/// A still scene that shows every drawing path of the window at once: a lit tube seen from
/// inside with a scrolling texture, solid, see-through and glowing meshes, particles, and a panel
/// of interface widgets (text, a fill bar, a radial fill, buttons, a clipped list).
/// The window tests look for its markers at known places.
/// </summary>
public static class WindowTestScene
{
    public const string Name = "WindowTest";

    /// <summary>A plain square in the top-right corner of the interface, in reference units.</summary>
    public static readonly Color MarkerColor = new(1f, 0f, 1f);
    /// <summary>
    /// Edge length of the square. With its centre 50 units in from the corner it covers 20 to 80
    /// units from the right and top edges, so it stays whole as long as half the size is below
    /// MarkerInset.
    /// </summary>
    public const float MarkerSize = 60f;
    /// <summary>Its centre's distance from the right and top edges.</summary>
    public const float MarkerInset = 50f;

    /// <summary>Unlit cubes on either side of the view: red at world +x, blue at world -x.</summary>
    public static readonly Vector3 RedCube = new(1.9f, -0.6f, 9f);
    public static readonly Vector3 BlueCube = new(-1.9f, -0.6f, 9f);
    /// <summary>
    /// Full edge length: the red cube spans x 1.35 to 2.45 and the blue one mirrors it, which
    /// leaves the middle of the view free for the coin.
    /// </summary>
    public const float CubeSize = 1.1f;
    public const float FieldOfView = 60f;

    /// <summary>Button state colours: the first button is selected.</summary>
    public static readonly Color ButtonNormal = new(0.25f, 0.45f, 0.95f);
    public static readonly Color ButtonSelected = new(1f, 0.6f, 0.15f);

    public static void Register() => Scenes.Register(Name, Build);

    /// <summary>Scrolls the tube, spins the pickups and breathes the fill bars.</summary>
    public sealed class Motion : Behaviour
    {
        /// <summary>
        /// The same Material instance the tube's renderer was given, since scrolling works by
        /// writing the offset on it.
        /// </summary>
        public Material? tube;
        public Image? bar, radial;
        public Transform? spinner;
        public AudioSource? ticker;
        public float scrollSpeed = 0.6f;
        /// <summary>
        /// t is the scene time that the movements are computed from; nextTick is the value of t at
        /// which the next one-shot is due, so the first sounds at half a second.
        /// </summary>
        float t, nextTick = 0.5f;

        protected override void OnFrame()
        {
            t += Clock.dt;
            // The offset is computed from the total time rather than added up: at t = 2 it is
            // -1.2. It is not wrapped, so it relies on the texture repeating.
            if (tube != null) tube.textureOffset = new Vector2(0f, -t * scrollSpeed);
            // Swings between 0.2 and 0.9, so the bar is never quite empty or full.
            if (bar != null) bar.fillAmount = 0.55f + 0.35f * MathF.Sin(t * 1.3f);
            // Swings between 0.05 and 0.95 at a slower rate than the bar, so the two fills drift
            // apart.
            if (radial != null) radial.fillAmount = 0.5f + 0.45f * MathF.Sin(t * 0.9f);
            // Two radians a second, a full turn in about 3.14 seconds. The rotation is replaced
            // each frame, so one set on the coin elsewhere would be lost.
            if (spinner != null) spinner.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 2f);
            // One-shots over the looping hum: several voices of one clip at once.
            if (ticker != null && t >= nextTick)
            {
                // Steps from the due time, not from t, which keeps the average pace at 0.35
                // seconds whatever the frame rate. A frame plays at most one tick: if t jumps to
                // 1.3 while 0.5 is due, the ticks for 0.5, 0.85 and 1.2 play on three successive
                // frames.
                nextTick += 0.35f;
                ticker.PlayOneShot(Sounds.Cursor, 0.5f);
            }
        }
    }

    static void Build()
    {
        var world = new SceneObject("WindowTestWorld");

        var cam = new SceneObject("Camera") { tag = Tags.MainCamera };
        cam.transform.SetParent(world.transform, false);
        // The camera keeps its default place at the origin, so the scene is laid out along +z in
        // front of it. Fog and background share one colour, so the far tube fades into the
        // backdrop without an edge; the solid meshes stand at z 24 or nearer, before the fog
        // starts at 30.
        cam.Add(new Camera
        {
            fieldOfView = FieldOfView,
            nearClip = 0.1f,
            farClip = 200f,
            backgroundColor = new Color(0.02f, 0.02f, 0.06f),
            fogColor = new Color(0.02f, 0.02f, 0.06f),
            fogStart = 30f,
            fogEnd = 90f,
        });

        var sun = new SceneObject("Sun");
        sun.transform.SetParent(world.transform, false);
        // Angles are in radians: a yaw of about 17 degrees and a pitch of about 52.
        sun.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.9f, 0f);
        sun.Add(new Light { kind = LightKind.Directional, color = new Color(1f, 0.95f, 0.9f), intensity = 0.8f });
        var ambient = new SceneObject("Ambient");
        ambient.transform.SetParent(world.transform, false);
        ambient.Add(new Light { kind = LightKind.Ambient, color = new Color(0.35f, 0.35f, 0.45f) });
        var lamp = new SceneObject("Lamp");
        lamp.transform.SetParent(world.transform, false);
        lamp.transform.localPosition = new Vector3(0f, 2.5f, 12f);
        lamp.Add(new Light { kind = LightKind.Point, color = new Color(1f, 0.55f, 0.2f), intensity = 2.5f, range = 14f });

        var tubeMat = new Material("Tube") { mainTexture = Textures.Tube(3), textureScale = new Vector2(1f, 12f) };
        Mesh(world, "Tube", Shapes.TubeInside(4f, 120f, 48, 24), tubeMat, new Vector3(0f, 0f, 55f));

        // Unlit, so the sun, ambient light and lamp do not shift these pure colours and they can
        // be recognised in a picture.
        var red = new Material("Red") { color = new Color(1f, 0f, 0f), unlit = true };
        var blue = new Material("Blue") { color = new Color(0f, 0f, 1f), unlit = true };
        Mesh(world, "RedCube", Shapes.Box(new Vector3(CubeSize, CubeSize, CubeSize)), red, RedCube);
        Mesh(world, "BlueCube", Shapes.Box(new Vector3(CubeSize, CubeSize, CubeSize)), blue, BlueCube);

        var gold = new Material("Coin") { color = new Color(1f, 0.8f, 0.2f), emission = new Color(0.25f, 0.18f, 0.02f) };
        // Kept because Motion spins this object's transform.
        var coin = Mesh(world, "Coin", Shapes.CoinMesh(), gold, new Vector3(0f, 1.3f, 10f));
        Mesh(world, "Ball", Shapes.Sphere(0.8f, 24, 16), new Material("Ball") { color = new Color(0.3f, 0.9f, 0.5f) }, new Vector3(-1.2f, -2.2f, 14f));
        Mesh(world, "Wall", Shapes.ArcBlock(2.6f, 4f, 80f, 1f, 12), new Material("Wall") { color = new Color(0.9f, 0.3f, 0.6f) }, new Vector3(0f, 0f, 24f));
        // Nearest of the meshes at z 7, so that the others and the tube can show through its 0.45
        // alpha.
        Mesh(world, "Glass", Shapes.Quad(2f, 1.4f), new Material("Glass") { color = new Color(0.4f, 0.8f, 1f, 0.45f), transparent = true, doubleSided = true },
            new Vector3(1.4f, 1.6f, 7f));

        var sparks = new SceneObject("Sparks");
        sparks.transform.SetParent(world.transform, false);
        sparks.transform.localPosition = new Vector3(0f, -1.6f, 16f);
        // 60 a second living 1.2 seconds settles at about 72 particles; the end colour has zero
        // alpha, so they fade out instead of vanishing.
        sparks.Add(new ParticleEffect
        {
            rate = 60f, lifetime = 1.2f, speed = 2.5f, startSize = 0.35f, endSize = 0.05f,
            startColor = new Color(1f, 0.8f, 0.3f), endColor = new Color(1f, 0.2f, 0.1f, 0f),
            shape = EmitShape.Sphere, shapeRadius = 0.3f, sprite = Textures.SoftDot(), additive = true,
        });
        var lines = new SceneObject("SpeedLines");
        lines.transform.SetParent(world.transform, false);
        lines.transform.localPosition = new Vector3(0f, 0f, 40f);
        // The half turn points the emitter's +z axis back at the camera. At speed 20 for 1.5
        // seconds a streak covers 30 units, from z 40 to about z 10.
        lines.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        lines.Add(new ParticleEffect
        {
            rate = 40f, lifetime = 1.5f, speed = 20f, startSize = 0.08f, endSize = 0.04f,
            startColor = new Color(0.6f, 0.9f, 1f, 0.8f), endColor = new Color(0.6f, 0.9f, 1f, 0f),
            shape = EmitShape.Cone, coneAngle = 8f, stretch = true, stretchFactor = 0.08f, additive = true,
        });

        // ---- interface ----
        var canvasObj = new SceneObject("Canvas");
        canvasObj.Add(new UiRect());
        canvasObj.Add(new Canvas { referenceResolution = new Vector2(1280f, 720f), matchWidthOrHeight = 0.5f });

        // Anchored and pivoted at the middle of the left edge: 40 units in, and with 720 units of
        // height its 520 leave 100 above and below.
        var panel = Ui(canvasObj, "Panel", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(380f, 520f));
        panel.Add(new Image { sprite = Textures.RoundedPanel(), color = new Color(0.05f, 0.07f, 0.15f, 0.85f) });

        var title = Ui(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(340f, 60f));
        title.Add(new Text { text = "Quillora", fontSize = 44f, bold = true, color = Color.White, outline = new Color(0f, 0f, 0f, 0.6f) });

        var barBack = Ui(panel, "BarBack", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -95f), new Vector2(320f, 26f));
        barBack.Add(new Image { color = new Color(0.15f, 0.15f, 0.2f) });
        // Anchors spanning the whole parent with zero size make the fill exactly as large as its
        // background.
        var barFill = Ui(barBack, "BarFill", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The starting amount shows until Motion first runs and sets it to about 0.55.
        var bar = barFill.Add(new Image { color = new Color(0.2f, 0.9f, 0.4f), type = ImageType.Filled, fillMethod = FillMethod.Horizontal, fillAmount = 0.7f });

        var clock = Ui(panel, "Clock", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-20f, -135f), new Vector2(64f, 64f));
        var radial = clock.Add(new Image { sprite = Textures.Round(), color = new Color(1f, 0.75f, 0.2f), type = ImageType.Filled, fillMethod = FillMethod.Radial360, fillAmount = 0.6f });
        var label = Ui(panel, "Label", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -140f), new Vector2(250f, 50f));
        label.Add(new Text { text = "Speed 120 · Level 4", fontSize = 24f, alignment = TextAnchor.MiddleLeft, color = new Color(0.8f, 0.9f, 1f) });

        string[] names = { "Play", "Options", "Quit" };
        Button? first = null;
        for (int i = 0; i < names.Length; i++)
        {
            // A step of 72 for a height of 60 leaves gaps of 12. The third button ends 414 units
            // below the panel's top, and the list begins at 444, so a fourth button would run into
            // it.
            var b = Ui(panel, "Button" + names[i], new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -210f - i * 72f), new Vector2(300f, 60f));
            var img = b.Add(new Image { sprite = Textures.RoundedPanel(), color = Color.White });
            var button = b.Add(new Button { targetGraphic = img });
            var colors = ColorBlock.Default;
            colors.normalColor = ButtonNormal;
            colors.selectedColor = ButtonSelected;
            button.colors = colors;
            // Keeps the first button made, "Play", for the selection at the end.
            first ??= button;
            var t = Ui(b, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            t.Add(new Text { text = names[i], fontSize = 30f, bold = true, color = Color.White });
        }

        var list = Ui(panel, "List", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(320f, 56f));
        list.Add(new Image { color = new Color(0f, 0f, 0f, 0.4f) });
        // Eight rows of 24 plus the two paddings of 4 make the height of 200. The list shows 56 of
        // it, so most rows fall outside and have to be clipped; change the row count or height
        // together with this number.
        var content = Ui(list, "Content", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 200f));
        content.Add(new VerticalLayout { controlChildWidth = true, padding = (8f, 8f, 4f, 4f) });
        for (int i = 0; i < 8; i++)
        {
            // The width is left at zero because the layout on the content controls it; the 24 is
            // the row's height.
            var row = Ui(content, "Row" + i, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, 24f));
            row.Add(new Text { text = "Clipped row " + (i + 1), fontSize = 20f, alignment = TextAnchor.MiddleLeft, color = new Color(1f, 1f, 1f, 0.9f) });
        }
        list.Add(new ScrollView { content = content.GetComponent<UiRect>(), vertical = true });

        // A child of the canvas, not of the panel, so its place depends on the screen corner
        // alone.
        var marker = Ui(canvasObj, "Marker", Vector2.One, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-MarkerInset, -MarkerInset), new Vector2(MarkerSize, MarkerSize));
        marker.Add(new Image { color = MarkerColor, raycastTarget = false });

        // One source serves both the loop and Motion's one-shots, which are played through it
        // while the hum goes on.
        var hum = world.Add(new AudioSource { clip = Sounds.Shield, loop = true, volume = 0.3f, playOnCreate = true });
        world.Add(new Motion { tube = tubeMat, bar = bar, radial = radial, spinner = coin.transform, ticker = hum });
        World.Spawn(world);
        World.Spawn(canvasObj);
        // Selection comes after the canvas is spawned. The loop above always sets first, so the
        // null test just satisfies the nullable type.
        if (first != null) EventSystem.SetSelected(first.sceneObject);
    }

    static SceneObject Mesh(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        o.transform.localPosition = position;
        o.Add(new MeshRenderer(mesh, material));
        return o;
    }

    /// <summary>
    /// Equal anchors pin the rectangle to a point and size is its full size; where the anchors
    /// differ, size is added to the span between them. The list's content, anchored (0, 1) to (1,
    /// 1) with size (0, 200), is as wide as its parent and 200 high.
    /// </summary>
    static SceneObject Ui(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        o.Add(new UiRect { anchorMin = anchorMin, anchorMax = anchorMax, pivot = pivot, anchoredPosition = position, sizeDelta = size });
        return o;
    }
}
