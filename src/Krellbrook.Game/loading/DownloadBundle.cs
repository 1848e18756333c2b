using System.Collections;
using System.Globalization;
using Krellbrook.Engine;
using Krellbrook.Engine.Bundles;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Routines;
using Krellbrook.Game.Services;

namespace Krellbrook.Game.Loading;

/// <summary>
/// The on-demand download of one game mode's scene bundle: its button downloads the bundle at
/// <see cref="URL"/> with a bar and a percentage, a failure shows a short alert, and a success remembers
/// the mode as downloaded. Each time the menu starts, a downloaded mode's bundle is loaded again (from
/// the download cache) unless this process has it already.
/// </summary>
public sealed class DownloadBundle : Behaviour
{
    /// <summary>The bundle of mode 2 is loaded in this process.</summary>
    public static bool assetsloaded1;

    /// <summary>The bundle of mode 3 is loaded in this process.</summary>
    public static bool assetsloaded2;

    /// <summary>The bundle of mode 4 is loaded in this process.</summary>
    public static bool assetsloaded3;

    /// <summary>The bundle of mode 5 is loaded in this process.</summary>
    public static bool assetsloaded4;

    /// <summary>The bundle of mode 6 is loaded in this process.</summary>
    public static bool assetsloaded5;

    public const string NetworkAlert = "Alert! Your Internet Is Not Working";
    public const string ServerAlert = "Alert! Server Not Responding";

    /// <summary>Shown when a download completed but its bundle could not be loaded (damaged, or refused).</summary>
    public const string UnusableAlert = "Alert! Download Failed, Please Try Again";

    const uint CacheVersion = 2;
    const uint NoCrc = 0;

    /// <summary>The download bar; its fill is the request's progress.</summary>
    public ImageWidget? Progressbar;

    /// <summary>The percentage text.</summary>
    public TextWidget? DataDownloaded;

    /// <summary>The bundle's whole address, used as it is.</summary>
    public string URL = "";

    /// <summary>The mode served, "mode2" to "mode6".</summary>
    public string SceneName = "";

    /// <summary>The alert's text; its object is the alert.</summary>
    public TextWidget? issue;

    /// <summary>The download button, which calls <see cref="downloadassets"/>.</summary>
    public SceneObject? DownloadButton;

    /// <summary>Shown while a download runs.</summary>
    public SceneObject? Loading;

    // Every request a routine of this component has made and not yet released.
    readonly List<BundleRequest> _requests = [];

    /// <summary>Starts the download.</summary>
    public void downloadassets() => StartRoutine(DownloadAsset());

    protected override void Start()
    {
        if (Served is not { } mode || Host.Settings.GetString(mode.DownloadKey!) != SettingKeys.Downloaded)
            return;
        if (!Loaded(mode))
            StartRoutine(DownloadAsset());
        DownloadButton?.SetActive(false);
    }

    protected override void Update()
    {
        if (issue.IsAlive() && issue.Object.ActiveSelf)
            StartRoutine(close_alert());
    }

    protected override void OnDestroyed() => Release();

    IEnumerator DownloadAsset()
    {
        var request = BundleRequest.GetAssetBundle(Host, URL, CacheVersion, NoCrc);
        _requests.Add(request);
        try
        {
            var operation = request.SendWebRequest();
            if (!operation.IsDone)
            {
                DownloadButton?.SetActive(false);
                Loading?.SetActive(true);
            }
            yield return DownloadProgress(operation);

            if (request.IsNetworkError)
            {
                ShowAlert(NetworkAlert);
                yield break;
            }
            if (request.IsHttpError)
            {
                ShowAlert(ServerAlert);
                yield break;
            }
            if (Served is { } mode)
            {
                // A reply that yields no bundle of this mode saves nothing: the player is told and may try again.
                if (request.TakeBundle([mode.SceneName]) is null)
                {
                    ShowAlert(UnusableAlert);
                    yield break;
                }
                Loading?.SetActive(false);
                DownloadButton?.SetActive(false);
                Host.Settings.SetString(mode.DownloadKey!, SettingKeys.Downloaded);
                SetLoaded(mode);
            }
            issue?.Object.SetActive(false);
            DownloadButton?.SetActive(false);
        }
        finally
        {
            request.Dispose();
            _requests.Remove(request);
        }
    }

    IEnumerator DownloadProgress(BundleSendOperation operation1)
    {
        while (true)
        {
            if (operation1.IsDone)
            {
                Host.Log.Info("Done");
                yield break;
            }
            var progress = operation1.Progress;
            if (Progressbar.IsAlive())
                Progressbar.FillAmount = progress;
            if (DataDownloaded.IsAlive())
                DataDownloaded.Text = ProgressText(progress, CultureInfo.CurrentCulture);
            issue?.Object.SetActive(false);
            DownloadButton?.SetActive(false);
            yield return null;
        }
    }

    /// <summary>The percentage shown for <paramref name="progress"/>: ten points ahead of the bar, never past 100 %.</summary>
    public static string ProgressText(float progress, IFormatProvider culture) =>
        string.Format(culture, "{00:P1}", Math.Min(progress + 0.1, 1.0));

    IEnumerator close_alert()
    {
        yield return new WaitSeconds(1f);
        if (issue.IsAlive())
            issue.Object.SetActive(false);
    }

    void ShowAlert(string message)
    {
        if (issue.IsAlive())
        {
            issue.Object.SetActive(true);
            issue.Text = message;
        }
        DownloadButton?.SetActive(true);
        Loading?.SetActive(false);
    }

    /// <summary>Releases the requests still running: the component is going with its scene.</summary>
    void Release()
    {
        foreach (var request in _requests)
            request.Dispose();
        _requests.Clear();
    }

    /// <summary>The downloadable mode that <see cref="SceneName"/> names, else null.</summary>
    GameMode? Served => Modes.Named(SceneName) is { Downloadable: true } mode ? mode : null;

    // The flag of mode n is assetsloaded(n − 1).
    internal static bool Loaded(GameMode mode) => mode.Number switch
    {
        2 => assetsloaded1,
        3 => assetsloaded2,
        4 => assetsloaded3,
        5 => assetsloaded4,
        _ => assetsloaded5,
    };

    static void SetLoaded(GameMode mode)
    {
        switch (mode.Number)
        {
            case 2: assetsloaded1 = true; break;
            case 3: assetsloaded2 = true; break;
            case 4: assetsloaded3 = true; break;
            case 5: assetsloaded4 = true; break;
            default: assetsloaded5 = true; break;
        }
    }

    /// <summary>Puts the class-wide fields back to their values at process start.</summary>
    internal static void ResetClassWideState()
    {
        assetsloaded1 = false;
        assetsloaded2 = false;
        assetsloaded3 = false;
        assetsloaded4 = false;
        assetsloaded5 = false;
    }
}
