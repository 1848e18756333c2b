using Krellbrook.Content.Tests.Support;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Krellbrook.Engine;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Content;
using Krellbrook.Game.Menu;
using Krellbrook.Testing;

namespace Krellbrook.Content.Tests.Robustness;

/// <summary>
/// Damaged copies of the built content, loaded the way the game loads content that arrives later (a
/// downloaded mode): while a scene stands, the files are added and their mode's scene is asked for. Each
/// damaged file either is refused by the reader with an error that names it, or its scene is refused with
/// a logged error and the standing scene stays, or it loads and runs; nothing throws out of a frame and no
/// case takes more than a few seconds.
/// </summary>
[Collection(ContentCollection.Name)]
public sealed class DamagedContentTests
{
    const int CasesPerFile = 24;
    static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(5);

    const string StandingScene = "standing";
    const string StandingFile = """{ "format": 1, "objects": [{ "name": "Standing", "tag": "finish" }] }""";

    static readonly KeyValuePair<string, string>[] Built =
        [.. Directory.GetFiles(HeadlessHost.ContentFolder, "*.json").Order(StringComparer.Ordinal).Select(p => new KeyValuePair<string, string>(Path.GetFileName(p), File.ReadAllText(p)))];

    public static TheoryData<string> Files => new(Built.Select(f => f.Key));

    [Theory]
    [MemberData(nameof(Files))]
    public async Task A_damaged_file_is_refused_by_name_or_loads_and_never_throws_out_of_a_frame(string file)
    {
        var failures = new List<string>();
        for (var i = 0; i < CasesPerFile; i++)
        {
            var seed = unchecked(StableHash(file) * 1_000 + i) & int.MaxValue;
            var original = Built.Single(f => f.Key == file).Value;
            var damaged = ContentDamage.Apply(original, seed);
            var run = Task.Run(() => Load(file, damaged, seed));
            string? problem;
            try
            {
                problem = await run.WaitAsync(CaseLimit);
            }
            catch (TimeoutException)
            {
                // The case still runs on its thread with the game's class-wide state; stop here.
                failures.Add($"seed {seed}, {damaged.Description}: took longer than {CaseLimit.TotalSeconds} s");
                break;
            }
            if (problem is not null)
                failures.Add($"seed {seed}, {damaged.Description}: {problem}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Runs one case; null when the game dealt with it as it should, else what went wrong.</summary>
    static string? Load(string file, ContentDamage.Damaged damaged, int seed)
    {
        var text = damaged.Text;
        var random = new Random(seed);
        using var t = HeadlessHost.Builder().WithContent(load: false).Build();
        ContentLibrary.AddFiles(t.Host, [new(StandingScene + ContentLibrary.SceneSuffix, StandingFile)]);
        t.Enter(StandingScene);
        var standing = t.Host.FindWithTag("finish");

        var files = Built.Select(f => f.Key == file ? new KeyValuePair<string, string>(file, text) : f).ToList();
        try
        {
            ContentLibrary.AddFiles(t.Host, files);
        }
        catch (SceneFormatException e)
        {
            // The reader's own error: the file, then where in it.
            return e.Message.StartsWith(file + ": ", StringComparison.Ordinal) ? null : $"refused without naming the file first: {e.Message}";
        }
        catch (Exception e)
        {
            return $"adding the files threw {e}";
        }

        // A level asks for its ground when it is built; ask for every ground of the file, as playing every level would.
        try
        {
            foreach (var ground in Grounds(text))
                _ = t.Host.Assets.Get<HeightField>(ground);
        }
        catch (Exception e)
        {
            return $"making the ground threw {e}";
        }

        var mode = file.StartsWith("mode", StringComparison.Ordinal) ? file[..5] : $"mode{random.Next(1, 7)}";
        GameManager.modename = mode;
        // Damage inside a level's template is met when that level is played.
        var level = LevelIn.Match(damaged.Path);
        GameManager.Level_Number = level.Success ? int.Parse(level.Groups[1].Value, CultureInfo.InvariantCulture) : random.Next(1, 26);
        t.Settings.SetInt("car", random.Next(0, 9));
        try
        {
            if (!t.Host.LoadScene(mode))
                return $"the scene {mode} is missing from the catalog";
            t.Frames(3);
        }
        catch (Exception e)
        {
            return $"a frame threw {e}";
        }
        if (t.Host.ActiveSceneName == mode)
            return null;
        if (t.Host.ActiveSceneName != StandingScene || !standing.IsAlive())
            return $"the scene {t.Host.ActiveSceneName} is active, neither {mode} nor the standing one";
        return t.Errors().Any(e => e.Contains(mode, StringComparison.Ordinal))
            ? null
            : $"{mode} was not loaded and nothing says why: {string.Join(" | ", t.Errors())}";
    }

    static readonly Regex LevelIn = new(@"/level-(\d\d)\b", RegexOptions.CultureInvariant);

    static List<string> Grounds(string text)
    {
        var root = SceneReader.Parse(text, "grounds");
        return root.TryGetProperty("grounds", out var grounds) && grounds.ValueKind == JsonValueKind.Object
            ? [.. grounds.EnumerateObject().Select(g => g.Name)]
            : [];
    }

    static int StableHash(string text)
    {
        var hash = 17;
        foreach (var c in text)
            hash = unchecked(hash * 31 + c);
        return hash;
    }
}
