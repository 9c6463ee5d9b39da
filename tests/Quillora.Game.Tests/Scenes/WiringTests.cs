/*
 * Opens each scene of the game and checks the strings that tie its objects together: messages,
 * scene names and the behaviours it carries. SceneNamesOfTheGame supplies the scenes, and
 * Reachable gathers the objects to inspect, adding the run's templates when a run is on. The
 * checks ask Messages.Answers or Scenes.Exists whether a name would land, so nothing has to be
 * touched or clicked. Scenes are opened and stepped first, because the objects exist only once a
 * scene is built.
 */
using System.Reflection;
using Quillora.Game.Tests.Progression;

namespace Quillora.Game.Tests.RunScenes;

/// <summary>
/// Every name sent or wired by string reaches something: a message no behaviour answers does
/// nothing, and a scene name nobody registered only logs a line, so a wrong name would never show.
/// </summary>
public sealed class WiringTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each scene opens in a world of its
    /// own.
    /// </summary>
    readonly ProgressionWorld game = new();

    public void Dispose() => game.Dispose();

    public static TheoryData<string> SceneNamesOfTheGame()
    {
        var names = new TheoryData<string>();
        // Only string constants count, as IsLiteral leaves out static readonly fields. A constant
        // added to SceneNames becomes a test case by itself, and fails until a scene is registered
        // under it.
        foreach (var f in typeof(SceneNames).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.GetRawConstantValue() is string name && name != SplashScene.Name) names.Add(name);
        return names;
    }

    /// <summary>The scene's live objects after a few frames, and the section and item templates a run places.</summary>
    static List<SceneObject> Reachable()
    {
        // Copied into a new list, because templates are added below and the world's own list must
        // not grow.
        var roots = World.LiveObjects.ToList();
        var run = KelGameController.instance;
        // Other scenes have no controller, and for them the live objects are enough.
        if (Alive.Is(run))
        {
            // OfType also drops sections without a spawn object.
            roots.AddRange(run!.sections.Select(s => s.spawnObject).OfType<SceneObject>());
            var items = Sections.Items;
            roots.AddRange(new[] { items.gold, items.shield, items.clock, items.mine });
        }
        var all = new List<Transform>();
        foreach (var r in roots) r.transform.Descendants(all);
        // An empty list would let each check built on it pass without looking at anything.
        Assert.NotEmpty(all);
        // An object can be reached both as a root and through its parent, hence Distinct.
        return all.Select(t => t.sceneObject).Distinct().ToList();
    }

    [Theory]
    [MemberData(nameof(SceneNamesOfTheGame))]
    public void Every_message_a_scene_wires_reaches_an_operation_of_its_receiver(string scene)
    {
        Assert.True(Scenes.Exists(scene), $"no scene is registered as {scene}");
        game.Open(scene);
        game.Step(30);
        // The scene must still be the active one after the steps, or the checks would read another
        // scene's objects.
        Assert.Equal(scene, Scenes.activeName);

        var missed = new List<string>();
        foreach (var o in Reachable())
        {
            foreach (var block in o.Components.OfType<KelBlock>())
                foreach (var f in block.touchFunctions)
                {
                    // A function aimed at the toucher goes to the object with the block's touch
                    // tag and carries the block's own object; otherwise the function's tag and
                    // parameter are used. A wall's Die is of the first kind, a coin's ChangeScore
                    // of the second.
                    bool toToucher = f.targetTag == TouchFunction.TouchTarget;
                    var receiver = SceneObject.FindWithTag(toToucher ? block.touchTargetTag : f.targetTag);
                    object arg = toToucher ? o : f.functionParameter;
                    // A power-up's entry is a direct call on the controller, not a message.
                    bool reaches = f.powerUp != null && !toToucher
                        ? receiver?.GetComponent<KelGameController>() != null
                        : Messages.Answers(receiver, f.functionName, arg);
                    // Misses are collected rather than asserted one by one, so a failure shows
                    // them together; Distinct then folds the repeats that placed copies bring.
                    if (!reaches) missed.Add($"{o.name}: {f.functionName} to {f.targetTag}");
                }
            // A clip's end event goes to the object that carries the animation, without an
            // argument; clips with no event are skipped.
            foreach (var animation in o.Components.OfType<Animation>())
                foreach (var clip in animation.clips.Values)
                    if (clip.endEvent != null && !Messages.Answers(o, clip.endEvent)) missed.Add($"{o.name}: {clip.endEvent} at the end of {clip.name}");
        }
        Assert.Empty(missed.Distinct());
    }

    [Theory]
    [MemberData(nameof(SceneNamesOfTheGame))]
    public void Every_scene_a_scene_names_is_registered(string scene)
    {
        game.Open(scene);
        game.Step(30);
        // Keeps the naming object beside each scene name, so that a failure tells where the wrong
        // name sits.
        var named = new List<(string by, string name)>();
        foreach (var o in Reachable())
        {
            foreach (var l in o.Components.OfType<Level>()) named.Add((o.name, l.levelName));
            foreach (var s in o.Components.OfType<KelStageSelector>()) named.AddRange(s.stages.Select(st => (o.name, st.sceneName)));
            foreach (var s in o.Components.OfType<ShopManager>()) named.Add((o.name, s.LevelSelector));
            foreach (var c in o.Components.OfType<KelGameController>()) named.Add((o.name, c.mainMenuLevelName));
            // An empty level name is allowed here and is not looked up.
            foreach (var k in o.Components.OfType<KelLoadLevel>()) if (k.levelName.Length > 0) named.Add((o.name, k.levelName));
        }
        Assert.DoesNotContain(named, n => !Scenes.Exists(n.name));
    }

    /// <summary>The behaviours kept in the game's unattached folder, by their files' names.</summary>
    static HashSet<Type> Unattached()
    {
        // Reads the source folder on disk, so the test needs the repository around it and not just
        // the built assembly.
        var dir = Path.Combine(RepoFiles.Root, "src", "Quillora.Game", "unattached");
        var names = Directory.GetFiles(dir, "*.cs").Select(Path.GetFileNameWithoutExtension).ToHashSet();
        var types = typeof(Game_Manager).Assembly.GetTypes().Where(t => names.Contains(t.Name) && typeof(Behaviour).IsAssignableFrom(t)).ToHashSet();
        // Each file must match exactly one behaviour by name. A renamed class would otherwise drop
        // out of the set unnoticed, and the scene check would pass without it.
        Assert.Equal(names.Count, types.Count);
        return types;
    }

    [Theory]
    [MemberData(nameof(SceneNamesOfTheGame))]
    public void No_scene_carries_a_behaviour_kept_unattached(string scene)
    {
        var unattached = Unattached();
        game.Open(scene);
        game.Step(30);
        // Compares exact types, so a class derived from an unattached behaviour is not caught.
        var carried = Reachable().SelectMany(o => o.Components).Select(c => c.GetType()).Where(unattached.Contains).Distinct();
        Assert.Empty(carried);
    }

    /// <summary>
    /// Each row holds the receiver's tag, the message, its argument and whether it must be
    /// answered. The argument matters because Answers is asked about the name and the argument
    /// together.
    /// </summary>
    public static TheoryData<string, string, object?, bool> RunMessages => new()
    {
        // The dying vehicle to the controller.
        { "GameController", nameof(KelGameController.GameOver), KelPlayer.GameOverDelay, true },
        // The controller's power-ups and continue to the vehicle.
        { "Player", nameof(KelPlayer.Shield), 5f, true },
        { "Player", nameof(KelPlayer.Slowmotion), 5f, true },
        { "Player", nameof(KelPlayer.Live), null, true },
        // A scene button left on its default does nothing, on purpose.
        { "GameController", KelButtonFunction.NoOperation, 1, false },
    };

    [Theory]
    [MemberData(nameof(RunMessages))]
    public void The_messages_the_run_sends_reach_the_run_objects(string tag, string message, object? arg, bool answered)
    {
        game.Open(Level1Scene.Name);
        game.Step(5);
        var receiver = SceneObject.FindWithTag(tag);
        // Needed for the row that expects no answer: with the receiver missing, a false result
        // would prove nothing.
        Assert.NotNull(receiver);
        Assert.Equal(answered, Messages.Answers(receiver, message, arg));
    }
}
