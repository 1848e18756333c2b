namespace Krellbrook.Engine.Tests.Support;

/// <summary>An engine system that writes its frame hooks into a journal.</summary>
public sealed class JournalSystem(List<string> journal) : IEngineSystem
{
    public void BeginFrame(GameHost host) => journal.Add("system.begin");
    public void FixedStep(GameHost host) => journal.Add("system.fixed");
    public void LateFrame(GameHost host) => journal.Add("system.late");
    public void EndFrame(GameHost host) => journal.Add("system.end");
}
