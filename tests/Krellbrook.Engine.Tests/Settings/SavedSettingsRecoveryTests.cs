/*
 * Puts the settings files into the states that a killed write, damage or a failing disk can leave,
 * then checks what SavedSettings loads, moves and reports. OldEntries and NewEntries are two
 * distinct generations of content, and AssertOld, AssertNew and AssertEmpty tell which one a store
 * loaded. Files are placed through SettingsFile or as raw bytes before Open, because recovery
 * happens while a store opens. The main file is preferred, the backup comes second, and a
 * temporary file is not used as a source. Many tests then save and reopen, to show the store works
 * normally after recovery.
 */
using System.Text;
using Krellbrook.Engine.Settings;
using Krellbrook.Testing.Platform;

namespace Krellbrook.Engine.Tests.Settings;

/// <summary>Killed writes, damaged files and failing disks: the store loses at most the unsaved change and never throws.</summary>
public sealed class SavedSettingsRecoveryTests : IDisposable
{
    /// <summary>
    /// Differs from NewEntries in each value and lacks "fresh", so a mixture of the two generations
    /// fails either assertion. It must stay above UnusableFiles, whose initializer uses it: static
    /// fields are initialized in the order they are written.
    /// </summary>
    static readonly KeyValuePair<string, SettingValue>[] OldEntries =
    [
        new("cash", SettingValue.FromInt(100)),
        new("name", SettingValue.FromString("old")),
    ];

    static readonly KeyValuePair<string, SettingValue>[] NewEntries =
    [
        new("cash", SettingValue.FromInt(250)),
        new("fresh", SettingValue.FromFloat(1.5f)),
        new("name", SettingValue.FromString("new")),
    ];

    readonly SettingsFolder _folder = new();
    readonly MemoryLog _log = new();

    public void Dispose() => _folder.Dispose();

    SavedSettings Open() => new(_folder.SettingsPath, _log);

    /// <summary>
    /// Runs lazily, reading the log when it is enumerated, so callers that look at the result more
    /// than once copy it with ToArray.
    /// </summary>
    IEnumerable<LogLine> Errors()
    {
        foreach (var line in _log.Lines)
            if (line.IsError)
                yield return line;
    }

    static void AssertOld(SavedSettings settings)
    {
        Assert.Equal(100, settings.GetInt("cash"));
        Assert.Equal("old", settings.GetString("name"));
        // "fresh" exists only in the new entries, so its absence rules out a partly new load.
        Assert.False(settings.HasKey("fresh"));
    }

    static void AssertNew(SavedSettings settings)
    {
        Assert.Equal(250, settings.GetInt("cash"));
        Assert.Equal("new", settings.GetString("name"));
        Assert.Equal(1.5f, settings.GetFloat("fresh"));
    }

    static void AssertEmpty(SavedSettings settings)
    {
        Assert.False(settings.HasKey("cash"));
        Assert.False(settings.HasKey("name"));
        Assert.False(settings.HasKey("fresh"));
    }

    [Theory]
    [InlineData(nameof(WriteStep.TempCreated), true)]
    [InlineData(nameof(WriteStep.TempHalfWritten), true)]
    [InlineData(nameof(WriteStep.TempWritten), true)]
    [InlineData(nameof(WriteStep.Replaced), true)]
    [InlineData(nameof(WriteStep.TempCreated), false)]
    [InlineData(nameof(WriteStep.TempHalfWritten), false)]
    [InlineData(nameof(WriteStep.TempWritten), false)]
    [InlineData(nameof(WriteStep.Replaced), false)]
    public void Writer_killed_at_any_step_leaves_the_old_or_the_new_settings(string killedAfter, bool hadOldFile)
    {
        var step = Enum.Parse<WriteStep>(killedAfter);
        // Without an old file, a write killed before the replacement leaves nothing to load, and
        // the store must then start empty.
        if (hadOldFile)
            SettingsFile.Write(_folder.SettingsPath, OldEntries);

        // Stops the write straight after the given step and leaves the files as they are at that
        // point, which stands for the process being killed there.
        SettingsFile.Write(_folder.SettingsPath, NewEntries, stopAfter: step);

        using (var restarted = Open())
        {
            // The replacement is the dividing line: before it the new content is only in the
            // temporary file, which is not loaded even when it is complete.
            if (step == WriteStep.Replaced)
                AssertNew(restarted);
            else if (hadOldFile)
                AssertOld(restarted);
            else
                AssertEmpty(restarted);

            // The next save goes through over whatever the killed one left behind.
            restarted.SetInt("cash", 300);
        }
        // Opened after the block above has disposed its store, so this reads the finished save.
        using var again = Open();
        Assert.Equal(300, again.GetInt("cash"));
        Assert.Empty(Errors());
    }

    // What a write leaves at each instant, including inside the swap itself (the backup link is made
    // before the rename), and what a platform whose swap isn't one rename could leave.
    [Theory]
    [InlineData("old", null, "torn", "old")]
    [InlineData("old", null, "new", "old")]
    [InlineData("old", "old", "new", "old")]
    [InlineData("new", "old", null, "new")]
    [InlineData(null, "old", null, "old")]
    [InlineData(null, "old", "torn", "old")]
    [InlineData(null, "old", "new", "old")]
    [InlineData(null, null, "new", null)]
    public void Any_state_a_write_can_leave_loads_the_old_or_the_new_settings(string? main, string? backup, string? temp, string? expected)
    {
        // The three files are set up independently, which allows states that no single stop point
        // gives. In the last row a complete temporary file is the only one present, and the store
        // still starts empty, with no error.
        Place(_folder.SettingsPath, main);
        Place(_folder.BackupPath, backup);
        Place(_folder.TempPath, temp);

        using var settings = Open();

        switch (expected)
        {
            case "old":
                AssertOld(settings);
                break;
            case "new":
                AssertNew(settings);
                break;
            default:
                AssertEmpty(settings);
                break;
        }
        Assert.Empty(Errors());
    }

    /// <summary>
    /// Null means no file. "torn" is the first half of the new content's bytes, which cuts the JSON
    /// off before it closes.
    /// </summary>
    static void Place(string path, string? content)
    {
        if (content is null)
            return;
        var bytes = SettingsFile.Serialize(content == "old" ? OldEntries : NewEntries);
        File.WriteAllBytes(path, content == "torn" ? bytes[..(bytes.Length / 2)] : bytes);
    }

    /// <summary>
    /// Each row has a label, the file's bytes and a piece of text the error must contain. Labels
    /// must be unique, since the test finds its row by label and takes the first match. Rows range
    /// from broken bytes and broken JSON to valid JSON that breaks a rule of the format, such as an
    /// int of 3000000000, which is above int.MaxValue.
    /// </summary>
    static readonly (string Label, byte[] Content, string Reason)[] UnusableFiles =
    [
        ("empty", [], "not valid JSON"),
        ("torn", SettingsFile.Serialize(OldEntries)[..40], "not valid JSON"),
        ("not json", Utf8("cash=100"), "not valid JSON"),
        ("trailing junk", Utf8("""{"format":1,"values":{}} x"""), "not valid JSON"),
        ("not utf-8", [0x7B, 0xFF, 0xFE, 0x7D], "not UTF-8"),
        ("array", Utf8("[]"), "not a JSON object"),
        ("no format", Utf8("""{"values":{}}"""), "no \"format\""),
        ("format as text", Utf8("""{"format":"1","values":{}}"""), "not a version number"),
        ("future format", Utf8("""{"format":2,"values":{"cash":{"int":5}}}"""), "format 2"),
        ("no values", Utf8("""{"format":1}"""), "no \"values\""),
        ("values as array", Utf8("""{"format":1,"values":[]}"""), "no \"values\""),
        ("fractional int", Entry("""{"int":1.5}"""), "1.5"),
        ("int too big", Entry("""{"int":3000000000}"""), "3000000000"),
        ("int as text", Entry("""{"int":"100"}"""), "\"cash\""),
        ("float too big", Entry("""{"float":1e39}"""), "1e39"),
        ("float word", Entry("""{"float":"fast"}"""), "\"fast\""),
        ("string as number", Entry("""{"string":5}"""), "\"cash\""),
        ("unknown type", Entry("""{"bool":true}"""), "\"bool\""),
        ("no type", Entry("{}"), "\"cash\""),
        ("two types", Entry("""{"int":1,"float":2}"""), "\"cash\""),
        ("bare value", Entry("100"), "not an object"),
        ("empty key", Utf8("""{"format":1,"values":{"":{"int":1}}}"""), "empty key"),
        ("duplicate key", Utf8("""{"format":1,"values":{"cash":{"int":1},"cash":{"int":2}}}"""), "twice"),
        ("lone surrogate", Entry("""{"string":"\ud800"}"""), "not valid Unicode"),
    ];

    static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Wraps a fragment as the value of "cash" in an otherwise valid file: "100" becomes
    /// {"format":1,"values":{"cash":100}}, so that the fragment alone is at fault.
    /// </summary>
    static byte[] Entry(string typedValue) => Utf8("""{"format":1,"values":{"cash":""" + typedValue + "}}");

    /// <summary>
    /// Runs each file with and without a backup. Passing only the label keeps raw bytes out of the
    /// test names.
    /// </summary>
    public static TheoryData<string, bool> UnusableCases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var file in UnusableFiles)
        {
            data.Add(file.Label, true);
            data.Add(file.Label, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(UnusableCases))]
    public void Unusable_file_is_set_aside_reported_once_and_the_backup_used(string label, bool withBackup)
    {
        var (_, content, reason) = Array.Find(UnusableFiles, file => file.Label == label);
        if (withBackup)
            SettingsFile.Write(_folder.BackupPath, OldEntries);
        File.WriteAllBytes(_folder.SettingsPath, content);

        using (var settings = Open())
        {
            if (withBackup)
                AssertOld(settings);
            else
                AssertEmpty(settings);

            // Exactly one line covers the whole recovery: which file, why it was refused, where it
            // went, and whether the backup or an empty store took its place.
            var error = Assert.Single(_log.Lines);
            Assert.True(error.IsError);
            Assert.Contains(_folder.SettingsPath, error.Text);
            Assert.Contains(reason, error.Text);
            Assert.Contains(_folder.CorruptPath, error.Text);
            Assert.Contains(withBackup ? "backup" : "empty", error.Text);
            // The file is moved and not copied, and its bytes are kept unchanged for someone to
            // inspect.
            Assert.False(File.Exists(_folder.SettingsPath));
            Assert.Equal(content, File.ReadAllBytes(_folder.CorruptPath));

            // One change is enough to write a full main file again, including entries that came
            // from the backup, as the restart below checks.
            settings.SetInt("after", 1);
        }

        // Carries on as normal: the next start loads what was saved, with nothing more to report.
        _log.Clear();
        using var restarted = Open();
        Assert.Equal(1, restarted.GetInt("after"));
        if (withBackup)
            AssertOld(restarted);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Earlier_set_aside_files_are_never_overwritten()
    {
        string[] contents = ["first", "second", "third"];
        foreach (var content in contents)
        {
            File.WriteAllText(_folder.SettingsPath, content);
            // Opening alone sets the file aside. The store is disposed at the end of each pass,
            // and having no changes it writes nothing, so the next pass starts without a main
            // file.
            using var settings = Open();
        }

        Assert.Equal("first", File.ReadAllText(_folder.CorruptPath));
        Assert.Equal("second", File.ReadAllText(_folder.CorruptPath + ".1"));
        // Names are taken in order: the plain path first, then ".1", then ".2", so each new file
        // gets the next free name.
        Assert.Equal("third", File.ReadAllText(_folder.CorruptPath + ".2"));
        var errors = Errors().ToArray();
        Assert.Equal(3, errors.Length);
        Assert.Contains(_folder.CorruptPath + ".2", errors[2].Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unusable_backup_is_set_aside_too(bool mainAlsoUnusable)
    {
        // In the other case there is no main file at all. Both ways the store moves on to the
        // backup, but only a damaged main file adds an error of its own.
        if (mainAlsoUnusable)
            File.WriteAllText(_folder.SettingsPath, "{");
        File.WriteAllText(_folder.BackupPath, "[1,");

        using var settings = Open();

        AssertEmpty(settings);
        var errors = Errors().ToArray();
        Assert.Equal(mainAlsoUnusable ? 2 : 1, errors.Length);
        // The main file is tried first, so the backup's error is the last one.
        Assert.Contains(_folder.BackupPath + ".corrupt", errors[^1].Text);
        Assert.Equal("[1,", File.ReadAllText(_folder.BackupPath + ".corrupt"));
        Assert.False(File.Exists(_folder.BackupPath));
        Assert.Equal(mainAlsoUnusable, File.Exists(_folder.CorruptPath));
    }

    [Fact]
    public void Main_file_that_cannot_be_read_is_reported_and_left_in_place()
    {
        // A folder where the file should be: opening it fails as an unreadable file would.
        Directory.CreateDirectory(_folder.SettingsPath);
        SettingsFile.Write(_folder.BackupPath, OldEntries);

        using var settings = Open();

        // An unreadable main file still leads to the backup, but it is not moved aside, because
        // failing to open it doesn't show that its content is damaged.
        AssertOld(settings);
        var error = Assert.Single(_log.Lines);
        Assert.True(error.IsError);
        Assert.Contains(_folder.SettingsPath, error.Text);
        Assert.True(Directory.Exists(_folder.SettingsPath));
        Assert.False(File.Exists(_folder.CorruptPath));
    }

    [Fact]
    public void Failed_saves_are_reported_once_and_kept_until_one_succeeds()
    {
        // A file where the settings folder should be makes every save fail.
        var blocker = Path.Combine(_folder.Root, "blocker");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, SavedSettings.FileName);
        // An infinite window means no attempt starts by itself, so the three below can be counted
        // exactly.
        using var settings = new SavedSettings(path, _log, Timeout.InfiniteTimeSpan);

        settings.SetInt("cash", 1);
        settings.Flush();
        settings.SetInt("cash", 2);
        settings.CloseCoalescingWindow();
        // The first attempt was the Flush above. This one is made by the writer thread after the
        // window closes, so it has to be waited for before the third.
        Assert.True(settings.WaitForWriteAttempts(2, TimeSpan.FromSeconds(30)));
        settings.Flush();

        Assert.Equal(3, settings.WriteAttempts);
        Assert.Equal(0, settings.DiskWrites);
        // Three failures give one line, so a disk that keeps failing doesn't fill the log.
        var error = Assert.Single(_log.Lines);
        Assert.True(error.IsError);
        Assert.Contains(path, error.Text);

        File.Delete(blocker);
        // Nothing was set since the last failure, so this writes only because failed changes stay
        // pending. The value saved is 2, the latest one.
        settings.Flush();
        Assert.Equal(1, settings.DiskWrites);
        using var restarted = new SavedSettings(path, _log);
        Assert.Equal(2, restarted.GetInt("cash"));
        // Still the one line from the first failure: neither the successful save nor the reopening
        // adds another.
        Assert.Single(_log.Lines);
    }
}
