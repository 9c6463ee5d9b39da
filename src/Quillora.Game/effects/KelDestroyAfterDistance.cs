namespace Dorvale;

/// <summary>Removes its object once the main camera is past it by a distance along z, checked at an interval.</summary>
public class KelDestroyAfterDistance : Behaviour
{
    public float destroyAfterDistance = 10f;
    public float checkTime = 5f;

    protected override void OnStart() => InvokeRepeating(nameof(CheckDistance), checkTime, checkTime);

    public void CheckDistance()
    {
        var camera = SceneObject.FindWithTag(Tags.MainCamera);
        if (camera == null) return;
        if (camera.transform.position.Z > transform.position.Z + destroyAfterDistance) World.Destroy(sceneObject);
    }
}
