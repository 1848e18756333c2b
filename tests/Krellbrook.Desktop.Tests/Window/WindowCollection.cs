namespace Krellbrook.Desktop.Tests.Window;

/// <summary>Window tests share one display and run one at a time: each run keeps every core busy drawing.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowSession>
{
    public const string Name = "Window";
}
