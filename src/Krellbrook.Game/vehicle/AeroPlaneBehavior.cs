using Krellbrook.Engine;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Game.Vehicle;

/// <summary>
/// An aircraft's flags: its trigger and collision contacts by tag, two ray distances below
/// <see cref="Raycastpoint"/> and its speed, all kept in class-wide fields. Nothing else in the game acts on them.
/// </summary>
/// <remarks>The aircraft's object carries a <see cref="PhysicsBody"/>; a scene with "Sphere" triggers needs an object tagged "star" with a <see cref="ParticleEmitter"/>.</remarks>
public sealed class AeroPlaneBehavior : Behaviour, IContactListener
{
    const float StartDistance = 2f;
    const float NothingOnAirPort = 100000f;
    const string AirPortLayer = "AirPort";

    /// <summary>An "attachobj" trigger was entered.</summary>
    public static bool AttachObj;

    /// <summary>A "Sphere", "attachobj" or "attachmagnet" trigger was entered.</summary>
    public static bool ObjClear;

    /// <summary>An "attachmagnet" trigger was entered.</summary>
    public static bool Attachmag;

    /// <summary>A collision began with an object tagged neither "attachobj" nor "car".</summary>
    public static bool Level_Fail;

    /// <summary>A "fuel" trigger was entered or is being touched; never cleared here.</summary>
    public static bool Fuel_Colide;

    /// <summary>The aircraft is inside a "finish" trigger.</summary>
    public static bool L_com;

    /// <summary>The aircraft's speed in m/s, written every frame.</summary>
    public static float speed;

    /// <summary>Distance from the ray point to the first object below it; kept while the ray meets nothing.</summary>
    public static float Distance;

    /// <summary>Distance from the ray point to the first "AirPort" object below it; 100000 when there is none.</summary>
    public static float Distance1;

    /// <summary>A "coin" trigger was entered.</summary>
    public static bool CoinCollect;

    /// <summary>An "iceberg" trigger was entered.</summary>
    public static bool IceBerg;

    /// <summary>Name of the last "iceberg" object entered.</summary>
    public static string? IcebergName;

    /// <summary>The point both rays start from, along its own down axis.</summary>
    public SceneObject? Raycastpoint;

    PhysicsSystem? _physics;
    PhysicsBody? _body;

    protected override void Start()
    {
        CoinCollect = false;
        IceBerg = false;
        Level_Fail = false;
        Attachmag = false;
        AttachObj = false;
        ObjClear = false;
        L_com = false;
        Distance = StartDistance;
        Distance1 = 0f;
        IcebergName = null;
        _physics = Host.GetSystem<PhysicsSystem>();
        _body = GetComponent<PhysicsBody>();
    }

    protected override void Update()
    {
        var layer = Layers.FromName(AirPortLayer);
        var airPort = layer >= 0 ? 1 << layer : 0;
        if (_physics is not null && Raycastpoint.IsAlive())
        {
            var point = Raycastpoint.Transform;
            if (_physics.RayCast(point.Position, point.LocalDown, out var below))
                Distance = below.Distance;
            Distance1 = airPort != 0 && _physics.RayCast(point.Position, point.LocalDown, out var runway, layerMask: airPort)
                ? runway.Distance
                : NothingOnAirPort;
        }
        if (_body.IsAlive())
            speed = _body.Velocity.Length();
    }

    void IContactListener.OnTriggerBegin(Collider other)
    {
        var obj = other.Object;
        if (obj.CompareTag("Sphere"))
        {
            ObjClear = true;
            Host.FindWithTag("star")?.GetComponent<ParticleEmitter>()?.Play();
        }
        if (obj.CompareTag("attachobj"))
        {
            AttachObj = true;
            ObjClear = true;
        }
        if (obj.CompareTag("attachmagnet"))
        {
            ObjClear = true;
            Attachmag = true;
        }
        if (obj.CompareTag("coin"))
            CoinCollect = true;
        if (obj.CompareTag("fuel"))
            Fuel_Colide = true;
        if (obj.CompareTag("finish"))
            L_com = true;
        if (obj.CompareTag("iceberg"))
        {
            IcebergName = obj.Name;
            IceBerg = true;
        }
    }

    void IContactListener.OnTriggerContinue(Collider other)
    {
        if (other.Object.CompareTag("fuel"))
            Fuel_Colide = true;
    }

    void IContactListener.OnTriggerEnd(Collider other)
    {
        if (other.Object.CompareTag("finish"))
            L_com = false;
    }

    void IContactListener.OnCollisionBegin(CollisionContact coll)
    {
        var obj = coll.OtherObject;
        if (!obj.CompareTag("attachobj") && !obj.CompareTag("car"))
            Level_Fail = true;
    }

    /// <summary>Puts the class-wide fields back to their values at process start.</summary>
    internal static void ResetClassWideState()
    {
        AttachObj = false;
        ObjClear = false;
        Attachmag = false;
        Level_Fail = false;
        Fuel_Colide = false;
        L_com = false;
        speed = 0f;
        Distance = 0f;
        Distance1 = 0f;
        CoinCollect = false;
        IceBerg = false;
        IcebergName = null;
    }
}
