using System.Numerics;

namespace Quillora.SceneData;

/// <summary>
/// A steady scene of many small behaviours: the frame-cost benchmark of the engine layer, and the
/// simulation's scene before any game scene existed.
/// </summary>
public static class BenchScene
{
    public const string Name = "Bench";
    public const int Objects = 2000;

    sealed class Spinner : Behaviour
    {
        public float speed;
        float angle;
        protected override void OnFrame()
        {
            angle += speed * Clock.dt;
            if (angle > 360f) angle -= 360f;
            transform.localPosition = new Vector3(MathF.Cos(angle * MathX.Deg2Rad), MathF.Sin(angle * MathX.Deg2Rad), transform.localPosition.Z);
        }
    }

    public static void Register() => Scenes.Register(Name, Build);

    static void Build()
    {
        var root = new SceneObject("BenchRoot");
        for (int i = 0; i < Objects; i++)
        {
            var o = new SceneObject("Spinner");
            o.transform.SetParent(root.transform, false);
            o.transform.localPosition = new Vector3(0, 0, i * 0.1f);
            o.Add(new Spinner { speed = 30f + i % 90 });
        }
        World.Spawn(root);
    }
}
