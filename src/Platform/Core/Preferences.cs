using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace MutantSiege.Platform;

/// <summary>
/// The persistent key-value store: integers, floats and strings under text keys, every read naming its default.
/// Kept in prefs.json; writes reach the disk by the end of the frame in which they were made.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly DataDirectory? _folder;
    private readonly EngineLog? _log;

    /// <summary>True while a write has not reached the disk yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>A store kept only in memory.</summary>
    public Preferences() { }

    /// <summary>A store kept in prefs.json in the given folder, loaded now.</summary>
    public Preferences(DataDirectory folder, EngineLog log)
    {
        _path = folder.Combine(FileName);
        _folder = folder;
        _log = log;
        Load();
    }

    public int GetInt(string key, int defaultValue) => _ints.TryGetValue(key, out int v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue) => _floats.TryGetValue(key, out float v) ? v : defaultValue;
    public string GetString(string key, string defaultValue) => _strings.TryGetValue(key, out string? v) ? v : defaultValue;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    // A key holds one kind of value: writing another kind under it replaces the earlier one.
    public void SetInt(string key, int value)
    {
        // Writing what is already stored costs no disk write: some screens write the same value every frame.
        if (_ints.TryGetValue(key, out int old) && old == value) return;
        _floats.Remove(key);
        _strings.Remove(key);
        _ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (_floats.TryGetValue(key, out float old) && old.Equals(value)) return;
        _ints.Remove(key);
        _strings.Remove(key);
        _floats[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (_strings.TryGetValue(key, out string? old) && old == value) return;
        _ints.Remove(key);
        _floats.Remove(key);
        _strings[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key)) IsDirty = true;
    }

    /// <summary>
    /// Hands the store to the writer if anything changed since the last flush. A write that fails marks the store
    /// changed again, so the next flush tries again.
    /// </summary>
    public void Flush()
    {
        if (!IsDirty) return;
        IsDirty = false;
        if (_folder == null) return;
        try
        {
            _folder.WriteAllText(FileName, Serialize(), _written ??= Written);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Written(e);
        }
    }

    // Made once: a flush at the end of a frame allocates no new delegate.
    private Action<Exception?>? _written;

    private void Written(Exception? error)
    {
        if (error == null)
        {
            if (_failing) _log?.Info("preferences saved again");
            _failing = false;
            return;
        }
        // Tried again at the end of every frame; said once, not sixty times a second.
        IsDirty = true;
        if (!_failing) _log?.Error($"preferences not saved: {error.Message}");
        _failing = true;
    }

    private bool _failing;

    internal string Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteStartObject("ints");
            foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) json.WriteNumber(k, v);
            json.WriteEndObject();
            json.WriteStartObject("floats");
            foreach (var (k, v) in _floats.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                // JSON has no number for these; they are kept as their names and read back.
                if (float.IsFinite(v)) json.WriteNumber(k, v);
                else json.WriteString(k, v.ToString(CultureInfo.InvariantCulture));
            }
            json.WriteEndObject();
            json.WriteStartObject("strings");
            foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) json.WriteString(k, v);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private void Load()
    {
        if (_path == null) return;
        string backup = _path + SafeFile.BackupSuffix;
        // Writes never leave the store file missing, so a missing one was removed on purpose: start empty.
        if (SafeFile.Check(_path) == FileCheck.Missing) return;
        if (TryRead(_path)) return;
        string what = $"preferences file {FileName} could not be read; {SetAside(_path)}";
        if (SafeFile.Check(backup) == FileCheck.Missing)
        {
            _log?.Warning($"{what}; no backup; starting empty");
            return;
        }
        if (TryRead(backup))
        {
            _log?.Warning($"{what}; starting from the backup {FileName}{SafeFile.BackupSuffix}");
            IsDirty = true; // the next flush makes the backup the store file again
            return;
        }
        // Kept under another name too: the empty store's saves must not rotate over it.
        _log?.Warning($"{what}; the backup {FileName}{SafeFile.BackupSuffix} could not be read either; starting empty; the backup is {SetAside(backup)}");
    }

    private static string SetAside(string path)
    {
        try
        {
            return "set aside as " + Path.GetFileName(SafeFile.SetAside(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it could not be set aside ({e.Message})";
        }
    }

    private static float ReadFloat(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String
            && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float named)
            && !float.IsFinite(named))
            return named;
        return value.GetSingle();
    }

    private bool TryRead(string path)
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        try
        {
            if (!SafeFile.TryReadText(path, out string text, out _)) return false;
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            // The store's own shape and nothing else: a file that parses as some other JSON is not a store that
            // happens to be empty, and reading it as one would let the next flush replace the backup with nothing.
            if (root.ValueKind != JsonValueKind.Object) return false;
            // A section may be missing (nothing of its kind was ever stored), but nothing else may be there, and a
            // root without any section is not a store.
            int sections = 0;
            foreach (var member in root.EnumerateObject())
            {
                if (member.Name is not ("ints" or "floats" or "strings") || member.Value.ValueKind != JsonValueKind.Object) return false;
                sections++;
            }
            if (sections == 0) return false;
            if (root.TryGetProperty("ints", out var ints))
                foreach (var p in ints.EnumerateObject()) _ints[p.Name] = p.Value.GetInt32();
            if (root.TryGetProperty("floats", out var floats))
                foreach (var p in floats.EnumerateObject()) _floats[p.Name] = ReadFloat(p.Value);
            if (root.TryGetProperty("strings", out var strings))
                foreach (var p in strings.EnumerateObject()) _strings[p.Name] = p.Value.GetString() ?? throw new FormatException("a string key holds null");
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            return false;
        }
    }
}
