using Korvane;
using System.Diagnostics;
using System.Globalization;
using Korvane.Collections;
using Korvane.DirtyDataEditor;
using Korvane.Platform.Assets;
using Korvane.Platform.Logging;

namespace Game.Domain.Defs;

/// <summary>A definition file that cannot be read: the message names the file, the record and the key.</summary>
public sealed class DefinitionLoadException : Exception, Korvane.Boot.IContentFault
{
    public DefinitionLoadException()
    {
    }

    public DefinitionLoadException(string message)
        : base(message)
    {
    }

    public DefinitionLoadException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

/// <summary>
/// Reads one definition collection from every cached text whose path matches the collection's
/// pattern, in ordinal path order, record by record, so that a failure or a warning of the parser
/// can name the file, the record (its place in the file, counted from 1, and its key) and the key
/// that failed.
/// </summary>
public static class DefinitionLoader
{
    public static LookupCollection<T> Load<T>(IEnumerableCache<TextAsset> cache, string pathPattern, Func<T, string> keySelector, List<string> warnings) =>
        Load(cache, pathPattern, keySelector, warnings, null);

    /// <summary>As the overload above; each record read is also noted in <paramref name="origins"/>, so that a later check can name its file and place.</summary>
    public static LookupCollection<T> Load<T>(IEnumerableCache<TextAsset> cache, string pathPattern, Func<T, string> keySelector, List<string> warnings, DefinitionOrigins? origins)
    {
        ArgumentNullException.ThrowIfNull(cache);
        ArgumentNullException.ThrowIfNull(pathPattern);
        ArgumentNullException.ThrowIfNull(keySelector);
        ArgumentNullException.ThrowIfNull(warnings);
        var match = DirtyDataCacheExtensions.Match(pathPattern);
        var paths = cache.EnumeratePaths().Where(match).ToList();
        paths.Sort(StringComparer.Ordinal);
        var list = new List<T>();
        origins?.AddCollection(list, item => keySelector((T)item));
        foreach (var path in paths)
        {
            var start = Stopwatch.GetTimestamp();
            origins?.AddFile(list, path, list.Count);
            ParseFile(list, path, cache.Get(path).Text, warnings);

            if (Log.IsInfoEnabled)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Parse {0} (List<{1}>) in {2} ms ({3} items)", path, typeof(T).Name, (long)Stopwatch.GetElapsedTime(start).TotalMilliseconds, list.Count));
            }
        }

        try
        {
            return new LookupCollection<T>(list, keySelector);
        }
        catch (ArgumentException e)
        {
            CheckKeys(list, keySelector, pathPattern, origins);
            throw new DefinitionLoadException(pathPattern + ": " + e.Message, e);
        }
    }

    // A record without a key, or a key given twice, is named here by its file and place; the keyed
    // collection only says that some key was null or repeated. Looked for only once it has failed.
    private static void CheckKeys<T>(List<T> list, Func<T, string> keySelector, string pathPattern, DefinitionOrigins? origins)
    {
        if (origins == null)
        {
            return;
        }

        var seen = new Dictionary<string, T>(list.Count, StringComparer.Ordinal);
        foreach (var item in list)
        {
            var key = keySelector(item);
            if (key == null)
            {
                throw new DefinitionLoadException(origins.Describe(item!) + ": key: the record has no key");
            }

            if (!seen.TryAdd(key, item))
            {
                throw new DefinitionLoadException(origins.Describe(item!) + ": key: '" + key + "' is the key of an earlier record of " + pathPattern + " too, " + origins.Describe(seen[key]!));
            }
        }
    }

    private static void ParseFile<T>(List<T> list, string path, string text, List<string> warnings)
    {
        var records = SplitRecords(text);
        if (records == null)
        {
            // A bracket list: one unit, named by the file alone.
            ParseRecord(list, path, text, 0, warnings);
            return;
        }

        for (var i = 0; i < records.Count; i++)
        {
            var (start, length) = records[i];
            ParseRecord(list, path, text.AsSpan(start, length), i + 1, warnings);
        }
    }

    private static void ParseRecord<T>(List<T> list, string path, ReadOnlySpan<char> text, int number, List<string> warnings)
    {
        var warningsBefore = DirtyDataParser.ErrorCount;
        try
        {
            DirtyDataParser.ParseListAppend(list, text);
        }
        catch (DirtyDataParseException e)
        {
            throw new DefinitionLoadException(Where(path, number, text) + ": " + e.Message, e);
        }

        if (DirtyDataParser.ErrorCount == warningsBefore)
        {
            return;
        }

        foreach (var found in DirtyDataParser.ErrorsFrom(warningsBefore))
        {
            var warning = Where(path, number, text) + ": " + found;
            warnings.Add(warning);
            Log.Warning(warning);
        }
    }

    private static string Where(string path, int number, ReadOnlySpan<char> text)
    {
        if (number == 0)
        {
            return path;
        }

        var key = FindKey(text);
        return path + ": record " + number.ToString(CultureInfo.InvariantCulture) + (key == null ? " (no key)" : " ('" + key + "')");
    }

    // The record form opens each record with a line starting with "-"; anything else is a bracket
    // list. The records are ranges of the text, not copies: a file's text is held once while it is read.
    private static List<(int Start, int Length)>? SplitRecords(string text)
    {
        var span = text.AsSpan();
        var records = new List<(int Start, int Length)>();
        var recordStart = -1;
        var lineStart = 0;
        while (lineStart < span.Length)
        {
            var lineLength = span[lineStart..].IndexOf('\n');
            var lineEnd = lineLength < 0 ? span.Length : lineStart + lineLength;
            var line = span[lineStart..lineEnd].TrimStart();
            if (recordStart < 0)
            {
                if (line.Trim().Length != 0)
                {
                    if (line[0] != '-')
                    {
                        return null;
                    }

                    recordStart = lineStart;
                }
            }
            else if (line.Length != 0 && line[0] == '-')
            {
                records.Add((recordStart, lineStart - recordStart));
                recordStart = lineStart;
            }

            lineStart = lineEnd + 1;
        }

        if (recordStart >= 0)
        {
            records.Add((recordStart, span.Length - recordStart));
        }

        return records;
    }

    private static string? FindKey(ReadOnlySpan<char> record)
    {
        foreach (var range in record.Split('\n'))
        {
            var line = record[range].Trim();
            if (!line.StartsWith("key:", StringComparison.Ordinal))
            {
                continue;
            }

            var value = line["key:".Length..].Trim();
            return (value.Length >= 2 && value[0] == '"' && value[^1] == '"' ? value[1..^1] : value).ToString();
        }

        return null;
    }
}
