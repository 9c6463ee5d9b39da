/*
 * Checks when objects remove themselves, either after a lifetime or once the camera is far enough
 * past them. Each test builds a scene, takes one 0.05 s step so the behaviours start, and then
 * measures in scaled game time from there. SecondsUntil does the stepping where the moment of an
 * event matters, and the accepted ranges allow a few steps for rounding.
 */
using System.Numerics;
using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.Effects;

public sealed class SmallBehaviourTests : IDisposable
{
    readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>Steps until the condition holds; returns the scaled seconds it took (or -1).</summary>
    float SecondsUntil(Func<bool> condition, float limit = 40f)
    {
        float start = Clock.time;
        // The limit is measured in game time, so the clock must be running: at scale 0 the
        // difference stays 0 and the loop would not end. The condition is first tested after one
        // step, so one that already holds still costs a frame.
        while (Clock.time - start < limit)
        {
            w.Step(1, 0.05f);
            if (condition()) return Clock.time - start;
        }
        return -1f;
    }

    [Fact]
    public void An_object_goes_after_its_time_and_its_removal_clip_ends_just_then()
    {
        var clip = new AnimClip("vanish", 2f);
        KelRemoveAfterTime remover = null!;
        Animation anim = null!;
        w.Boot("Run", () =>
        {
            var o = new SceneObject("Popup");
            anim = o.Add(new Animation());
            remover = o.Add(new KelRemoveAfterTime { removeAfterTime = 10f, removeAnimation = clip });
            World.Spawn(o);
        });
        w.Step(1, 0.05f); // first start
        Assert.Same(clip, anim.clips["vanish"]);
        var obj = remover.sceneObject;

        // The clip starts at lifetime minus clip length, 10 - 2 = 8 s, so that its last frame and
        // the removal fall together.
        float clipAt = SecondsUntil(() => anim.isPlaying);
        Assert.InRange(clipAt, 7.9f, 8.1f);
        Assert.Equal("vanish", anim.playingName);
        Assert.True(obj.IsAlive);
        float goneAt = clipAt + SecondsUntil(() => !obj.IsAlive);
        Assert.InRange(goneAt, 9.9f, 10.1f);
    }

    [Fact]
    public void Game_time_stopped_holds_the_removal_and_kept_objects_outlive_a_scene_load_until_their_time()
    {
        SceneObject kept = null!, plain = null!;
        w.Boot("Run", () =>
        {
            kept = new SceneObject("Kept");
            kept.Add(new KelRemoveAfterTime { removeAfterTime = 3f, keepBetweenScenes = true });
            plain = new SceneObject("Plain");
            plain.Add(new KelRemoveAfterTime { removeAfterTime = 3f });
            World.Spawn(kept);
            World.Spawn(plain);
        });
        Scenes.Register("Next", () => World.Spawn(new SceneObject("Nothing")));
        w.Step(1, 0.05f);

        Clock.timeScale = 0f;
        // 200 steps of 0.05 s would be 10 s, over three times the lifetime, if stopped time
        // counted.
        w.Step(200, 0.05f);
        Assert.True(kept.IsAlive && plain.IsAlive);
        Clock.timeScale = 1f;

        Scenes.Load("Next");
        w.Step(1, 0.05f);
        Assert.True(kept.IsAlive);
        // Only about 0.05 s of its 3 s has run, so the plain object went with its scene and not by
        // its timer.
        Assert.False(plain.IsAlive);
        float goneAt = SecondsUntil(() => !kept.IsAlive);
        // The kept object's countdown goes on through the load and doesn't start again: 3 s less
        // the step already taken leaves about 2.95 s.
        Assert.InRange(goneAt, 2.8f, 3.0f);
    }

    /// <summary>
    /// Lifetime minus clip length is 1 - 5 = -4 s here, and a negative wait has to mean no wait.
    /// </summary>
    [Fact]
    public void A_clip_longer_than_the_lifetime_starts_at_once()
    {
        Animation anim = null!;
        w.Boot("Run", () =>
        {
            var o = new SceneObject("Popup");
            anim = o.Add(new Animation());
            o.Add(new KelRemoveAfterTime { removeAfterTime = 1f, removeAnimation = new AnimClip("long", 5f) });
            World.Spawn(o);
        });
        w.Step(1, 0.05f);
        Assert.True(anim.isPlaying);
    }

    [Fact]
    public void A_passed_object_goes_at_the_first_check_after_the_camera_is_ten_beyond_it()
    {
        SceneObject camera = null!, item = null!;
        w.Boot("Run", () =>
        {
            camera = new SceneObject("Camera") { tag = "MainCamera" };
            item = new SceneObject("Item");
            item.transform.position = new Vector3(0, 0, 100);
            item.Add(new KelDestroyAfterDistance());
            World.Spawn(camera);
            World.Spawn(item);
        });
        w.Step(1, 0.05f); // first start: checks at 5, 10, 15 ... seconds from here

        // The camera moves 2 units a second: z = 110 at 55 s, past it just after.
        camera.transform.position = new Vector3(0, 0, 90);
        float start = Clock.time;
        while (item.IsAlive && Clock.time - start < 30f)
        {
            w.Step(1, 0.05f);
            // Moved after the step, so a check sees the position from the frame before. At 10 s
            // that is about 109.9, not yet past 110, and the object stays until the check at 15 s.
            camera.transform.position += new Vector3(0, 0, 2f * 0.05f);
        }
        Assert.False(item.IsAlive);
        // z passes 110 after 10 s; the next check is at 15 s.
        Assert.InRange(Clock.time - start, 14.9f, 15.1f);
    }

    [Fact]
    public void An_object_the_camera_has_not_passed_by_enough_stays()
    {
        SceneObject item = null!;
        w.Boot("Run", () =>
        {
            var camera = new SceneObject("Camera") { tag = "MainCamera" };
            camera.transform.position = new Vector3(0, 0, 110);
            item = new SceneObject("Item");
            item.transform.position = new Vector3(0, 0, 100);
            item.Add(new KelDestroyAfterDistance());
            World.Spawn(camera);
            World.Spawn(item);
        });
        // 400 steps are 20 s, enough for several of the checks made every 5 s.
        w.Step(400, 0.05f);
        Assert.True(item.IsAlive); // exactly 10 past is not more than 10
    }
}
