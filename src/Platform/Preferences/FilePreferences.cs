using System.Buffers;
using System.Text.Json;
using Korvane.Platform.Logging;
using Korvane.Platform.Storage;

namespace Korvane.Platform.Preferences;

/// <summary>
/// Preferences kept as one JSON object in a file of the persistent data folder, beside the saves:
/// <c>{"key": 1, "other": "text"}</c>, numbers for ints and strings for strings. Every write
/// rewrites the whole file through a flushed temporary file renamed over it, so a crash leaves
/// either the old or the new file, never a half-written one.
/// </summary>
/// <remarks>
/// A file that cannot be read as such an object is moved aside to "&lt;file&gt;.broken" (or
/// ".broken.1" and on, keeping every earlier one) with one error naming it, and the preferences
/// start empty. A file that is there but cannot be read now is never written over: changes stay in
/// memory, and the first write after the file could be read again merges them over its keys.
/// A write the disk refuses (full, or the file's place taken by a folder) keeps every value in
/// memory, logs one error per run of refusals, removes the temporary file it began, and is tried
/// again at the next change; a refusal never reaches the code that changed the value.
/// </remarks>
public sealed class FilePreferences : InMemoryPreferences
{
    public const string DefaultFileName = "preferences.json";

    private readonly IPersistentStorage storage;
    private readonly string path;
    private readonly string tempPath;

    // True once the file was read, found missing or moved aside: only then may a write replace it.
    private bool settled;
    private bool refusalLogged;
    private bool unreadableLogged;
    private bool writeFailing;

    public FilePreferences(IPersistentStorage storage, string path = DefaultFileName)
    {
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.storage = storage;
        this.path = path;
        tempPath = path + ".tmp";
        settled = TryLoadFile();
    }

    public string FilePath => path;

    /// <summary>Whether values changed since the disk last refused a write are waiting in memory.</summary>
    public bool HasPendingWrite => writeFailing;

    /// <summary>
    /// Writes the values kept in memory after a refused write, without waiting for the next change
    /// (the host calls it as the game quits); nothing when the file is up to date.
    /// </summary>
    public void WritePending()
    {
        if (writeFailing)
        {
            OnChanged();
        }
    }

    protected override void OnChanged()
    {
        if (!settled)
        {
            settled = TryLoadFile();
            if (!settled)
            {
                if (!refusalLogged)
                {
                    Log.Error("Preferences file '" + path + "' is not written until it can be read; changes are kept for this run");
                    refusalLogged = true;
                }

                return;
            }
        }

        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in Values.OrderBy(pair => pair.Key, StringComparer.Ordinal))
            {
                if (value.String is { } text)
                {
                    writer.WriteString(key, text);
                }
                else
                {
                    writer.WriteNumber(key, value.Int);
                }
            }

            writer.WriteEndObject();
        }

        try
        {
            storage.WriteAllBytes(tempPath, buffer.WrittenSpan, flushToDisk: true);
            storage.Move(tempPath, path, overwrite: true);
            if (writeFailing)
            {
                writeFailing = false;
                Log.Info("Preferences file '" + path + "' is written again");
            }
        }
        catch (IOException e)
        {
            DropTemporaryFile();
            if (!writeFailing)
            {
                writeFailing = true;
                Log.Error("Preferences file '" + Path.Combine(storage.RootPath, path) + "' could not be written (" + e.Message + "); the values are kept for this run and written at the next change");
            }
        }
    }

    // The file as it was stays whole; only the half-made replacement goes.
    private void DropTemporaryFile()
    {
        try
        {
            storage.Delete(tempPath);
        }
        catch (IOException e)
        {
            Log.Warning("Temporary preferences file '" + tempPath + "' could not be removed: " + e.Message);
        }
    }

    /// <summary>
    /// Reads the file's keys under those already set in memory. False when the file is there but
    /// could not be read or moved aside, so that nothing may be written over it yet.
    /// </summary>
    private bool TryLoadFile()
    {
        byte[] bytes;
        try
        {
            if (!storage.Exists(path))
            {
                return true;
            }

            bytes = storage.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            // Unreadable now is not the same as broken: leave the file alone. Every change asks
            // again, so the refusal is said once, not at every change.
            if (!unreadableLogged)
            {
                unreadableLogged = true;
                Log.Error("Preferences file '" + path + "' could not be read: " + e.Message);
            }

            return false;
        }

        var read = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var problem = Parse(bytes, read);
        if (problem is null)
        {
            foreach (var (key, value) in read)
            {
                if (!HasKey(key))
                {
                    Load(key, value);
                }
            }

            return true;
        }

        try
        {
            var kept = storage.MoveAside(path);
            Log.Error("Preferences file '" + path + "' is broken (" + problem + "); it is kept as '" + kept + "' and the preferences start empty");
            return true;
        }
        catch (IOException e)
        {
            Log.Error("Preferences file '" + path + "' is broken (" + problem + ") and could not be moved aside (" + e.Message + "); it is not written over");
            return false;
        }
    }

    /// <summary>Fills <paramref name="values"/> from the file's bytes; the problem found, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, PreferenceValue> values)
    {
        // Read as the content catalogue is: a byte-order mark in front is dropped.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            json = json[3..];
        }

        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "the top level is not an object";
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                // Names and texts are turned into strings here, where invalid UTF-8 and lone
                // surrogate escapes surface; they make the file broken like any other fault.
                var name = property.Name;
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        values[name] = new PreferenceValue(0, property.Value.GetString()!);
                        break;
                    case JsonValueKind.Number when property.Value.TryGetInt32(out var number):
                        values[name] = new PreferenceValue(number, null);
                        break;
                    default:
                        return "key '" + name + "' holds neither a 32-bit int nor a string";
                }
            }

            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
    }
}
