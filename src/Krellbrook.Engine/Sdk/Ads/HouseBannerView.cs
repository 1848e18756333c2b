namespace Krellbrook.Engine.Sdk.Ads;

/// <summary>A banner view of the house-advert manager; its state lives under the manager's lock.</summary>
internal sealed class HouseBannerView(HouseAdManager owner, BannerSize size) : IBannerView
{
    bool _shown;
    bool _destroyed;
    HouseAd? _ad;
    BannerPosition _position = size == BannerSize.MediumRectangle ? BannerPosition.Center : BannerPosition.Bottom;

    public BannerSize Size { get; } = size;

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

    /// <summary>Shows the view with the next card in turn.</summary>
    public void Show()
    {
        lock (owner.SyncRoot)
        {
            if (_destroyed)
                return;
            _shown = true;
            _ad = owner.NextAd();
        }
    }

    public void Hide()
    {
        lock (owner.SyncRoot) _shown = false;
    }

    public void SetPosition(BannerPosition position)
    {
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
            _destroyed = true;
            _shown = false;
        }
        owner.Forget(this);
    }

    /// <summary>
    /// Adds the view to <paramref name="into"/> when it is shown, first taking another card when the game
    /// no longer offers its own (<paramref name="cards"/> are the ones offered now); with none it shows
    /// nothing. The caller holds the lock.
    /// </summary>
    internal void AddIfShown(List<BannerSnapshot> into, List<HouseAd> cards)
    {
        if (!_shown)
            return;
        if (_ad is null || !cards.Contains(_ad))
            _ad = owner.NextAd(cards);
        if (_ad is not null)
            into.Add(new BannerSnapshot(Size, _position, _ad));
    }
}
