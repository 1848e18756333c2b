using Krellbrook.Game.Content;

namespace Krellbrook.Bench;

/// <summary>The built content folder the benchmarks read, found above the program's own folder.</summary>
static class BuiltContent
{
    public static string Folder() =>
        ContentLibrary.FindFolder(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
}
