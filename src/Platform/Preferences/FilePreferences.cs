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
/// A file that cannot be read as such an object is moved aside to "&lt;file&gt;.broken" with an
/// error naming it, and the preferences start empty; the next write then cannot destroy it.
/// </remarks>
public sealed class FilePreferences : InMemoryPreferences
{
    public const string DefaultFileName = "preferences.json";

    private readonly IPersistentStorage storage;
    private readonly string path;
    private readonly string tempPath;

    public FilePreferences(IPersistentStorage storage, string path = DefaultFileName)
    {
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.storage = storage;
        this.path = path;
        tempPath = path + ".tmp";
        LoadFile();
    }

    public string FilePath => path;

    protected override void OnChanged()
    {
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

        storage.WriteAllBytes(tempPath, buffer.WrittenSpan, flushToDisk: true);
        storage.Move(tempPath, path, overwrite: true);
    }

    private void LoadFile()
    {
        if (!storage.Exists(path))
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = storage.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            // Unreadable now is not the same as broken: leave the file alone.
            Log.Error("Preferences file '" + path + "' could not be read: " + e.Message);
            return;
        }

        string? problem = null;
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
            }
            else
            {
                foreach (var property in document.RootElement.EnumerateObject())
                {
                    switch (property.Value.ValueKind)
                    {
                        case JsonValueKind.String:
                            Load(property.Name, new PreferenceValue(0, property.Value.GetString()!));
                            break;
                        case JsonValueKind.Number when property.Value.TryGetInt32(out var number):
                            Load(property.Name, new PreferenceValue(number, null));
                            break;
                        default:
                            problem ??= "key '" + property.Name + "' holds neither a 32-bit int nor a string";
                            break;
                    }
                }
            }
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }

        if (problem is null)
        {
            return;
        }

        Log.Error("Preferences file '" + path + "' is broken (" + problem + "); it is kept as '" + path + ".broken' and the preferences start empty");
        ClearLoaded();
        try
        {
            storage.Move(path, path + ".broken", overwrite: true);
        }
        catch (IOException e)
        {
            Log.Error("Preferences file '" + path + "' could not be moved aside: " + e.Message);
        }
    }
}
