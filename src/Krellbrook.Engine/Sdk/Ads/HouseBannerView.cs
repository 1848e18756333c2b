/*
 * Holds one banner's position and its shown and destroyed flags, all guarded by the owner's
 * SyncRoot, so AddIfShown can copy a consistent state into a snapshot list while the caller holds
 * that lock.
 */
namespace Krellbrook.Engine.Sdk.Ads;

/// <summary>A banner view of the house-advert manager; its state lives under the manager's lock.</summary>
internal sealed class HouseBannerView(HouseAdManager owner, BannerSize size, HouseAd ad) : IBannerView
{
    bool _shown;
    bool _destroyed;
    /// <summary>
    /// A MediumRectangle starts at Center, any other size at Bottom, until SetPosition moves it.
    /// </summary>
    BannerPosition _position = size == BannerSize.MediumRectangle ? BannerPosition.Center : BannerPosition.Bottom;

    public BannerSize Size { get; } = size;

    public HouseAd Ad { get; } = ad;

    public BannerPosition Position
    {
        get
        {
            lock (owner.SyncRoot) return _position;
        }
    }

    public bool IsShown
    {
        get
        {
            lock (owner.SyncRoot) return _shown;
        }
    }

    public bool IsDestroyed
    {
        get
        {
            lock (owner.SyncRoot) return _destroyed;
        }
    }

    public void Show()
    {
        lock (owner.SyncRoot)
            if (!_destroyed)
                _shown = true;
    }

    public void Hide()
    {
        lock (owner.SyncRoot) _shown = false;
    }

    public void SetPosition(BannerPosition position)
    {
        // Checked before the destroyed test, so an undefined value throws even on a destroyed
        // view.
        if (!Enum.IsDefined(position))
            throw new ArgumentOutOfRangeException(nameof(position), position, "Not a banner position.");
        lock (owner.SyncRoot)
            if (!_destroyed)
                _position = position;
    }

    public void Destroy()
    {
        lock (owner.SyncRoot)
        {
            // Nothing resets this flag, so a later Show has no effect.
            _destroyed = true;
            _shown = false;
        }
        // Runs after the lock is released, and again on a repeated Destroy.
        owner.Forget(this);
    }

    /// <summary>Adds the view to <paramref name="into"/> when it is shown; the caller holds the lock.</summary>
    internal void AddIfShown(List<BannerSnapshot> into)
    {
        // Destroyed views need no test here, because Destroy clears _shown.
        if (_shown)
            into.Add(new BannerSnapshot(Size, _position, Ad));
    }
}
