using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Mathematics;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Level;

namespace Krellbrook.Game.Vehicle;

/// <summary>
/// The orbit-and-follow camera of the menu and of every level. Each frame it stands relative to the
/// active "Player" object: in the garage and the main menu it orbits it by itself and by the player's
/// drags and zoom; in a level it trails it in the view the gear chooses and orbits it while dragged.
/// </summary>
/// <remarks>
/// Other components steer it through <see cref="instance"/> (<see cref="rotatecam"/>,
/// <see cref="RotatingSpeedN"/>, <see cref="rotX"/>, <see cref="rotY"/>) and <see cref="Garage"/>.
/// Every blend starts from the camera's own rotation, so it holds still while the time scale is 0.
/// </remarks>
// The level registers its opening orbit through the camera at its own start, so the camera starts first.
[RunOrder(-10)]
public sealed class SmoothOrbitCam : Behaviour
{
    const float MinPitch = 20f;
    const float MaxPitch = 70f;
    const float ZoomEase = 7f;
    const float OrbitBlend = 2f;
    const float FollowBlend = 0.1f;
    const int ViewCount = 4;

    // Raw and never normalised: their lengths (about 16 and 177) make the follow views pull hard.
    static readonly Quaternion FrontView = new(-6f, 0f, 0f, -15f);
    static readonly Quaternion BackView = new(3.4f, 166.38f, -61.5f, -2.5f);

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

    InputService? _input;
    readonly List<ViewCamera> _cameras = [];

    protected override void Start()
    {
        instance = this;
        CameraNubmer = 0;
        _input = Host.GetSystem<InputService>();
        // The cameras this one moves: its own object's and its views'.
        _cameras.Clear();
        if (GetComponent<ViewCamera>() is { } own)
            _cameras.Add(own);
        foreach (var view in CamerasType)
            if (view.IsAlive() && view.GetComponent<ViewCamera>() is { } camera)
                _cameras.Add(camera);
    }

    protected override void Update()
    {
        if (Host.FindWithTag("Player") is { } player)
            Target = player.Transform;
        foreach (var camera in _cameras)
            if (camera.IsAlive())
                camera.Follows = Target;
        if ((uint)CameraNubmer < (uint)CamerasType.Length && CamerasType[CameraNubmer].IsAlive())
            CamerasType[CameraNubmer].SetActive(true);

        var dragging = Axis(AxisNames.MouseX) != 0f || Axis(AxisNames.MouseY) != 0f;
        if (Garage)
        {
            rotatecam = true;
            DoFreeCam(true);
            if (GaragePanelItems.IsAlive())
                GaragePanelItems.SetActive(!dragging);
            // A root panel has no parent to be hidden with, so it always follows the drag.
            if (MainMenuPanel.IsAlive() && MainMenuPanel.Transform.Parent is not { Object.ActiveInHierarchy: false })
                MainMenuPanel.SetActive(!dragging);
        }
        else if (!dragging)
        {
            if (GamePlay.value == 1)
                FollowCamFront();
            else if (GamePlay.value == 0)
                FollowCamBack();
        }

        if (dragging)
            DoFreeCam(false);
        if (rotatecam)
            DoFreeCam(true);
    }

    /// <summary>One orbit step: drags, the automatic orbit when <paramref name="Rotating"/>, zoom, then the blend towards the orbit angles.</summary>
    public void DoFreeCam(bool Rotating)
    {
        rotX += Axis(AxisNames.MouseX) * MouseSpeed;
        rotY -= Axis(AxisNames.MouseY) * MouseSpeed;
        if (Rotating)
            rotX += Time.DeltaTime * RotatingSpeedN;
        ClampPitch();
        Zoom();
        Transform.Rotation = Rotation.Blend(Transform.Rotation, Rotation.FromEuler(rotY, rotX, 0f), OrbitBlend * Time.DeltaTime);
        Place();
    }

    /// <summary>One step of the forward-gear view: from behind and above the target.</summary>
    public void FollowCamFront() => Follow(FrontView);

    /// <summary>One step of the reverse-gear view: from ahead of the target, looking back over it.</summary>
    public void FollowCamBack() => Follow(BackView);

    /// <summary>Moves on to the next view object (0, 1, 2, 3, 0); all four are switched off until the next frame switches the chosen one on.</summary>
    public void SwitchCam()
    {
        for (var i = 0; i < ViewCount && i < CamerasType.Length; i++)
            if (CamerasType[i].IsAlive())
                CamerasType[i].SetActive(false);
        CameraNubmer = CameraNubmer > 2 ? 0 : CameraNubmer + 1;
    }

    void Follow(Quaternion view)
    {
        ClampPitch();
        Zoom();
        // Without a target there is nothing to follow; the camera stays as it is.
        if (!Target.IsAlive())
            return;
        Transform.Rotation = Rotation.Blend(Transform.Rotation, Target.Rotation * view, FollowBlend * Time.DeltaTime);
        Place();
    }

    void ClampPitch()
    {
        if (rotY < MinPitch)
            rotY = MinPitch;
        if (rotY > MaxPitch)
            rotY = MaxPitch;
    }

    void Zoom()
    {
        DistanceCam += Axis(AxisNames.MouseScrollWheel) * MouseScrollSpeed;
        if (DistanceCam < MinDistance)
            DistanceCam = MinDistance;
        else if (DistanceCam > MaxDistance)
            DistanceCam = MaxDistance;
        DistanceCam1 = Scalar.Lerp(DistanceCam1, DistanceCam, ZoomEase * Time.DeltaTime);
    }

    // The camera stands back along its own view from the target's pivot, looking at it.
    void Place()
    {
        if (Target.IsAlive())
            Transform.Position = Target.Position + Vector3.Transform(new Vector3(0f, 0f, -DistanceCam1), Transform.Rotation);
    }

    float Axis(string name) => _input?.Axis(name) ?? 0f;

    /// <summary>Puts the class-wide fields back to their values at process start.</summary>
    internal static void ResetClassWideState()
    {
        instance = null;
        Garage = false;
    }
}
