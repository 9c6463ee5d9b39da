
/*
 * Pins down when the shield and slow-motion warning lights are on, off or left alone as their
 * seconds run out. Two theories probe the pure functions ShieldLight and ClockLight on both sides
 * of their edges, and Read turns the nullable answer into a number. One test confirms that the
 * literals used are neighbouring floats, and the last applies a whole countdown to a real object
 * to check the sequence of flashes.
 */
namespace Quillora.Game.Tests.Player;

/// <summary>The two warning-light tables, row by row at their edges. 1 shown, 0 hidden, -1 unchanged.</summary>
public sealed class WarningLightTests
{
    static int Read(bool? shown) => shown is null ? -1 : shown.Value ? 1 : 0;

    /// <summary>
    /// Which side an edge belongs to differs from row to row. 4.8 is still shown and the next float
    /// below it is hidden, but 3.8 and 0.6 are themselves hidden. Near 1.8 the light comes on only
    /// two float steps above the literal, at 1.8000002.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1)]
    [InlineData(0f, 1)]
    [InlineData(10f, 0)]
    [InlineData(5.0001f, 0)]
    [InlineData(5f, 1)]
    [InlineData(4.8f, 1)]
    [InlineData(4.7999997f, 0)]
    [InlineData(4.0001f, 0)]
    [InlineData(4f, 1)]
    [InlineData(3.8000002f, 1)]
    [InlineData(3.8f, 0)]
    [InlineData(3f, 1)]
    [InlineData(2.8f, 0)]
    [InlineData(2.5f, 1)]
    [InlineData(2.2f, 0)]
    [InlineData(2f, 1)]
    [InlineData(1.8000002f, 1)]
    [InlineData(1.8000001f, 0)]
    [InlineData(1.8f, 0)]
    [InlineData(1.5f, 1)]
    [InlineData(1.3f, 0)]
    [InlineData(1f, 1)]
    [InlineData(0.8f, 1)]
    [InlineData(0.79999995f, 0)]
    [InlineData(0.6f, 0)]
    [InlineData(0.59999996f, 1)]
    [InlineData(0.4f, 1)]
    [InlineData(0.39999998f, 0)]
    [InlineData(0.2f, 0)]
    [InlineData(0.19999999f, -1)]
    [InlineData(0.05f, -1)]
    public void Shield_light(float secondsLeft, int expected) => Assert.Equal(expected, Read(KelPlayer.ShieldLight(secondsLeft)));

    /// <summary>
    /// Here 2.4 and 0.4 are still shown, while 0.9 and the float above it are hidden. Below 0.1 the
    /// answer is null, and at zero or less the light is shown.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 1)]
    [InlineData(0f, 1)]
    [InlineData(5f, 0)]
    [InlineData(2.5f, 1)]
    [InlineData(2.4f, 1)]
    [InlineData(2.3999999f, 0)]
    [InlineData(2f, 1)]
    [InlineData(1.9f, 0)]
    [InlineData(1.5f, 1)]
    [InlineData(1.4f, 0)]
    [InlineData(1.25f, 1)]
    [InlineData(1.1f, 0)]
    [InlineData(1f, 1)]
    [InlineData(0.95f, 1)]
    [InlineData(0.9f, 0)]
    [InlineData(0.90000004f, 0)]
    [InlineData(0.75f, 1)]
    [InlineData(0.65f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(0.4f, 1)]
    [InlineData(0.39999998f, 0)]
    [InlineData(0.3f, 0)]
    [InlineData(0.2f, 0)]
    [InlineData(0.1f, 0)]
    [InlineData(0.099999994f, -1)]
    [InlineData(0.01f, -1)]
    public void Slow_motion_light(float secondsLeft, int expected) => Assert.Equal(expected, Read(KelPlayer.ClockLight(secondsLeft)));

    [Fact]
    public void The_near_edges_are_one_float_step_from_their_decimals()
    {
        // If a literal parsed to any other float, its table row would miss the edge it is meant to
        // test.
        Assert.Equal(4.7999997f, MathF.BitDecrement(4.8f));
        Assert.Equal(1.8000001f, MathF.BitIncrement(1.8f));
        Assert.Equal(0.79999995f, MathF.BitDecrement(0.8f));
        Assert.Equal(0.59999996f, MathF.BitDecrement(0.6f));
        Assert.Equal(0.39999998f, MathF.BitDecrement(0.4f));
        Assert.Equal(0.19999999f, MathF.BitDecrement(0.2f));
        Assert.Equal(2.3999999f, MathF.BitDecrement(2.4f));
        Assert.Equal(0.90000004f, MathF.BitIncrement(0.9f));
        Assert.Equal(0.29999998f, MathF.BitDecrement(0.3f));
        Assert.Equal(0.099999994f, MathF.BitDecrement(0.1f));
    }

    [Fact]
    public void A_six_second_shield_counted_down_blinks_in_the_table_order_and_ends_shown()
    {
        var light = new SceneObject("ShieldOffLight");
        var seen = new List<(float at, bool shown)>();
        // Steps of 1/600 s are fine enough to land inside each flash, and the loop runs slightly
        // below zero to reach the final state.
        for (float s = 6f; s > -0.05f; s -= 1f / 600f)
        {
            bool before = light.active;
            // A null answer leaves the object as it is, so below 0.2 s the light stays dark until
            // the time is gone.
            KelPlayer.ApplyLight(light, KelPlayer.ShieldLight(s));
            // Stores the first state and then only changes: one hidden start, eight pairs of on
            // and off, and the final on make 18 entries.
            if (light.active != before || seen.Count == 0) seen.Add((s, light.active));
        }
        var states = seen.ConvertAll(e => e.shown);
        // Hidden above 5, eight flashes, dark from 0.4 until the shield is gone, then shown for good.
        Assert.Equal(new[] { false, true, false, true, false, true, false, true, false, true, false, true, false, true, false, true, false, true }, states.ToArray());
        // The ranges are about one step wide because the repeated subtraction does not hit 5, 0.4
        // or 0 exactly.
        Assert.InRange(seen[1].at, 4.99f, 5.0f);
        Assert.InRange(seen[^2].at, 0.39f, 0.4f);
        Assert.InRange(seen[^1].at, -0.002f, 0.0001f);
    }
}
