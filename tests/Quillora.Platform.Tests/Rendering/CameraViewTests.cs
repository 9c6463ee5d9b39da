/*
 * Checks how a camera fits its field of view to the window's shape: from 16:9 upwards the vertical
 * angle stays put, and below that it opens until the width seen matches 16:9.
 */
namespace Quillora.Platform.Tests.Rendering;

public class CameraViewTests
{
    /// <summary>Half the horizontal view, as a tangent: what a window shows across.</summary>
    static float HalfWidth(Camera c, float aspect) => MathF.Tan(c.FieldOfViewFor(aspect) * 0.5f * MathX.Deg2Rad) * aspect;

    [Theory]
    [InlineData(16f / 9f)]
    [InlineData(3.2f)]
    [InlineData(21f / 9f)]
    public void AWindowAsWideAsTheReferenceOrWiderKeepsItsVerticalView(float aspect)
    {
        Assert.Equal(60f, new Camera { fieldOfView = 60f }.FieldOfViewFor(aspect), 3);
    }

    [Theory]
    [InlineData(700f / 900f)]
    [InlineData(3f / 4f)]
    [InlineData(4f / 3f)]
    public void ANarrowerWindowSeesAsFarAcrossAsTheReferenceDoes(float aspect)
    {
        var c = new Camera { fieldOfView = 60f };
        Assert.True(c.FieldOfViewFor(aspect) > 60f);
        // At 4:3, for example, 60 degrees must open to about 75.2.
        Assert.Equal(HalfWidth(c, 16f / 9f), HalfWidth(c, aspect), 3);
    }
}
