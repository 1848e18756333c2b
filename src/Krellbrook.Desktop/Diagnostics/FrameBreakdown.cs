namespace Krellbrook.Desktop.Diagnostics;

/// <summary>
/// Where one frame's milliseconds went: the whole frame, the engine's frame and its parts (scene build,
/// teardown of the scene replaced, awakening, starts, systems' fixed steps, the costliest system), the
/// drawing and its parts (mesh uploads, merging, shader warming, picture loads, widgets and adverts, the
/// sound's update, the swap) and the
/// garbage collections that fell in it, with the main thread's allocations.
/// </summary>
public readonly record struct FrameBreakdown(
    double TotalMs,
    double EngineMs,
    double BuildMs,
    double TeardownMs,
    double AwakenMs,
    double StartsMs,
    double FixedSystemsMs,
    string? CostliestSystem,
    double CostliestSystemMs,
    double DrawMs,
    double MeshesMs,
    double BatchesMs,
    double ShadersMs,
    double TexturesMs,
    double InterfaceMs,
    double SoundMs,
    double PresentMs,
    int Collections,
    double CollectionMs,
    double AllocatedKb);
