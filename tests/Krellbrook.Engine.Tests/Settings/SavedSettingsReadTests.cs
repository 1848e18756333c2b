/*
 * Pins down what SavedSettings answers from memory, using one store per test opened through
 * OpenManual so that timed saves don't interfere. Typed picks the getter or setter from a type
 * name or a boxed value, which lets one theory cover ints, floats and strings. Beyond plain reads,
 * the tests cover refused keys and text, deletion, and use after Dispose. Several end by flushing
 * and checking the write counters, to show that a call which should change nothing left nothing to
 * save.
 */
using Krellbrook.Engine.Settings;
using Krellbrook.Testing.Platform;

namespace Krellbrook.Engine.Tests.Settings;

/// <summary>What reads, writes and deletes answer in memory, before anything reaches the disk.</summary>
public sealed class SavedSettingsReadTests : IDisposable
{
    readonly SettingsFolder _folder = new();
    readonly MemoryLog _log = new();
    readonly SavedSettings _settings;

    public SavedSettingsReadTests() => _settings = _folder.OpenManual(_log);

    /// <summary>
    /// The store goes first, since disposing it may still write into the folder. One test has
    /// already disposed it by then, which a second Dispose must allow.
    /// </summary>
    public void Dispose()
    {
        _settings.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// A null fallback means reading without a default, which gives 0, 0f or "".
    /// </summary>
    [Theory]
    [InlineData("int", null, 0)]
    [InlineData("int", -7, -7)]
    [InlineData("float", null, 0f)]
    [InlineData("float", 2.5f, 2.5f)]
    [InlineData("string", null, "")]
    [InlineData("string", "none", "none")]
    public void Absent_key_reads_as_zero_or_the_given_default(string type, object? fallback, object expected)
    {
        Typed.AssertSame(expected, Typed.Read(_settings, type, "missing", fallback));
        // Reading with a default must not store that default under the key.
        Assert.False(_settings.HasKey("missing"));
    }

    /// <summary>
    /// Nothing is converted between types: 100 does not read as 100f, and the text "12" is not
    /// parsed to an int. A mismatch behaves just like an absent key.
    /// </summary>
    [Theory]
    [InlineData(100, "float", null, 0f)]
    [InlineData(100, "float", 1.5f, 1.5f)]
    [InlineData(100, "string", null, "")]
    [InlineData(100, "string", "d", "d")]
    [InlineData(2.5f, "int", null, 0)]
    [InlineData(2.5f, "int", 9, 9)]
    [InlineData(2.5f, "string", null, "")]
    [InlineData("High", "int", null, 0)]
    [InlineData("High", "float", 3f, 3f)]
    [InlineData("12", "int", null, 0)]
    [InlineData("1.5", "float", null, 0f)]
    public void Reading_another_type_gives_the_absent_value_or_default(object stored, string readAs, object? fallback, object expected)
    {
        Typed.Write(_settings, "key", stored);

        Typed.AssertSame(expected, Typed.Read(_settings, readAs, "key", fallback));
        // The mismatched read leaves the value alone.
        Assert.True(_settings.HasKey("key"));
        Typed.AssertSame(stored, Typed.Read(_settings, Typed.TypeOf(stored), "key"));
    }

    [Theory]
    [InlineData(1, "one")]
    [InlineData("one", 1.5f)]
    [InlineData(1.5f, 2)]
    public void Setting_another_type_replaces_the_value(object first, object second)
    {
        Typed.Write(_settings, "key", first);
        Typed.Write(_settings, "key", second);

        Typed.AssertSame(second, Typed.Read(_settings, Typed.TypeOf(second), "key"));
        // The old type must now read like a key that was never set. After 1 and then "one", GetInt
        // gives 0 and not the earlier 1, so a key holds one value of one type.
        Typed.AssertSame(Typed.Read(_settings, Typed.TypeOf(first), "never set"), Typed.Read(_settings, Typed.TypeOf(first), "key"));
    }

    [Fact]
    public void Keys_are_matched_exactly()
    {
        _settings.SetInt("cash", 100);

        Assert.False(_settings.HasKey("Cash"));
        Assert.False(_settings.HasKey("cash "));
        // The near miss reads as the int default, so "Cash" neither finds nor creates "cash".
        Assert.Equal(0, _settings.GetInt("Cash"));
        Assert.Equal(100, _settings.GetInt("cash"));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(5f)]
    [InlineData("five")]
    public void Deleted_key_is_gone_and_others_stay(object value)
    {
        Typed.Write(_settings, "doomed", value);
        _settings.SetInt("kept", 1);
        Assert.True(_settings.HasKey("doomed"));

        _settings.DeleteKey("doomed");

        Assert.False(_settings.HasKey("doomed"));
        var type = Typed.TypeOf(value);
        // Compares with a key that was never set, so the row needs no expected default for each
        // type.
        Typed.AssertSame(Typed.Read(_settings, type, "never set"), Typed.Read(_settings, type, "doomed"));
        Assert.Equal(1, _settings.GetInt("kept"));
    }

    [Fact]
    public void Deleting_an_absent_key_changes_nothing()
    {
        // Deleting nothing must not mark the store as changed, or the Flush below would write a
        // file.
        _settings.DeleteKey("missing");
        _settings.Flush();

        Assert.Equal(0, _settings.WriteAttempts);
        Assert.False(File.Exists(_folder.SettingsPath));
    }

    /// <summary>
    /// Pairs 11 calls with a null and an empty key, giving 22 cases. The rows carry names, which
    /// the test turns back into calls.
    /// </summary>
    public static TheoryData<string, string?> KeyedCalls()
    {
        string[] calls =
        [
            "GetInt", "GetInt default", "GetFloat", "GetFloat default", "GetString", "GetString default",
            "SetInt", "SetFloat", "SetString", "HasKey", "DeleteKey",
        ];
        var data = new TheoryData<string, string?>();
        foreach (var call in calls)
        {
            data.Add(call, null);
            data.Add(call, "");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(KeyedCalls))]
    public void Null_or_empty_keys_are_refused(string call, string? key)
    {
        // The calls are wrapped and not run here, so the exception is thrown inside the assertion.
        // A name with no arm throws while the switch is evaluated, outside the assertion, so a
        // misspelt row can't pass as a refused key.
        Action act = call switch
        {
            "GetInt" => () => _settings.GetInt(key!),
            "GetInt default" => () => _settings.GetInt(key!, 1),
            "GetFloat" => () => _settings.GetFloat(key!),
            "GetFloat default" => () => _settings.GetFloat(key!, 1f),
            "GetString" => () => _settings.GetString(key!),
            "GetString default" => () => _settings.GetString(key!, "d"),
            "SetInt" => () => _settings.SetInt(key!, 1),
            "SetFloat" => () => _settings.SetFloat(key!, 1f),
            "SetString" => () => _settings.SetString(key!, "v"),
            "HasKey" => () => _settings.HasKey(key!),
            "DeleteKey" => () => _settings.DeleteKey(key!),
            _ => throw new ArgumentException(call, nameof(call)),
        };

        Assert.ThrowsAny<ArgumentException>(act);
        // A refused call must leave no pending change, so this Flush has nothing to write.
        _settings.Flush();
        Assert.Equal(0, _settings.WriteAttempts);
    }

    // Kept out of test names: half a surrogate pair doesn't survive the trip to the test runner either.
    public static TheoryData<string, string> UnpairedSurrogates => new()
    {
        { "ok", "broken \ud800 pair" },
        { "ok", "\udc00" },
        { "ok", "ends in half \ud83d" },
        { "ok", "backwards \udc00\ud83d" },
        { "key \ud800", "fine" },
        { "\udc00key", "fine" },
    };

    [Theory]
    [MemberData(nameof(UnpairedSurrogates), DisableDiscoveryEnumeration = true)]
    public void Text_with_an_unpaired_surrogate_is_refused(string key, string value)
    {
        // UTF-8 can't hold half a pair: the file would quietly get a replacement character instead.
        Assert.Throws<ArgumentException>(() => _settings.SetString(key, value));
        // Asking about a malformed key answers false and doesn't throw, unlike setting it.
        Assert.False(_settings.HasKey(key));
        // In the "ok" rows the value is the broken part, and SetInt would accept that key and
        // store it. Only rows with a broken key can test the int setter.
        if (key != "ok")
            Assert.Throws<ArgumentException>(() => _settings.SetInt(key, 1));
        Assert.False(_settings.HasKey(key));
    }

    [Fact]
    public void Null_string_value_is_refused()
    {
        // Null is an error here. It is not taken as an empty string or as a request to delete the
        // key.
        Assert.Throws<ArgumentNullException>(() => _settings.SetString("name", null!));
        Assert.False(_settings.HasKey("name"));
    }

    [Fact]
    public void After_dispose_reads_answer_and_changes_throw()
    {
        // Left unsaved on purpose: the Dispose below has to write it, which is the single disk
        // write counted at the end.
        _settings.SetInt("cash", 100);
        _settings.Dispose();

        Assert.Equal(100, _settings.GetInt("cash"));
        Assert.True(_settings.HasKey("cash"));
        Assert.Throws<ObjectDisposedException>(() => _settings.SetInt("cash", 1));
        Assert.Throws<ObjectDisposedException>(() => _settings.SetFloat("power", 1f));
        Assert.Throws<ObjectDisposedException>(() => _settings.SetString("name", "x"));
        Assert.Throws<ObjectDisposedException>(() => _settings.DeleteKey("cash"));
        // Flush and a second Dispose are allowed on a closed store and do nothing more, so the
        // count stays at 1.
        _settings.Flush();
        _settings.Dispose();
        Assert.Equal(1, _settings.DiskWrites);
    }
}
