using Krellbrook.Engine.Platform;

namespace Krellbrook.Engine.Sdk.Ads;

/// <summary>
/// The desktop's ad-mediation manager: it serves the game's own house adverts, the cards that
/// <see cref="HouseAdSettings.Cards"/> offers at each show, so nothing leaves the machine. It keeps a model
/// of what is on the screen for the window to draw.
/// </summary>
/// <remarks>
/// <para>
/// Loading takes <see cref="HouseAdSettings.LoadTime"/> and succeeds while the device is online and
/// <see cref="HouseAdSettings.NoFill"/> is off. An interstitial stays up for
/// <see cref="HouseAdSettings.InterstitialLength"/>; a rewarded advert counts down
/// <see cref="HouseAdSettings.RewardedLength"/>, then completes and closes. <see cref="Close"/> (the close
/// button) ends either at once, an interstitial once its <see cref="HouseAdSettings.CloseDelay"/> has passed:
/// a rewarded advert closed that way does not complete. A show while offline, with no fill or no card to
/// show, before an advert has loaded or while another is up raises the format's failed-to-load event.
/// Another advert of a format loads after each show of it. A banner takes a card each time it is shown and
/// another one once the game no longer offers its card.
/// </para>
/// <para>
/// Timing runs on real time on the timer threads of the <see cref="TimeProvider"/>, as a real SDK's runs
/// on its own threads. Every event goes through the poster (the host's <see cref="GameHost.Post"/>), so
/// handlers run on the main thread at the start of a later frame, in the order the events happened.
/// </para>
/// </remarks>
public sealed class HouseAdManager : IAdManager
{
    readonly Action<Action> _post;
    readonly INetworkStatus _network;
    readonly HouseAdSettings _settings;
    readonly TimeProvider _time;
    readonly List<HouseBannerView> _views = [];
    readonly List<HouseAd> _cards = [];
    readonly Slot _interstitial;
    readonly Slot _rewarded;
    Showing? _showing;
    int _nextAd;
    bool _appReturnAds;
    bool _disposed;

    /// <param name="post">Hands an event to the main thread: the host's <see cref="GameHost.Post"/>.</param>
    /// <param name="network">Whether the device is online; read at each load and show.</param>
    /// <param name="settings">Timing, fill and cards; the defaults when null.</param>
    /// <param name="time">The clock and timers; the system's real time when null.</param>
    /// <exception cref="ArgumentException">A length in <paramref name="settings"/> is not positive, or the load time or the close delay is negative.</exception>
    public HouseAdManager(Action<Action> post, INetworkStatus network, HouseAdSettings? settings = null, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(post);
        ArgumentNullException.ThrowIfNull(network);
        _post = post;
        _network = network;
        _settings = settings ?? new HouseAdSettings();
        _time = time ?? TimeProvider.System;
        if (_settings.LoadTime < TimeSpan.Zero || _settings.CloseDelay < TimeSpan.Zero || _settings.InterstitialLength <= TimeSpan.Zero || _settings.RewardedLength <= TimeSpan.Zero)
            throw new ArgumentException("Advert lengths must be positive and the load time and close delay not negative.", nameof(settings));
        _interstitial = new Slot(this, AdFormat.Interstitial);
        _rewarded = new Slot(this, AdFormat.Rewarded);
        lock (SyncRoot)
        {
            BeginLoad(_interstitial);
            BeginLoad(_rewarded);
        }
    }

    /// <inheritdoc/>
    public event Action? InterstitialLoaded;

    /// <inheritdoc/>
    public event Action<AdError>? InterstitialFailedToLoad;

    /// <inheritdoc/>
    public event Action? InterstitialClosed;

    /// <inheritdoc/>
    public event Action? RewardedLoaded;

    /// <inheritdoc/>
    public event Action<AdError>? RewardedFailedToLoad;

    /// <inheritdoc/>
    public event Action? RewardedCompleted;

    /// <inheritdoc/>
    public event Action? RewardedClosed;

    internal Lock SyncRoot { get; } = new();

    /// <summary>True while a full-screen advert is on the screen.</summary>
    public bool IsShowingFullScreen
    {
        get
        {
            lock (SyncRoot) return _showing is not null;
        }
    }

    /// <summary>True while an advert of <paramref name="format"/> is loaded and waiting to be shown.</summary>
    public bool IsLoaded(AdFormat format)
    {
        lock (SyncRoot) return SlotFor(format).Loaded;
    }

    /// <summary>The last value given to <see cref="SetAppReturnAds"/>.</summary>
    public bool AppReturnAds
    {
        get
        {
            lock (SyncRoot) return _appReturnAds;
        }
    }

    /// <inheritdoc/>
    public IBannerView CreateBannerView(BannerSize size)
    {
        if (!Enum.IsDefined(size))
            throw new ArgumentOutOfRangeException(nameof(size), size, "Not a banner size.");
        lock (SyncRoot)
        {
            var view = new HouseBannerView(this, size);
            if (!_disposed)
                _views.Add(view);
            return view;
        }
    }

    /// <inheritdoc/>
    public void ShowAd(AdFormat format)
    {
        if (format is not (AdFormat.Interstitial or AdFormat.Rewarded))
            throw new ArgumentOutOfRangeException(nameof(format), format, "Only interstitial and rewarded adverts are shown on request.");
        lock (SyncRoot)
        {
            if (_disposed)
                return;
            var slot = SlotFor(format);
            if (_showing is not null)
            {
                RaiseFailed(format, new AdError(AdErrorCode.AlreadyShowing, "Another advert is on the screen."));
                return;
            }
            if (FillError() is { } error)
            {
                RaiseFailed(format, error);
                return;
            }
            if (!slot.Loaded)
            {
                RaiseFailed(format, new AdError(AdErrorCode.NotReady, "No advert has loaded yet."));
                BeginLoad(slot);
                return;
            }
            if (NextAd() is not { } ad)
            {
                RaiseFailed(format, new AdError(AdErrorCode.NoFill, "There is nothing to advertise."));
                return;
            }
            slot.Loaded = false;
            StartShowing(format, format == AdFormat.Rewarded ? _settings.RewardedLength : _settings.InterstitialLength, ad);
        }
    }

    /// <inheritdoc/>
    public void SetAppReturnAds(bool enabled)
    {
        lock (SyncRoot) _appReturnAds = enabled;
    }

    /// <summary>
    /// The close button: ends the full-screen advert now. An interstitial or a rewarded advert raises its
    /// closed event; a rewarded advert closed this way does not complete. Before an interstitial's close
    /// button shows, nothing happens.
    /// </summary>
    public void Close()
    {
        lock (SyncRoot)
        {
            if (_showing is not { } showing || CloseIn(showing) > TimeSpan.Zero)
                return;
            End(showing);
            if (showing.Format == AdFormat.Interstitial)
                Raise(static m => m.InterstitialClosed);
            else if (showing.Format == AdFormat.Rewarded)
                Raise(static m => m.RewardedClosed);
        }
    }

    /// <summary>The window calls this when the player comes back to the game: with the switch on, a card shows.</summary>
    public void NotifyAppReturned()
    {
        lock (SyncRoot)
        {
            if (_disposed || !_appReturnAds || _showing is not null || FillError() is not null || NextAd() is not { } ad)
                return;
            StartShowing(AdFormat.AppReturn, _settings.InterstitialLength, ad);
        }
    }

    /// <summary>Fills <paramref name="into"/> with the banners on the screen, after clearing it; allocates nothing once the list has grown.</summary>
    public void GetShownBanners(List<BannerSnapshot> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        lock (SyncRoot)
        {
            CurrentCards();
            foreach (var view in _views)
                view.AddIfShown(into, _cards);
        }
    }

    /// <summary>The full-screen advert on the screen, if any.</summary>
    public bool TryGetFullScreen(out FullScreenSnapshot advert)
    {
        lock (SyncRoot)
        {
            if (_showing is not { } showing)
            {
                advert = default;
                return false;
            }
            var remaining = showing.Length - _time.GetElapsedTime(showing.Started);
            advert = new FullScreenSnapshot(showing.Format, showing.Ad, (float)Math.Max(0, remaining.TotalSeconds), (float)Math.Max(0, CloseIn(showing).TotalSeconds));
            return true;
        }
    }

    /// <summary>Stops every timer and takes everything off the screen; no event is raised after this.</summary>
    public void Dispose()
    {
        lock (SyncRoot)
        {
            if (_disposed)
                return;
            _disposed = true;
            _interstitial.CancelLoad();
            _rewarded.CancelLoad();
            _showing?.Timer?.Dispose();
            _showing = null;
            foreach (var view in _views)
                view.Hide();
            _views.Clear();
        }
    }

    internal void Forget(HouseBannerView view)
    {
        lock (SyncRoot) _views.Remove(view);
    }

    Slot SlotFor(AdFormat format) => format == AdFormat.Rewarded ? _rewarded : _interstitial;

    AdError? FillError()
    {
        if (!_network.IsInternetReachable)
            return new AdError(AdErrorCode.NetworkError, "The device is offline.");
        if (_settings.NoFill)
            return new AdError(AdErrorCode.NoFill, "There is no advert to serve.");
        return null;
    }

    // The callers below hold the lock.

    /// <summary>The next card in turn among those the game offers now; null when it offers none.</summary>
    internal HouseAd? NextAd() => NextAd(CurrentCards());

    /// <summary>The next card in turn among <paramref name="cards"/>; null when there are none.</summary>
    internal HouseAd? NextAd(List<HouseAd> cards)
    {
        if (cards.Count == 0)
            return null;
        var ad = cards[_nextAd % cards.Count];
        _nextAd = (_nextAd + 1) & int.MaxValue;
        return ad;
    }

    List<HouseAd> CurrentCards()
    {
        _cards.Clear();
        _settings.Cards?.Current(_cards);
        return _cards;
    }

    TimeSpan CloseIn(Showing showing) =>
        showing.Format == AdFormat.Rewarded ? TimeSpan.Zero : _settings.CloseDelay - _time.GetElapsedTime(showing.Started);

    void BeginLoad(Slot slot)
    {
        if (_disposed || slot.Loaded || slot.LoadTimer is not null)
            return;
        slot.LoadTimer = _time.CreateTimer(static s => ((Slot)s!).Owner.FinishLoad((Slot)s!), slot, _settings.LoadTime, Timeout.InfiniteTimeSpan);
    }

    void FinishLoad(Slot slot)
    {
        lock (SyncRoot)
        {
            if (_disposed)
                return;
            slot.CancelLoad();
            if (FillError() is { } error)
            {
                RaiseFailed(slot.Format, error);
                return;
            }
            slot.Loaded = true;
            if (slot.Format == AdFormat.Rewarded)
                Raise(static m => m.RewardedLoaded);
            else
                Raise(static m => m.InterstitialLoaded);
        }
    }

    void StartShowing(AdFormat format, TimeSpan length, HouseAd ad)
    {
        var showing = new Showing(this, format, ad, _time.GetTimestamp(), length);
        _showing = showing;
        showing.Timer = _time.CreateTimer(static s => ((Showing)s!).Owner.FinishShowing((Showing)s!), showing, length, Timeout.InfiniteTimeSpan);
    }

    void FinishShowing(Showing showing)
    {
        lock (SyncRoot)
        {
            // Closed early or replaced: this timer's advert is gone.
            if (_disposed || _showing != showing)
                return;
            End(showing);
            if (showing.Format == AdFormat.Rewarded)
            {
                Raise(static m => m.RewardedCompleted);
                Raise(static m => m.RewardedClosed);
            }
            else if (showing.Format == AdFormat.Interstitial)
            {
                Raise(static m => m.InterstitialClosed);
            }
        }
    }

    void End(Showing showing)
    {
        showing.Timer?.Dispose();
        _showing = null;
        if (showing.Format != AdFormat.AppReturn)
            BeginLoad(SlotFor(showing.Format));
    }

    // Posting under the lock keeps events in the order their state changes happened. The handler list
    // is read when the event runs on the main thread, so a handler removed meanwhile is not called.
    void Raise(Func<HouseAdManager, Action?> handlers) => _post(() => handlers(this)?.Invoke());

    void RaiseFailed(AdFormat format, AdError error)
    {
        if (format == AdFormat.Rewarded)
            _post(() => RewardedFailedToLoad?.Invoke(error));
        else
            _post(() => InterstitialFailedToLoad?.Invoke(error));
    }

    sealed class Slot(HouseAdManager owner, AdFormat format)
    {
        public readonly HouseAdManager Owner = owner;
        public readonly AdFormat Format = format;
        public bool Loaded;
        public ITimer? LoadTimer;

        public void CancelLoad()
        {
            LoadTimer?.Dispose();
            LoadTimer = null;
        }
    }

    sealed class Showing(HouseAdManager owner, AdFormat format, HouseAd ad, long started, TimeSpan length)
    {
        public readonly HouseAdManager Owner = owner;
        public readonly AdFormat Format = format;
        public readonly HouseAd Ad = ad;
        public readonly long Started = started;
        public readonly TimeSpan Length = length;
        public ITimer? Timer;
    }
}
