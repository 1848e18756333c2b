/*
 * Covers the way SavedSettings gets values to disk: through Flush, through Dispose, and through a
 * background writer that gathers changes during a coalescing window. Most tests write with one
 * store, then open a second on the same path and compare what it loads. Stores from Open save on
 * their own, while those from OpenManual hold changes until the test calls CloseCoalescingWindow,
 * Flush or Dispose, which makes writes countable. WriteAttempts counts tries and DiskWrites counts
 * successes. An empty log at the end shows that loading and saving reported nothing.
 */
using System.Text;
using System.Text.Json;
using Krellbrook.Engine.Settings;
using Krellbrook.Testing;
using Krellbrook.Testing.Platform;

namespace Krellbrook.Engine.Tests.Settings;

/// <summary>Values reach the disk without being asked, in few writes, and come back exactly after a restart.</summary>
public sealed class SavedSettingsPersistenceTests : IDisposable
{
    static readonly TimeSpan WriterTimeout = TimeSpan.FromSeconds(30);

    readonly SettingsFolder _folder = new();
    readonly MemoryLog _log = new();

    public void Dispose() => _folder.Dispose();

    SavedSettings Open() => new(_folder.SettingsPath, _log);

    /// <summary>
    /// Boxed values, so the runtime type of each row decides which setter and getter is used. The
    /// floats include subnormals such as 1e-40f and values JSON has no number for, and the strings
    /// need escaping or take several UTF-8 bytes per character.
    /// </summary>
    public static TheoryData<object> EdgeValues => new()
    {
        0, 1, -1, int.MinValue, int.MaxValue,
        0f, -0f, 0.1f, 1400f, 1f / 3f, float.Epsilon, 1e-40f, float.MaxValue, float.MinValue,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        "", " ", "High", "two\nlines\r\nand a third", "tab\t\"quoted\" back\\slash /",
        "Grüße, 日本語, 🚗", "\0 nul and \u001f control", "{\"int\":1}", "</script>&<>'",
    };

    [Theory]
    [MemberData(nameof(EdgeValues))]
    public void Values_survive_a_restart_without_flush(object value)
    {
        // Leaving this block disposes the store, and with no Flush called that is what must
        // guarantee the save.
        using (var settings = Open())
            Typed.Write(settings, "value", value);

        using var reopened = Open();
        Typed.AssertSame(value, Typed.Read(reopened, Typed.TypeOf(value), "value"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Every_key_survives_a_restart_with_its_own_value()
    {
        // Some keys differ only in case or padding, and others repeat names the file format uses
        // itself, such as "format" and "int", which must not be mistaken for structure.
        string[] keys =
        [
            "cash", "Cash", "with space", " padded ", "dotted.key/and\\slash", "quote\"key", "ключ", "🚗",
            "line\nbreak", "format", "values", "int", "float", "string",
        ];
        using (var settings = Open())
        {
            // Values start at 1 because 0 is also what an absent key reads as, and a lost key
            // would then go unnoticed.
            for (var i = 0; i < keys.Length; i++)
                settings.SetInt(keys[i], i + 1);
        }

        using var reopened = Open();
        for (var i = 0; i < keys.Length; i++)
            Assert.Equal(i + 1, reopened.GetInt(keys[i]));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Flush_saves_at_once_and_later_changes_are_saved_too()
    {
        using (var settings = Open())
        {
            settings.SetInt("cash", 100);
            settings.SetString("name", "first");
            settings.Flush();

            // Opened while the first store is still alive, so Flush must have finished the file
            // and let go of it by the time it returns.
            using (var meanwhile = Open())
            {
                Assert.Equal(100, meanwhile.GetInt("cash"));
                Assert.Equal("first", meanwhile.GetString("name"));
            }

            // These three changes come after the flush and are saved by the Dispose at the end of
            // the block. They cover an update, a removal and a new key.
            settings.SetInt("cash", 250);
            settings.DeleteKey("name");
            settings.SetFloat("power", 1400f);
        }

        using var reopened = Open();
        Assert.Equal(250, reopened.GetInt("cash"));
        Assert.False(reopened.HasKey("name"));
        Assert.Equal(1400f, reopened.GetFloat("power"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Background_writer_saves_without_flush_or_dispose()
    {
        using var settings = Open();
        settings.SetInt("cash", 100);

        // The store is still open and was never flushed, so this attempt can only come from the
        // background writer.
        Assert.True(settings.WaitForWriteAttempts(1, WriterTimeout));

        using var meanwhile = Open();
        Assert.Equal(100, meanwhile.GetInt("cash"));
        // The attempt counted above could have failed; this shows that it succeeded.
        Assert.Equal(1, settings.DiskWrites);
    }

    [Fact]
    public void Many_changes_between_saves_make_one_write()
    {
        // With the window held open by hand, the 20,000 calls below can't be split over several
        // writes by timing.
        using var settings = _folder.OpenManual(_log);
        for (var frame = 0; frame < 10_000; frame++)
        {
            settings.SetInt("frame", frame);
            settings.SetFloat("speed", frame * 0.5f);
        }

        // Nothing reaches the disk on the calling thread.
        Assert.Equal(0, settings.WriteAttempts);
        Assert.False(File.Exists(_folder.SettingsPath));

        // Lets the writer go ahead. It works on its own thread, so the test has to wait for the
        // attempt before it looks at the file.
        settings.CloseCoalescingWindow();
        Assert.True(settings.WaitForWriteAttempts(1, WriterTimeout));
        Assert.Equal(1, settings.DiskWrites);
        using (var meanwhile = Open())
        {
            // The one write must hold the last frame: 9,999, and 9,999 * 0.5 = 4,999.5, which a
            // float holds exactly.
            Assert.Equal(9_999, meanwhile.GetInt("frame"));
            Assert.Equal(4_999.5f, meanwhile.GetFloat("speed"));
        }

        // Setting what a key already holds, as the game does every frame, is no change.
        for (var frame = 0; frame < 1_000; frame++)
            settings.SetInt("frame", 9_999);
        // With nothing changed there is nothing to save, so even an explicit Flush makes no
        // attempt.
        settings.Flush();
        Assert.Equal(1, settings.WriteAttempts);

        settings.SetInt("frame", 10_000);
        settings.Flush();
        // The first Flush saved the change to 10,000, and this second one finds nothing new, so
        // the total stops at 2.
        settings.Flush();
        Assert.Equal(2, settings.DiskWrites);
    }

    [Fact]
    public void Reads_and_changes_every_frame_allocate_nothing()
    {
        using var settings = _folder.OpenManual(_log);
        const string quality = "High";
        // The first change wakes the writer and adds the keys; frames after that only update them.
        settings.SetInt("frame", -1);
        settings.SetFloat("speed", -1f);
        settings.SetString("quality", quality);

        var frame = 0;
        // Each pass stores a new int and a new float, so real changes are measured and not just
        // repeats. The quality string is the same each time, and "absent" covers a lookup that
        // misses.
        var allocated = Allocations.Of(() =>
        {
            frame++;
            settings.SetInt("frame", frame);
            settings.SetFloat("speed", frame * 0.25f);
            settings.SetString("quality", quality);
            _ = settings.GetInt("frame") + settings.GetFloat("speed") + settings.GetString("quality").Length;
            _ = settings.HasKey("absent");
        }, 1_000);

        Assert.Equal(0, allocated);
        // No save was attempted, so the measured passes were memory work alone.
        Assert.Equal(0, settings.WriteAttempts);
    }

    /// <summary>
    /// The comparison has to be on bits. NaN == NaN is false, so comparing with == would save an
    /// unchanged NaN again and again, and 0f == -0f is true, so it would lose the change of sign.
    /// </summary>
    [Fact]
    public void Same_float_bits_are_no_change_but_negative_zero_is()
    {
        using var settings = _folder.OpenManual(_log);
        settings.SetFloat("nan", float.NaN);
        settings.SetFloat("zero", 0f);
        settings.Flush();

        settings.SetFloat("nan", float.NaN);
        settings.SetFloat("zero", 0f);
        settings.Flush();
        Assert.Equal(1, settings.DiskWrites);

        settings.SetFloat("zero", -0f);
        settings.Flush();
        Assert.Equal(2, settings.DiskWrites);
    }

    [Fact]
    public void Opening_writes_nothing_and_the_first_save_creates_the_folders()
    {
        // Neither "deep" nor "er" exists yet, so the first save has to create two levels.
        var path = Path.Combine(_folder.Root, "deep", "er", SavedSettings.FileName);
        using (new SavedSettings(path, _log))
        {
        }
        // Opening and disposing a store without a change must leave no trace, not even a folder.
        Assert.False(Directory.Exists(Path.GetDirectoryName(path)));

        using (var settings = new SavedSettings(path, _log))
            settings.SetString("quality", "High");

        using var reopened = new SavedSettings(path, _log);
        Assert.Equal("High", reopened.GetString("quality"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Previous_file_is_kept_as_the_backup()
    {
        using (var settings = Open())
        {
            settings.SetInt("cash", 1);
            settings.Flush();
            settings.SetInt("cash", 2);
            settings.Flush();
        }

        // The backup is in the same format, so a store can open it directly. The first flush wrote
        // 1, and the second moved that file aside when it wrote 2.
        using var backup = new SavedSettings(_folder.BackupPath, _log);
        Assert.Equal(1, backup.GetInt("cash"));
        Assert.False(File.Exists(_folder.TempPath));
    }

    [Fact]
    public void File_is_versioned_json_with_one_typed_value_per_key()
    {
        using (var settings = Open())
        {
            settings.SetInt("cash", 100);
            settings.SetFloat("power", 1400f);
            settings.SetString("quality", "High");
            settings.SetFloat("limit", float.PositiveInfinity);
        }

        using var document = JsonDocument.Parse(File.ReadAllBytes(_folder.SettingsPath));
        var root = document.RootElement;
        Assert.Equal(1, root.GetProperty("format").GetInt32());
        var values = root.GetProperty("values");
        Assert.Equal(100, values.GetProperty("cash").GetProperty("int").GetInt32());
        Assert.Equal(1400f, values.GetProperty("power").GetProperty("float").GetSingle());
        Assert.Equal("High", values.GetProperty("quality").GetProperty("string").GetString());
        // JSON has no number for infinity, so it is stored as text inside the "float" member.
        Assert.Equal("Infinity", values.GetProperty("limit").GetProperty("float").GetString());
        Assert.Equal(4, values.EnumerateObject().Count());
    }

    /// <summary>
    /// Covers what a person or another tool may produce: a byte order mark, extra white space,
    /// "values" ahead of "format", an unknown member, an exponent, a negative zero and escaped
    /// characters.
    /// </summary>
    public static TheoryData<string, string, object> HandWrittenFiles => new()
    {
        { """{"format":1,"values":{"cash":{"int":100},"power":{"float":1400},"quality":{"string":"High"}}}""", "cash", 100 },
        { """{"format":1,"values":{"cash":{"int":100},"power":{"float":1400},"quality":{"string":"High"}}}""", "power", 1400f },
        { """{"format":1,"values":{"cash":{"int":100},"power":{"float":1400},"quality":{"string":"High"}}}""", "quality", "High" },
        { "\uFEFF{\"format\":1,\"values\":{\"cash\":{\"int\":7}}}", "cash", 7 },
        { "{\n  \"values\" : { \"cash\" : { \"int\" : -3 } },\n  \"format\" : 1\n}\n", "cash", -3 },
        { """{"format":1,"note":"ignored","values":{"cash":{"int":1}}}""", "cash", 1 },
        { """{"format":1,"values":{"grip":{"float":1e3}}}""", "grip", 1000f },
        { """{"format":1,"values":{"grip":{"float":-0}}}""", "grip", -0f },
        { """{"format":1,"values":{"grip":{"float":"-Infinity"}}}""", "grip", float.NegativeInfinity },
        { """{"format":1,"values":{"name":{"string":"caf\u00e9 \ud83d\ude97"}}}""", "name", "café 🚗" },
    };

    [Theory]
    [MemberData(nameof(HandWrittenFiles))]
    public void Hand_written_file_loads(string json, string key, object expected)
    {
        File.WriteAllText(_folder.SettingsPath, json, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));

        using var settings = Open();

        Typed.AssertSame(expected, Typed.Read(settings, Typed.TypeOf(expected), key));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Changes_racing_the_writer_thread_are_all_saved()
    {
        string[] names = ["a", "b", "c", "d", "e", "f", "g", "h"];
        using (var settings = _folder.OpenManual(_log))
        {
            for (var i = 0; i < 20_000; i++)
            {
                settings.SetInt("count", i);
                settings.SetString("name", names[i % names.Length]);
                settings.SetInt("key " + (i % 97), i);
                if (i % 3 == 0)
                    settings.DeleteKey("blinking");
                else
                    settings.SetFloat("blinking", i);
                // Releases the writer 400 times during the loop, so its saves overlap with
                // changes. The last release is at i = 19,950, and what changes after it is left to
                // Dispose.
                if (i % 50 == 0)
                    settings.CloseCoalescingWindow();
            }
        }

        using var reopened = Open();
        Assert.Equal(19_999, reopened.GetInt("count"));
        // 19,999 % 8 = 7, so the last name is "h".
        Assert.Equal(names[19_999 % names.Length], reopened.GetString("name"));
        // The last i that wrote key k is the largest one up to 19,999 with i % 97 == k. For k = 0,
        // 19,999 % 97 = 17, which gives 19,982; for k = 18 the remainder is 96, which gives
        // 19,903.
        for (var k = 0; k < 97; k++)
            Assert.Equal(19_999 - ((19_999 - k) % 97), reopened.GetInt("key " + k));
        // 19,999 % 3 = 1, so the last pass set this key and did not delete it.
        Assert.Equal(19_999f, reopened.GetFloat("blinking"));
        Assert.Empty(_log.Lines);
    }
}
