using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Korvane.Collections;
using Korvane.Platform.Assets;
using Korvane.Platform.Logging;

namespace Korvane.DirtyDataEditor;

/// <summary>
/// Loads definition collections from a text-asset cache: every cached path that matches a pattern,
/// read in ordinal path order and merged into one keyed lookup.
/// </summary>
public static class DirtyDataCacheExtensions
{
    private static readonly ConcurrentDictionary<string, Regex> RgxCache = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads every part of a collection. A key defined twice, in one part or across parts, fails the
    /// construction of the lookup; a part that fails to parse fails the whole lookup.
    /// </summary>
    public static LookupCollection<T> GetLookup<T>(this IEnumerableCache<TextAsset> cache, string pathPattern, Func<T, string> keySelector)
    {
        ArgumentNullException.ThrowIfNull(cache);
        ArgumentNullException.ThrowIfNull(pathPattern);
        ArgumentNullException.ThrowIfNull(keySelector);
        var list = new List<T>();
        var match = Match(pathPattern);
        var paths = cache.EnumeratePaths().Where(match).ToList();
        paths.Sort(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            var text = cache.Get(path).Text;
            var start = Stopwatch.GetTimestamp();
            DirtyDataParser.ParseListAppend(list, text);
            if (Log.IsInfoEnabled)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Parse {0} (List<{1}>) in {2} ms ({3} items)", path, typeof(T).Name, (long)Stopwatch.GetElapsedTime(start).TotalMilliseconds, list.Count));
            }
        }

        return new LookupCollection<T>(list, keySelector);
    }

    [Obsolete("Use IEnumerableCache overload")]
    public static LookupCollection<T> GetLookup<T>(this ICache<TextAsset> cache, IEnumerable<string> paths, Func<T, string> keySelector)
    {
        ArgumentNullException.ThrowIfNull(cache);
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(keySelector);
        var list = new List<T>();
        foreach (var path in paths)
        {
            var text = cache.Get(path).Text;
            var start = Stopwatch.GetTimestamp();
            DirtyDataParser.ParseListAppend(list, text);
            if (Log.IsInfoEnabled)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Parse {0} (List<{1}>) in {2} ms", path, typeof(T).Name, (long)Stopwatch.GetElapsedTime(start).TotalMilliseconds));
            }
        }

        return new LookupCollection<T>(list, keySelector);
    }

    [Obsolete("Use IEnumerableCache overload")]
    public static LookupCollection<T> GetLookup<T>(this ICache<TextAsset> cache, string path, Func<T, string> keySelector) =>
#pragma warning disable CS0618 // one obsolete form calls the other
        GetLookup(cache, new[] { path }, keySelector);
#pragma warning restore CS0618

    /// <summary>One value read from one asset.</summary>
    public static T GetSingle<T>(this ICache<TextAsset> cache, string path)
    {
        ArgumentNullException.ThrowIfNull(cache);
        ArgumentNullException.ThrowIfNull(path);
        var text = cache.Get(path).Text;
        var start = Stopwatch.GetTimestamp();
        var value = DirtyDataParser.Parse<T>(text);
        if (Log.IsInfoEnabled)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Parse {0} ({1}) in {2} ms", path, typeof(T).Name, (long)Stopwatch.GetElapsedTime(start).TotalMilliseconds));
        }

        return value;
    }

    /// <summary>
    /// A predicate over asset paths. With "*" in the pattern each star stands for a run of letters
    /// and digits and the pattern must be followed by the end or "$" (searched anywhere in the path);
    /// otherwise, or when that fails, the path must start with the pattern and end there or go on with "$".
    /// </summary>
    public static Func<string, bool> Match(string pathPattern)
    {
        ArgumentNullException.ThrowIfNull(pathPattern);
        var regex = pathPattern.Contains('*', StringComparison.Ordinal) ? RgxCache.GetOrAdd(pathPattern, BuildRegex) : null;
        return path =>
        {
            ArgumentNullException.ThrowIfNull(path);
            if (regex != null && regex.IsMatch(path))
            {
                return true;
            }

            return path.StartsWith(pathPattern, StringComparison.Ordinal)
                && (path.Length == pathPattern.Length || path[pathPattern.Length] == '$');
        };
    }

    // Built from Regex.Escape of a code constant, so no pattern text can inject expression syntax.
    private static Regex BuildRegex(string pathPattern) =>
        new(Regex.Escape(pathPattern).Replace("\\*", "([a-zA-Z0-9]*)", StringComparison.Ordinal) + "($|[\\$])", RegexOptions.CultureInvariant);
}
