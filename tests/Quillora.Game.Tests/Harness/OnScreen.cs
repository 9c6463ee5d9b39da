using System.Numerics;

namespace Quillora.Game.Tests.Harness;

/// <summary>Where 3D things land on screen, seen by the main camera, in pixels with y down.</summary>
public static class OnScreen
{
    /// <summary>The camera's focal length in pixels for a screen of this shape.</summary>
    public static float Focal(Camera camera, int width, int height) =>
        1f / MathF.Tan(camera.FieldOfViewFor(width / (float)height) * MathX.Deg2Rad / 2f) * height / 2f;

    /// <summary>The box round every vertex of the object's meshes.</summary>
    public static Rect Bounds(SceneObject o, int width, int height)
    {
        var camera = Camera.main!;
        var eye = camera.transform.position;
        var toView = Quaternion.Inverse(camera.transform.rotation);
        float focal = Focal(camera, width, height);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var renderer in o.GetComponentsInChildren<MeshRenderer>())
        {
            var toWorld = renderer.transform.LocalToWorld();
            foreach (var vertex in renderer.mesh!.vertices)
            {
                // The picture has +x on the right of a camera looking along +z.
                var v = Vector3.Transform(Vector3.Transform(vertex, toWorld) - eye, toView);
                float x = width / 2f + v.X / v.Z * focal, y = height / 2f - v.Y / v.Z * focal;
                xMin = MathF.Min(xMin, x); xMax = MathF.Max(xMax, x);
                yMin = MathF.Min(yMin, y); yMax = MathF.Max(yMax, y);
            }
        }
        return new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }
}
