namespace Kelvane;

/// <summary>
/// Steps through a list of colours and eases the object's own material toward the current one.
/// </summary>
public class KelAnimateColors : Behaviour
{
    public List<Color> colorList = new();
    public int colorIndex;
    public bool randomStartColor = true;
    public float changeTime = 1f;
    public float changeTimeCount;
    public float changeSpeed = 1f;
    public bool isPaused;
    public bool isLooping = true;

    MeshRenderer? meshRenderer;

    protected override void OnStart()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        // Objects of a scene may share one material; the blend is this object's alone.
        if (meshRenderer != null) meshRenderer.material = meshRenderer.material.Copy();
        if (randomStartColor && colorList.Count > 0) colorIndex = Rng.Range(0, colorList.Count);
    }

    protected override void OnFrame()
    {
        if (isPaused) return;
        // Nothing to step through or blend toward.
        int count = colorList.Count;
        if (count == 0) return;
        if (changeTime > 0f)
        {
            if (changeTimeCount > 0f) changeTimeCount -= Clock.dt;
            else
            {
                changeTimeCount = changeTime;
                if (colorIndex < count - 1) colorIndex++;
                else if (isLooping) colorIndex = 0;
            }
        }
        if (meshRenderer == null || !meshRenderer.IsAlive) return;
        // An index set out of range from outside blends toward the nearest colour.
        var target = colorList[Math.Clamp(colorIndex, 0, count - 1)];
        var material = meshRenderer.material;
        material.color = Color.Lerp(material.color, target, changeSpeed * Clock.dt);
    }
}
