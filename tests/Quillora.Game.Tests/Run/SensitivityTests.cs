using Quillora.Game.Tests.Harness;
using Xunit.Abstractions;

namespace Quillora.Game.Tests.Run;

/// <summary>
/// How far the vehicle rolls in holds of 0.2, 0.35 and 1 second at each sensitivity step, by the
/// steering keys, by the stick pushed all the way and half way, and by the pad's steer button.
/// </summary>
public class SensitivityTests
{
    readonly ITestOutputHelper output;

    public SensitivityTests(ITestOutputHelper output) => this.output = output;

    public enum Way { Keys, FullStick, HalfStick, PadButton }

    static readonly float[] Holds = { 0.2f, 0.35f, 1f };
    static readonly (string name, float value)[] Steps =
    {
        ("HIGH", KelMenuScene.SoftStep),
        ("NORMAL", KelMenuScene.NormalStep),
        ("LOW", KelMenuScene.HardStep),
    };

    /// <summary>Degrees rolled from rest after holding the input for the given seconds.</summary>
    static float Roll(Way way, float sensibility, float seconds)
    {
        using var scene = new RunScene().Start();
        scene.state.SelectGamePad();
        scene.state.sensibility = sensibility;
        scene.Step();
        float before = scene.carrier.eulerAngles.Z;
        switch (way)
        {
            case Way.Keys: scene.input.Hold(KeyCode.RightArrow); break;
            case Way.FullStick: scene.input.PlugIn(); scene.input.state.stick = new(1f, 0f); break;
            case Way.HalfStick: scene.input.PlugIn(); scene.input.state.stick = new(0.5f, 0f); break;
            case Way.PadButton: scene.input.PlugIn(); scene.input.Hold(KeyCode.JoystickButton5); break;
        }
        scene.Step((int)MathF.Round(seconds / TestWorld.Dt));
        float rolled = scene.carrier.eulerAngles.Z - before;
        return rolled < -180f ? rolled + 360f : rolled > 180f ? rolled - 360f : rolled;
    }

    [Fact]
    public void The_roll_of_each_hold_at_each_step()
    {
        var table = new Dictionary<(Way, string, float), float>();
        foreach (Way way in Enum.GetValues<Way>())
            foreach (var (name, value) in Steps)
                foreach (float hold in Holds)
                {
                    float roll = Roll(way, value, hold);
                    table[(way, name, hold)] = roll;
                    output.WriteLine($"{way,-10} {name,-7} {hold,5:0.00} s  {roll,7:0.0} degrees");
                }

        foreach (float hold in Holds)
        {
            // Keys and a full stick ask for more than full steering at HIGH: the clamp makes it NORMAL.
            Assert.Equal(table[(Way.Keys, "NORMAL", hold)], table[(Way.Keys, "HIGH", hold)], 2);
            Assert.Equal(table[(Way.FullStick, "NORMAL", hold)], table[(Way.FullStick, "HIGH", hold)], 2);
            Assert.Equal(table[(Way.Keys, "NORMAL", hold)] / 2f, table[(Way.Keys, "LOW", hold)], 1);
            // A stick pushed half way turns half again as fast at HIGH.
            Assert.Equal(table[(Way.HalfStick, "NORMAL", hold)] * 1.5f, table[(Way.HalfStick, "HIGH", hold)], 1);
            // The pad's steer button builds up at one rate whatever the step; only reversing is scaled.
            Assert.Equal(table[(Way.PadButton, "NORMAL", hold)], table[(Way.PadButton, "HIGH", hold)], 2);
            Assert.Equal(table[(Way.PadButton, "NORMAL", hold)], table[(Way.PadButton, "LOW", hold)], 2);
        }
        Assert.Equal(50f, table[(Way.Keys, "NORMAL", 1f)], 0);
    }
}
