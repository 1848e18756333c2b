using Krellbrook.Engine.Routines;

namespace Krellbrook.Engine.Bundles;

/// <summary>A sent bundle request: done once the result has reached the main thread; progress 0 to 1 while the bytes arrive.</summary>
public sealed class BundleSendOperation : IAsyncOperation
{
    int _progressBits;

    internal BundleSendOperation(BundleRequest request) => Request = request;

    /// <summary>The request that was sent.</summary>
    public BundleRequest Request { get; }

    /// <summary>Set on the main thread when the result is handed over.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The share of the bytes received; 1 once done. Written by the download's worker.</summary>
    public float Progress
    {
        get => IsDone ? 1f : BitConverter.Int32BitsToSingle(Volatile.Read(ref _progressBits));
        internal set => Volatile.Write(ref _progressBits, BitConverter.SingleToInt32Bits(Math.Clamp(value, 0f, 1f)));
    }
}
