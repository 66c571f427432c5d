/*
 * Maps a type to the parser that reads it, through one process-wide table. The first lookup fills
 * the table from the parsers that assemblies register by attribute; a type absent from it gets a
 * parser built on demand, which is then kept there. A lookup that returns false is no error in
 * itself: the value readers then read the type as a definition object.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Korvane.DirtyDataEditor;

/// <summary>
/// Finds the value parser of a type: the registered parsers (with their list and map parsers), then
/// parsers made on demand for enumerations, lists, string-keyed maps and nullable value types.
/// </summary>
public static class DirtyDataParsers
{
    private static readonly object Gate = new();
    private static ConcurrentDictionary<Type, DirtyDataParserBase>? parsers;

    /// <summary>Builds the map once; later calls do nothing. A failed build leaves it unset, so the next lookup tries again.</summary>
    public static void Initialize()
    {
        if (Volatile.Read(ref parsers) != null)
        {
            return;
        }

        lock (Gate)
        {
            // Checked again because another thread may have finished the build while this one
            // waited for the lock.
            if (parsers == null)
            {
                Volatile.Write(ref parsers, CreateParsers());
            }
        }
    }

    public static bool TryGetParser(Type type, [NotNullWhen(true)] out DirtyDataParserBase? parser)
    {
        ArgumentNullException.ThrowIfNull(type);
        Initialize();
        var map = parsers!;
        if (map.TryGetValue(type, out parser))
        {
            return true;
        }

        parser = CreateOnDemand(type);
        if (parser == null)
        {
            return false;
        }

        // Two threads may build a parser for the same type at once; both leave with the one stored
        // first.
        parser = map.GetOrAdd(type, parser);
        return true;
    }

    private static DirtyDataParserBase? CreateOnDemand(Type type)
    {
        if (type.IsEnum)
        {
            return new EnumParser(type);
        }

        if (!type.IsGenericType)
        {
            return null;
        }

        var definition = type.GetGenericTypeDefinition();
        var arguments = type.GetGenericArguments();
        if (definition == typeof(List<>))
        {
            return new ListParser(type, arguments[0]);
        }

        // A map with another key type, such as Dictionary<int, string>, falls through to null.
        if (definition == typeof(Dictionary<,>) && arguments[0] == typeof(string))
        {
            return new DictParser(type, arguments[1]);
        }

        if (definition == typeof(Nullable<>))
        {
            return (DirtyDataParserBase)DirtyDataTypeActivator.CreateInstance(typeof(DirtyDataParserNullable<>).MakeGenericType(arguments[0]));
        }

        return null;
    }

    private static ConcurrentDictionary<Type, DirtyDataParserBase> CreateParsers()
    {
        var map = new Dictionary<Type, DirtyDataParserBase>();
        foreach (var assembly in DirtyDataUtils.DependantAssemblies)
        {
            foreach (var registration in assembly.GetCustomAttributes<RegisterDirtyDataParserAttribute>())
            {
                // A parser's constructor must not look up parsers: the table is still unset and
                // the lock is reentrant, so the build would start again inside itself.
                var parser = (DirtyDataParserBase)DirtyDataTypeActivator.CreateInstance(registration.ParserType);
                // One registration for int fills int, List<int> and Dictionary<string, int>; a
                // type added twice throws and fails the build.
                map.Add(parser.ValueType, parser);
                var listParser = parser.CreateListParser();
                map.Add(listParser.ValueType, listParser);
                var dictParser = parser.CreateDictParser();
                map.Add(dictParser.ValueType, dictParser);
            }
        }

        return new ConcurrentDictionary<Type, DirtyDataParserBase>(map);
    }
}
