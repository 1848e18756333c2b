using Krellbrook.Engine.Sdk.Ads;

namespace Krellbrook.Testing.Sdk;

/// <summary>A banner view of <see cref="ScriptedAdManager"/> that only records what it is told.</summary>
public sealed class ScriptedBannerView : IBannerView
{
    internal ScriptedBannerView(BannerSize size) => Size = size;

    /// <inheritdoc/>
    public BannerSize Size { get; }

    /// <inheritdoc/>
    public BannerPosition Position { get; private set; }

    /// <inheritdoc/>
    public bool IsShown { get; private set; }

    /// <inheritdoc/>
    public bool IsDestroyed { get; private set; }

    /// <summary>How often <see cref="Show"/> was called.</summary>
    public int ShowCalls { get; private set; }

    /// <summary>How often <see cref="Hide"/> was called.</summary>
    public int HideCalls { get; private set; }

    /// <inheritdoc/>
    public void Show()
    {
        ShowCalls++;
        if (!IsDestroyed)
            IsShown = true;
    }

    /// <inheritdoc/>
    public void Hide()
    {
        HideCalls++;
        IsShown = false;
    }

    /// <inheritdoc/>
    public void SetPosition(BannerPosition position)
    {
        if (!IsDestroyed)
            Position = position;
    }

    /// <inheritdoc/>
    public void Destroy()
    {
        IsDestroyed = true;
        IsShown = false;
    }
}
