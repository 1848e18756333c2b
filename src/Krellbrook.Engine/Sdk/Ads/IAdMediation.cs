namespace Krellbrook.Engine.Sdk.Ads;

/// <summary>
/// The ad-mediation SDK as the host offers it: an engine system that builds managers. Game code finds
/// it with <c>host.GetSystem&lt;IAdMediation&gt;()</c>.
/// </summary>
public interface IAdMediation : IEngineSystem
{
    /// <summary>Builds a manager with the SDK's own default settings; it starts loading adverts at once.</summary>
    IAdManager CreateManager();
}
