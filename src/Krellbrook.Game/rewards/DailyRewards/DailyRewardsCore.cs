using System.Collections;
using System.Globalization;
using Krellbrook.Engine;
using Krellbrook.Engine.Platform.Web;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Loading;

namespace Thornvale;

/// <summary>
/// Base of the rewards module's components: one live component per <typeparamref name="T"/>, reached through
/// <see cref="instance"/>, and the module's clock <see cref="now"/>, set once at start from the world clock
/// (or the device clock) and then advanced by unscaled frame time.
/// </summary>
/// <typeparam name="T">The derived component class itself.</typeparam>
public abstract class DailyRewardsCore<T> : Behaviour where T : DailyRewardsCore<T>
{
    /// <summary>Raised once the clock is set (error false) or the world clock has failed for good (error true).</summary>
    public delegate void OnInitialize(bool error, string errorMessage);

    /// <summary>Keep the component's object alive across scene loads.</summary>
    public bool isSingleton = true;

    /// <summary>Where the world clock is asked; empty: the host's world-clock address, else the content server's world clock.</summary>
    public string worldClockUrl = "";

    /// <summary>The exact form of the reply's <c>currentDateTime</c>.</summary>
    public string worldClockFMT = "yyyy-MM-dd'T'HH:mmzzz";

    /// <summary>Start the clock from the world clock (true) or from the device clock.</summary>
    public bool useWorldClockApi = true;

    [NotStored] public WorldClock? worldClock;
    [NotStored] public string errorMessage = "";
    [NotStored] public bool isErrorConnect;

    /// <summary>The module's clock; the earliest date until it is set.</summary>
    [NotStored] public DateTime now = DateTime.MinValue;

    /// <summary>How many times a failed world-clock request is repeated.</summary>
    public int maxRetries = 3;

    /// <summary>Seconds one world-clock request may take before it counts as failed.</summary>
    public float worldClockTimeout = 5f;

    /// <summary>Repetitions made so far; never reset.</summary>
    [NotStored] public int connectrionRetries;

    public static event OnInitialize? onInitialize;

    [NotStored] public bool isInitialized;

    static T? _instance;

    // A second component of T destroys its object at the end of the frame; until then it does nothing.
    bool _duplicate;

    /// <summary>The single live component of <typeparamref name="T"/>: the bound one, else one found in <paramref name="host"/>'s loaded scenes, else a new one on a new object.</summary>
    public static T instance(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (_instance.IsAlive() && _instance.Host == host && !_instance._duplicate)
            return _instance;
        _instance = host.FindFirst<T>();
        if (_instance is null || _instance._duplicate)
        {
            var obj = host.CreateObject("");
            _instance = null;
            // The creation step of the added component binds it.
            var added = obj.AddComponent(Activator.CreateInstance<T>());
            _instance = added;
        }
        return _instance;
    }

    /// <summary>True while this component is the module's live one (not a duplicate waiting to go).</summary>
    protected bool IsLive => !_duplicate;

    protected override void OnCreated()
    {
        if (_instance.IsAlive() && _instance.Host == Host && _instance != this)
        {
            // A duplicate goes with its object at the end of the frame; it is not moved out of its scene
            // first, which would keep everything under its root alive across loads.
            _duplicate = true;
            Destroy(Object);
            return;
        }
        _instance = (T)this;
        if (isSingleton)
            Host.KeepAcrossLoads(Object);
    }

    /// <summary>Sets <see cref="now"/>: from the device clock, or from the world clock with up to <see cref="maxRetries"/> repetitions.</summary>
    public IEnumerator InitializeDate()
    {
        if (!useWorldClockApi)
        {
            now = Host.Platform.Clock.LocalNow;
            isInitialized = true;
            yield break;
        }

        var url = !string.IsNullOrEmpty(worldClockUrl) ? worldClockUrl
            : !string.IsNullOrEmpty(Host.Platform.WorldClockUrl) ? Host.Platform.WorldClockUrl : ContentServerContract.WorldClockPath;
        var format = worldClockFMT;
        WorldClockReading? reading = null;
        // The reply is bounded and read on the request's worker; the main thread only takes the time.
        var request = WebTextRequest.Get(url, root: Host.Platform.ContentRoot, options: RequestOptions(), read: reply =>
        {
            var problem = WorldClockReading.Read(reply, format, out var read);
            reading = read;
            return problem;
        });
        try
        {
            while (!request.IsDone)
                yield return null;

            var error = request.Error;
            if (error is null && reading is { } clock)
            {
                worldClock = clock.Record;
                // The record has no seconds; the device clock's fill them in.
                now = clock.HasSeconds ? clock.Time : clock.Time.AddSeconds(Host.Platform.Clock.LocalNow.Second);
                Host.Log.Info("World Clock Time: " + string.Format(CultureInfo.InvariantCulture, "{0:D4}/{1:D2}/{2:D2} {3:D2}:{4:D2}:{5:D2}",
                    now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second));
                isInitialized = true;
                yield break;
            }

            if (connectrionRetries < maxRetries)
            {
                connectrionRetries++;
                Host.Log.Error("Error Loading World Clock. Retrying connection " + connectrionRetries.ToString(CultureInfo.InvariantCulture));
                yield return StartRoutine(InitializeDate());
                yield break;
            }

            error ??= "The world clock gave no time";
            isErrorConnect = true;
            Host.Log.Error("Error Loading World Clock:" + error);
            errorMessage = error;
        }
        finally
        {
            request.Dispose();
        }
    }

    protected override void Start()
    {
        if (IsLive)
            StartRoutine(InitializeTimer());
    }

    /// <summary>
    /// The start routine: sets the clock, lets the derived component take its saved state, and tells the
    /// listeners. A date that came at once (the device clock) is handed on a frame later, so the scene's
    /// other components have started when they are told.
    /// </summary>
    public IEnumerator InitializeTimer()
    {
        var date = StartRoutine(InitializeDate());
        yield return date.IsDone ? null : date;
        if (isErrorConnect)
        {
            RaiseInitialize(true, errorMessage);
            yield break;
        }
        OnDateSet();
        RaiseInitialize(false, "");
    }

    /// <summary>The clock is set: the derived component reads its saved state against it.</summary>
    protected abstract void OnDateSet();

    WebTextOptions RequestOptions()
    {
        var seconds = float.IsFinite(worldClockTimeout) ? Math.Clamp(worldClockTimeout, 0.1f, 60f) : 5f;
        return new WebTextOptions { MaxBytes = WorldClockReading.MaxReplyBytes, Timeout = TimeSpan.FromSeconds(seconds) };
    }

    /// <summary>Raises <see cref="onInitialize"/> when anything listens.</summary>
    protected static void RaiseInitialize(bool error, string message) => onInitialize?.Invoke(error, message);

    /// <summary>Moves the clock on by this frame's unscaled time, once it is set.</summary>
    protected override void Update()
    {
        if (isInitialized && IsLive)
            now = now.AddTicks((long)Math.Round(Time.UnscaledDeltaTime * (double)TimeSpan.TicksPerSecond));
    }

    /// <summary>Parses a saved "O" time into local time; false for a text that does not parse or lies outside the world clock's years.</summary>
    protected static bool TryReadSavedTime(string text, out DateTime time) =>
        DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.None, out time)
        && time.Year is >= WorldClockReading.EarliestYear and <= WorldClockReading.LatestYear;

    /// <summary>Forgets the live component and the listeners, as at process start.</summary>
    internal static void ResetClassWideState()
    {
        _instance = null;
        onInitialize = null;
    }
}
