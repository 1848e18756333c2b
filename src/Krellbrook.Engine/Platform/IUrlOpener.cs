namespace Krellbrook.Engine.Platform;

/// <summary>Opens web addresses in the system's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/> if <see cref="UrlPolicy.IsAllowed"/> accepts it.</summary>
    /// <returns>
    /// True when the address was handed to the system; false when it was refused or the system opener
    /// could not be started, and an error line says which. Never throws.
    /// </returns>
    bool Open(string? url);
}
