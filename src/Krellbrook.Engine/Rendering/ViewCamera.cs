using Krellbrook.Engine.Scenes;

namespace Krellbrook.Engine.Rendering;

/// <summary>A view into the scene from its object, looking along the object's forward axis.</summary>
public sealed class ViewCamera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float Near = 0.1f;

    /// <summary>Metres to the far plane; the quality level's draw distance may cut it shorter.</summary>
    public float Far = 800f;
    public CameraClear Clear;
    public Color Background = new(0.35f, 0.45f, 0.6f);

    /// <summary>Among switched-on cameras the highest depth is the one the window shows (the latest added on a tie).</summary>
    public int Depth;

    /// <summary>
    /// What the camera keeps its place to, set by whatever moves it: drawn between physics steps, the camera
    /// moves with this object's blended pose, so the two stay together on screen. Null: the camera stands where it is.
    /// </summary>
    [NotStored] public Transform? Follows;
}
