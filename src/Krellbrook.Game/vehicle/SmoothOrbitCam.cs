using Krellbrook.Engine;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Game.Vehicle;

/// <summary>The orbit-and-follow camera.</summary>
/// <remarks>The camera's behaviour is still to come; for now the class holds its class-wide handle and the garage flag.</remarks>
// The level registers its opening orbit through the camera at its own start, so the camera starts first.
[RunOrder(-10)]
public sealed class SmoothOrbitCam : Behaviour
{
    /// <summary>The camera in use; test it with <c>IsAlive()</c>, since it outlives its scene.</summary>
    public static SmoothOrbitCam? instance;

    /// <summary>The garage or menu orbit is wanted.</summary>
    public static bool Garage;

    /// <summary>What the camera orbits and follows; replaced each frame by the active "Player" object.</summary>
    public Transform? Target;

    /// <summary>The distance in use, easing towards <see cref="DistanceCam"/>.</summary>
    public float DistanceCam1;

    /// <summary>The wanted distance, within <see cref="MinDistance"/>..<see cref="MaxDistance"/>.</summary>
    public float DistanceCam = 5f;

    /// <summary>Orbit yaw, degrees; never wrapped.</summary>
    public float rotX = 45f;

    /// <summary>Orbit pitch, degrees, positive looking down; kept within 20..70.</summary>
    public float rotY = 30f;

    public float MouseSpeed = 4f;
    public float MouseScrollSpeed = 2f;
    public float MinDistance = 3f;
    public float MaxDistance = 5f;

    /// <summary>Speed of the automatic orbit, degrees per second.</summary>
    public float RotatingSpeedN;

    /// <summary>Automatic orbit on.</summary>
    public bool rotatecam;

    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;

    /// <summary>Index of the view object in use, 0 to 3.</summary>
    [NotStored] public int CameraNubmer;

    /// <summary>The view objects; at least four.</summary>
    public SceneObject[] CamerasType = [];

    public float frontx;
    public float fronty;
    public float frontz;
    public float frontw;

    /// <summary>The garage's panel content, hidden while the player drags in the garage.</summary>
    public SceneObject? GaragePanelItems;

    /// <summary>The main-menu panel, hidden while the player drags in the garage.</summary>
    public SceneObject? MainMenuPanel;

    /// <summary>Puts the class-wide fields back to their values at process start.</summary>
    internal static void ResetClassWideState()
    {
        instance = null;
        Garage = false;
    }
}
