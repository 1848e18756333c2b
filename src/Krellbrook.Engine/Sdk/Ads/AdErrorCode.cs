namespace Krellbrook.Engine.Sdk.Ads;

/// <summary>Why an advert could not be loaded or shown.</summary>
public enum AdErrorCode
{
    /// <summary>There was no advert to serve.</summary>
    NoFill,

    /// <summary>The device is offline.</summary>
    NetworkError,

    /// <summary>A show was asked for before an advert had loaded.</summary>
    NotReady,

    /// <summary>Another full-screen advert is on the screen.</summary>
    AlreadyShowing,
}
