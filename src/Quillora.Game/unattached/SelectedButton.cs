using System.Numerics;

namespace Quillora.Game.Unattached;

/// <summary>The selected widget swells a little; any other snaps back to its resting size.</summary>
public class SelectedButton : Behaviour
{
    public Vector3 initValues;
    public float percent = 1.2f;
    public float time = 10f;

    protected override void OnCreate()
    {
        initValues = transform.localScale;
    }

    protected override void OnFrame()
    {
        var selected = EventSystem.selected;
        if (selected == null) return;
        if (selected == sceneObject)
            transform.localScale = Slerp(transform.localScale, initValues * percent, Clock.dt * time);
        else
            transform.localScale = initValues;
    }

    /// <summary>Turns the direction by angle and moves the length linearly.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = MathX.Clamp01(t);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return MathX.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        float dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        var across = db - da * dot;
        float acrossLength = across.Length();
        Vector3 dir;
        if (acrossLength > 1e-6f)
        {
            float angle = MathF.Acos(dot) * t;
            dir = da * MathF.Cos(angle) + across / acrossLength * MathF.Sin(angle);
        }
        else if (dot > 0f) dir = da;
        else
        {
            // Opposite directions: turn about any axis at right angles to them.
            var side = Vector3.Cross(da, MathF.Abs(da.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            side = Vector3.Normalize(side);
            float angle = MathF.PI * t;
            dir = da * MathF.Cos(angle) + side * MathF.Sin(angle);
        }
        return dir * (la + (lb - la) * t);
    }
}
