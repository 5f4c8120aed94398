using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Core;

/// <summary>
/// An orthographic view looking down +z: <see cref="orthographicSize"/> is half the visible height in world units,
/// centred on the camera's position, mapped onto the whole screen (pixels, y up).
/// </summary>
public class Camera : Behaviour
{
    public float orthographicSize = 5f;
    public bool orthographic = true;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public int depth;
    public Color backgroundColor = Color.black;

    /// <summary>The camera on the first active object tagged "MainCamera", when there is one.</summary>
    public static Camera? main => GameObject.FindWithTag("MainCamera")?.GetComponent<Camera>();

    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;
    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    private float UnitsPerPixel => pixelHeight > 0 ? 2 * orthographicSize / pixelHeight : 1f;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = transform.InverseTransformPoint(world);
        var k = UnitsPerPixel;
        return new Vector3(local.x / k + pixelWidth / 2f, local.y / k + pixelHeight / 2f, local.z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var k = UnitsPerPixel;
        var local = new Vector3((screen.x - pixelWidth / 2f) * k, (screen.y - pixelHeight / 2f) * k, screen.z);
        return transform.TransformPoint(local);
    }

    /// <summary>The ray through a screen point, starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen.x, screen.y, nearClipPlane));
        return new Ray(origin, transform.forward);
    }
}
