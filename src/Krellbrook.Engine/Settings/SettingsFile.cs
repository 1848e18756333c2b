using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Krellbrook.Engine.Platform;

namespace Krellbrook.Engine.Settings;

/// <summary>
/// The settings file on disk: its JSON format, the atomic write that replaces it, and the load that
/// falls back to the backup and sets unusable files aside.
/// </summary>
/// <remarks>
/// The format is <c>{"format":1,"values":{"cash":{"int":100},"power":{"float":1400},"quality":{"string":"High"}}}</c>.
/// Non-finite floats are written as the strings "NaN", "Infinity" and "-Infinity", since JSON numbers can't hold them.
/// </remarks>
static class SettingsFile
{
    internal const int FormatVersion = 1;
    internal const string TempSuffix = ".tmp";
    internal const string BackupSuffix = ".bak";
    internal const string CorruptSuffix = ".corrupt";

    const string FormatProperty = "format";
    const string ValuesProperty = "values";
    const string IntProperty = "int";
    const string FloatProperty = "float";
    const string StringProperty = "string";
    const string NaNText = "NaN";
    const string PositiveInfinityText = "Infinity";
    const string NegativeInfinityText = "-Infinity";

    // Enough to never overwrite an earlier set-aside file; past that, the file is left where it is.
    const int MaxSetAsideAttempts = 1000;

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        // Keeps accents and other scripts readable in the file; the file is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    enum ReadOutcome
    {
        Loaded,
        Missing,
        Unusable,
        Unreadable,
    }

    internal static string TempPath(string path) => path + TempSuffix;

    internal static string BackupPath(string path) => path + BackupSuffix;

    /// <summary>True when <paramref name="text"/> has no unpaired surrogate, so it survives the trip through UTF-8.</summary>
    internal static bool IsValidText(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsSurrogate(c))
                continue;
            if (!char.IsHighSurrogate(c) || i + 1 == text.Length || !char.IsLowSurrogate(text[i + 1]))
                return false;
            i++;
        }
        return true;
    }

    /// <summary>
    /// Writes <paramref name="entries"/> to <paramref name="path"/>: a temporary file next to it, flushed to disk,
    /// then swapped in with the old file kept as the backup. Creates the folder if needed.
    /// </summary>
    /// <remarks>
    /// A <paramref name="stopAfter"/> before <see cref="WriteStep.Replaced"/> ends the write there, leaving the
    /// disk as a process killed at that point would.
    /// </remarks>
    /// <exception cref="IOException">The folder, the temporary file or the swap failed.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or a file may not be written.</exception>
    internal static void Write(string path, IReadOnlyList<KeyValuePair<string, SettingValue>> entries, WriteStep stopAfter = WriteStep.Replaced)
    {
        var bytes = Serialize(entries);
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        var temp = TempPath(path);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            if (stopAfter == WriteStep.TempCreated)
                return;
            if (stopAfter == WriteStep.TempHalfWritten)
            {
                stream.Write(bytes, 0, bytes.Length / 2);
                stream.Flush(flushToDisk: true);
                return;
            }
            stream.Write(bytes);
            // Without this the rename can reach the disk before the data, and a power cut leaves an empty file.
            stream.Flush(flushToDisk: true);
        }
        if (stopAfter == WriteStep.TempWritten)
            return;

        if (File.Exists(path))
            File.Replace(temp, path, BackupPath(path), ignoreMetadataErrors: true);
        else
            File.Move(temp, path);
    }

    /// <summary>The JSON text of <paramref name="entries"/>, in the order given, as UTF-8.</summary>
    internal static byte[] Serialize(IReadOnlyList<KeyValuePair<string, SettingValue>> entries)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteNumber(FormatProperty, FormatVersion);
            json.WriteStartObject(ValuesProperty);
            for (var i = 0; i < entries.Count; i++)
            {
                var (key, value) = entries[i];
                json.WriteStartObject(key);
                switch (value.Kind)
                {
                    case SettingKind.Int:
                        json.WriteNumber(IntProperty, value.Int);
                        break;
                    case SettingKind.Float when float.IsFinite(value.Float):
                        json.WriteNumber(FloatProperty, value.Float);
                        break;
                    case SettingKind.Float:
                        json.WriteString(FloatProperty, NonFiniteText(value.Float));
                        break;
                    default:
                        json.WriteString(StringProperty, value.Text);
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads the settings in <paramref name="bytes"/> into <paramref name="values"/>, all or nothing.</summary>
    /// <remarks>On false, <paramref name="problem"/> says what is wrong and <paramref name="values"/> is empty.</remarks>
    internal static bool TryParse(ReadOnlyMemory<byte> bytes, out Dictionary<string, SettingValue> values, [NotNullWhen(false)] out string? problem)
    {
        values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        // A hand edit in some editors adds a byte order mark, which the JSON reader refuses.
        if (bytes.Span.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        if (!Utf8.IsValid(bytes.Span))
        {
            problem = "it is not UTF-8 text";
            return false;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({e.Message})";
            return false;
        }

        using (document)
        {
            try
            {
                problem = ReadDocument(document.RootElement, values);
            }
            catch (InvalidOperationException)
            {
                // The reader's complaint about an escaped lone surrogate, in a key or a string.
                problem = "it holds text that is not valid Unicode";
            }
        }
        if (problem is null)
            return true;
        values.Clear();
        return false;
    }

    /// <summary>
    /// The settings stored at <paramref name="path"/>, else in its backup, else none. An unusable file is
    /// set aside under a new name and reported; nothing here throws for what is on disk.
    /// </summary>
    /// <remarks>A leftover temporary file is never read: a killed write may have left it incomplete.</remarks>
    internal static Dictionary<string, SettingValue> Load(string path, ILog log)
    {
        var mainOutcome = TryRead(path, out var values, out var mainProblem);
        if (mainOutcome == ReadOutcome.Loaded)
            return values;
        var mainSetAside = mainOutcome == ReadOutcome.Unusable ? SetAside(path) : null;

        var backupPath = BackupPath(path);
        var backupOutcome = TryRead(backupPath, out values, out var backupProblem);
        var backupSetAside = backupOutcome == ReadOutcome.Unusable ? SetAside(backupPath) : null;

        var startingFrom = backupOutcome == ReadOutcome.Loaded
            ? $"starting from the backup {backupPath}"
            : "starting from empty settings";
        if (mainOutcome == ReadOutcome.Missing && backupOutcome == ReadOutcome.Loaded)
            log.Info($"Settings file {path} is missing; {startingFrom}.");
        else if (mainOutcome != ReadOutcome.Missing)
            log.Error(Describe("Settings file", path, mainOutcome, mainProblem, mainSetAside, startingFrom));
        if (backupOutcome is ReadOutcome.Unusable or ReadOutcome.Unreadable)
            log.Error(Describe("Settings backup", backupPath, backupOutcome, backupProblem, backupSetAside, startingFrom));
        return values;
    }

    static string? ReadDocument(JsonElement root, Dictionary<string, SettingValue> values)
    {
        if (root.ValueKind != JsonValueKind.Object)
            return "it is not a JSON object";
        if (!root.TryGetProperty(FormatProperty, out var format))
            return $"it has no \"{FormatProperty}\" version";
        if (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version))
            return $"its \"{FormatProperty}\" is {format.GetRawText()}, not a version number";
        if (version != FormatVersion)
            return $"it is in format {version}, and only format {FormatVersion} is known";
        if (!root.TryGetProperty(ValuesProperty, out var entries) || entries.ValueKind != JsonValueKind.Object)
            return $"it has no \"{ValuesProperty}\" object";

        foreach (var entry in entries.EnumerateObject())
        {
            if (entry.Name.Length == 0)
                return "an entry has an empty key";
            if (!TryReadEntry(entry.Value, out var value, out var why))
                return $"the entry {Quote(entry.Name)} {why}";
            if (!values.TryAdd(entry.Name, value))
                return $"the entry {Quote(entry.Name)} appears twice";
        }
        return null;
    }

    static bool TryReadEntry(JsonElement entry, out SettingValue value, [NotNullWhen(false)] out string? why)
    {
        value = default;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            why = "is not an object";
            return false;
        }

        JsonProperty typed = default;
        var count = 0;
        foreach (var property in entry.EnumerateObject())
        {
            typed = property;
            count++;
        }
        if (count != 1)
        {
            why = $"holds {count} values instead of one \"{IntProperty}\", \"{FloatProperty}\" or \"{StringProperty}\"";
            return false;
        }

        var data = typed.Value;
        switch (typed.Name)
        {
            case IntProperty when data.ValueKind == JsonValueKind.Number && data.TryGetInt32(out var number):
                value = SettingValue.FromInt(number);
                break;
            case IntProperty:
                why = $"has the int {data.GetRawText()}, which is not a 32-bit whole number";
                return false;
            case FloatProperty when data.ValueKind == JsonValueKind.Number && data.TryGetSingle(out var real) && float.IsFinite(real):
                value = SettingValue.FromFloat(real);
                break;
            case FloatProperty when data.ValueKind == JsonValueKind.String && TryParseNonFinite(data.GetString(), out var special):
                value = SettingValue.FromFloat(special);
                break;
            case FloatProperty:
                why = $"has the float {data.GetRawText()}, which is not a 32-bit float";
                return false;
            case StringProperty when data.ValueKind == JsonValueKind.String:
                value = SettingValue.FromString(data.GetString()!);
                break;
            case StringProperty:
                why = $"has the string {data.GetRawText()}, which is not JSON text";
                return false;
            default:
                why = $"has the unknown type {Quote(typed.Name)}";
                return false;
        }
        why = null;
        return true;
    }

    static ReadOutcome TryRead(string path, out Dictionary<string, SettingValue> values, out string? problem)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
            problem = null;
            return ReadOutcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
            problem = e.Message;
            return ReadOutcome.Unreadable;
        }
        return TryParse(bytes, out values, out problem) ? ReadOutcome.Loaded : ReadOutcome.Unusable;
    }

    /// <summary>Moves <paramref name="path"/> to the first free name of <c>path.corrupt</c>, <c>path.corrupt.1</c>, ...</summary>
    /// <returns>The new name, or why the file could not be moved.</returns>
    static SetAsideResult SetAside(string path)
    {
        for (var attempt = 0; attempt < MaxSetAsideAttempts; attempt++)
        {
            var target = attempt == 0 ? path + CorruptSuffix : $"{path}{CorruptSuffix}.{attempt}";
            try
            {
                File.Move(path, target, overwrite: false);
                return new SetAsideResult(target, null);
            }
            catch (IOException) when (File.Exists(target) || Directory.Exists(target))
            {
                // An earlier bad file keeps its name; try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new SetAsideResult(null, e.Message);
            }
        }
        return new SetAsideResult(null, $"{path}{CorruptSuffix} and the next {MaxSetAsideAttempts - 1} names are taken");
    }

    static string Describe(string what, string path, ReadOutcome outcome, string? problem, SetAsideResult? setAside, string startingFrom)
    {
        if (outcome == ReadOutcome.Unreadable)
            return $"Could not read {what.ToLowerInvariant()} {path} ({problem}); {startingFrom}.";
        var moved = setAside is { MovedTo: { } target }
            ? $"moved it to {target}"
            : $"could not move it aside ({setAside?.Failure})";
        return $"{what} {path} is unusable: {problem}; {moved}; {startingFrom}.";
    }

    static string NonFiniteText(float value) =>
        float.IsNaN(value) ? NaNText : value > 0 ? PositiveInfinityText : NegativeInfinityText;

    static bool TryParseNonFinite(string? text, out float value)
    {
        value = text switch
        {
            NaNText => float.NaN,
            PositiveInfinityText => float.PositiveInfinity,
            NegativeInfinityText => float.NegativeInfinity,
            _ => 0f,
        };
        return !float.IsFinite(value);
    }

    static string Quote(string text) => $"\"{JsonEncodedText.Encode(text, JavaScriptEncoder.UnsafeRelaxedJsonEscaping)}\"";

    sealed record SetAsideResult(string? MovedTo, string? Failure);
}
