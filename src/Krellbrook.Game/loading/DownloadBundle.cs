using Krellbrook.Engine;

namespace Krellbrook.Game.Loading;

/// <summary>The on-demand download of one game mode's scene bundle.</summary>
/// <remarks>The download's behaviour is still to come; for now the class holds the loaded flags of modes 2 to 6.</remarks>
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
