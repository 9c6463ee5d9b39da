/*
 * Checks what a block does when something passes through it: which messages it sends and to whom,
 * and its effect, sound and removal. Boot builds a scene with the block at the origin, a
 * controller, a bystander tagged "Respawn" and a toucher far away, the last three with message
 * logs. PassThrough then moves the toucher in and out to make one full contact, after which the
 * tests read the logs. Boot must come before PassThrough, because it fills the fields that
 * PassThrough and the checks use.
 */
using System.Numerics;
using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.Player;

public sealed class KelBlockTests : IDisposable
{
    readonly TestWorld w = new();
    readonly SoundLog sounds = new();
    /// <summary>
    /// Null until Boot has run its scene builder, which assigns them.
    /// </summary>
    MessageLog controller = null!, toucherLog = null!, other = null!;
    AudioSource controllerSource = null!;
    SceneObject toucher = null!;

    /// <summary>
    /// The sink is static, while xUnit creates a new instance of this class for each test, so every
    /// test directs sounds to its own log.
    /// </summary>
    public KelBlockTests() => AudioBus.sink = sounds;

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Fifty units from the block, whose trigger is only one unit in size.
    /// </summary>
    static readonly Vector3 Far = new(0, 0, -50);

    /// <summary>Boots a scene with one block at the origin and the toucher far away.</summary>
    KelBlock Boot(KelBlock block, string toucherTag = "Player")
    {
        w.Boot("Run", () =>
        {
            World.Spawn(Make.GameController(out controller, out controllerSource));
            // A third receiver, neither controller nor toucher, shows that a target is looked up
            // by its tag.
            var o = new SceneObject("Other") { tag = "Respawn" };
            other = o.Add(new MessageLog());
            World.Spawn(o);
            var b = new SceneObject("Block");
            b.Add(new Trigger { size = Vector3.One });
            b.Add(block);
            World.Spawn(b);
            toucher = Make.Toucher(Far, toucherTag);
            toucherLog = toucher.Add(new MessageLog());
            World.Spawn(toucher);
        });
        w.Step();
        return block;
    }

    /// <summary>
    /// Makes one whole contact and ends it. A second call therefore counts as a new touch, which
    /// the test of reacting only once needs.
    /// </summary>
    void PassThrough()
    {
        toucher.transform.position = Vector3.Zero;
        w.Step();
        toucher.transform.position = Far;
        w.Step(2); // the way back still overlaps; the second frame ends the contact
    }

    [Fact]
    public void The_default_touch_function_sends_ChangeScore_with_zero_to_the_controller()
    {
        var f = new TouchFunction();
        Assert.Equal(("ChangeScore", "GameController", 0f), (f.functionName, f.targetTag, f.functionParameter));
        var block = new KelBlock();
        Assert.Equal(("Player", "GameController", false, false), (block.touchTargetTag, block.soundSourceTag, block.destroyOnTouch, block.isTouched));

        block.touchFunctions.Add(f);
        Boot(block);
        PassThrough();
        Assert.Equal(new[] { "ChangeScore 0" }, controller.got);
        Assert.True(block.isTouched);
    }

    /// <summary>
    /// An empty string among the last three columns means that this log received nothing. The last
    /// four rows have an empty or unknown name or tag: they deliver no message, yet the block must
    /// still end up touched. "Hit" arrives as "Hit Block" and not "Hit 3", because it carries the
    /// block as its sender in place of the parameter.
    /// </summary>
    public static TheoryData<string, string, float, string, string, string> Functions => new()
    {
        // name, target, parameter -> controller log, toucher log, other-tag log
        { "ChangeScore", "GameController", 10f, "ChangeScore 10", "", "" },
        { "ActivateShield", "GameController", 6f, "ActivateShield 6", "", "" },
        { "Die", TouchFunction.TouchTarget, 0f, "", "Die", "" },
        { "Hit", TouchFunction.TouchTarget, 3f, "", "Hit Block", "" },
        { "ChangeScore", "Respawn", 5f, "", "", "ChangeScore 5" },
        { "", "GameController", 5f, "", "", "" },
        { "ChangeScore", "", 5f, "", "", "" },
        { "ChangeScore", "NoSuchTag", 5f, "", "", "" },
        { "NoSuchOperation", "GameController", 5f, "", "", "" },
    };

    [Theory]
    [MemberData(nameof(Functions))]
    public void Each_touch_function_reaches_its_target(string name, string target, float parameter, string toController, string toToucher, string toOther)
    {
        var block = new KelBlock { touchFunctions = { new TouchFunction { functionName = name, targetTag = target, functionParameter = parameter } } };
        Boot(block);
        PassThrough();
        Assert.Equal(toController, string.Join("; ", controller.got));
        Assert.Equal(toToucher, string.Join("; ", toucherLog.got));
        Assert.Equal(toOther, string.Join("; ", other.got));
        Assert.True(block.isTouched);
        // Hit is the one operation here that names its sender, and the sender must be the block
        // itself, not a copy or the toucher.
        if (name == "Hit") Assert.Same(block.sceneObject, toucherLog.lastSender);
    }

    [Fact]
    public void The_functions_run_in_list_order()
    {
        // The first and third entries keep the default name ChangeScore, so the parameters 1 and 3
        // are what tells them apart in the log.
        var block = new KelBlock
        {
            touchFunctions =
            {
                new TouchFunction { functionParameter = 1 },
                new TouchFunction { functionName = "ActivateShield", functionParameter = 2 },
                new TouchFunction { functionParameter = 3 },
            },
        };
        Boot(block);
        PassThrough();
        Assert.Equal(new[] { "ChangeScore 1", "ActivateShield 2", "ChangeScore 3" }, controller.got);
    }

    [Fact]
    public void A_wrong_toucher_leaves_the_block_ready_and_a_block_reacts_only_once()
    {
        var block = Boot(new KelBlock { touchFunctions = { new TouchFunction { functionParameter = 10 } } }, toucherTag: "Untagged");
        // An object with the wrong tag must not use up the block's single reaction, so the same
        // block is tried again below with the right tag.
        PassThrough();
        Assert.False(block.isTouched);
        Assert.Empty(controller.got);

        toucher.tag = "Player";
        PassThrough();
        PassThrough();
        Assert.True(block.isTouched);
        Assert.Equal(new[] { "ChangeScore 10" }, controller.got);
        // destroyOnTouch is false by default, so a used block stays in the scene and merely stops
        // reacting.
        Assert.True(block.sceneObject.IsAlive);
    }

    [Fact]
    public void A_touched_block_leaves_its_effect_plays_its_sound_and_removes_itself()
    {
        var effect = new SceneObject("Sparkle");
        // The template is turned on purpose: the clone's identity rotation below then shows that
        // it does not inherit the template's.
        effect.transform.rotation = Quaternion.CreateFromYawPitchRoll(1f, 0.5f, 0f);
        var clip = Make.Clip("coin");
        var block = Boot(new KelBlock
        {
            touchFunctions = { new TouchFunction() },
            pickupEffect = effect,
            destroyOnTouch = true,
            soundPickup = clip,
        });
        block.transform.position = new Vector3(0, 0, 0);
        PassThrough();

        SceneObject? clone = null;
        // The template was never passed to World.Spawn, so the live object of this name is the
        // clone left by the block.
        foreach (var o in World.LiveObjects) if (o.name == "Sparkle") clone = o;
        Assert.NotNull(clone);
        Assert.Equal(Vector3.Zero, clone!.transform.position);
        Assert.Equal(Quaternion.Identity, clone.transform.rotation);
        Assert.False(block.sceneObject.IsAlive);
        // The clip plays through the controller's source, which does not go away with the block
        // that is destroyed in the same touch.
        Assert.Equal(new[] { (controllerSource, clip) }, sounds.oneShots.ToArray());
        Assert.Same(controller.sceneObject, block.GameController);
        Assert.Same(block.sceneObject, block.thisTransform);
    }

    [Fact]
    public void Without_a_sound_source_the_block_still_reacts()
    {
        // No object carries the tag "Nobody", so the source stays null. The clip is then skipped,
        // but the message must still go out.
        var block = Boot(new KelBlock { touchFunctions = { new TouchFunction() }, soundPickup = Make.Clip("coin"), soundSourceTag = "Nobody" });
        PassThrough();
        Assert.True(block.isTouched);
        Assert.Null(block.soundSource);
        Assert.Empty(sounds.oneShots);
        Assert.Single(controller.got);
    }
}
