using System.Numerics;

namespace Krellbrook.Engine.Physics;

/// <summary>Where a wheel touches the ground in the last physics step.</summary>
/// <param name="Point">The contact point in world space.</param>
/// <param name="Normal">The ground's unit normal there.</param>
/// <param name="Collider">The collider the wheel stands on.</param>
/// <param name="Load">The suspension's push in newtons.</param>
/// <param name="ForwardSlip">Speed in m/s at which the tyre slides along its rolling direction (positive: the wheel spins faster than the ground moves).</param>
/// <param name="SidewaysSlip">Speed in m/s at which the tyre slides sideways (positive: to the wheel's right).</param>
public readonly record struct WheelGround(Vector3 Point, Vector3 Normal, Collider? Collider, float Load, float ForwardSlip, float SidewaysSlip);
