using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Services;

namespace Krellbrook.Game.Vehicle;

/// <summary>
/// A spinning coin pickup: turns its object about its own y axis by one degree a rendered frame, and when
/// a collider tagged "coin" touches it, pays 50 cash, places a new <see cref="Coin"/> at one of the first
/// 18 <see cref="CoinPOsition"/> points, shows <see cref="CCoin"/> and destroys its parent object with itself.
/// </summary>
/// <remarks>The pickup's own object carries the trigger collider and has the parent object a pickup destroys.</remarks>
public sealed class GRCamRotate : Behaviour, IContactListener
{
    const int PointsUsed = 18;
    const int PickupValue = 50;

    /// <summary>The coin created after a pickup.</summary>
    public Template? Coin;

    /// <summary>Where the new coin may appear; only the first 18 are used.</summary>
    public Transform[] CoinPOsition = [];

    /// <summary>Shown at a pickup.</summary>
    public SceneObject? CCoin;

    // The coin a pickup places is built with the level, so the pickup only switches it on.
    protected override void Start()
    {
        if (Coin is not null)
            Host.Prebuild(Coin, 1);
    }

    protected override void Update() => Transform.Rotate(0f, 1f, 0f);

    void IContactListener.OnTriggerBegin(Collider other)
    {
        // The pickup goes at the end of the frame, so every "coin" contact that begins before then pays
        // and places a coin of its own.
        if (!other.Object.CompareTag("coin"))
            return;
        PlaceNewCoin();
        CashBalance.Add(Host.Settings, PickupValue);
        if (CCoin.IsAlive())
            CCoin.SetActive(true);
        Destroy(Transform.Parent is { } parent ? parent.Object : Object);
    }

    void PlaceNewCoin()
    {
        var points = Math.Min(PointsUsed, CoinPOsition.Length);
        if (Coin is null || points == 0)
            return;
        var point = CoinPOsition[Host.Platform.Random.Range(0, points)];
        if (point.IsAlive())
            Host.Instantiate(Coin, point.Position, Quaternion.Identity);
    }
}
