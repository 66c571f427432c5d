using System.Globalization;

namespace Game.Domain.Defs;

/// <summary>
/// Where each definition record was read: its file and its place in the file, counted from 1, and
/// the key selector of its collection, so that a check made after loading names the record as a
/// parse failure would.
/// </summary>
public sealed class DefinitionOrigins
{
    // Nothing is kept per record: a record is found in its collection when a message needs it,
    // which happens for a handful of faults, not for every record of a large set.
    private readonly List<(System.Collections.IList Records, Func<object, string> Key, List<(string Path, int First)> Files)> collections = new();

    internal void AddCollection(System.Collections.IList records, Func<object, string> key) => collections.Add((records, key, new List<(string, int)>()));

    internal void AddFile(System.Collections.IList records, string path, int first)
    {
        foreach (var collection in collections)
        {
            if (ReferenceEquals(collection.Records, records))
            {
                collection.Files.Add((path, first));
                return;
            }
        }
    }

    /// <summary>"path: record N ('key')" for a record read by the loader; the type's name for any other object.</summary>
    public string Describe(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        foreach (var (records, keyOf, files) in collections)
        {
            for (var i = 0; i < records.Count; i++)
            {
                if (!ReferenceEquals(records[i], record))
                {
                    continue;
                }

                var file = files.FindLast(f => f.First <= i);
                var key = keyOf(record);
                return file.Path + ": record " + (i - file.First + 1).ToString(CultureInfo.InvariantCulture) + (string.IsNullOrEmpty(key) ? " (no key)" : " ('" + key + "')");
            }
        }

        return record.GetType().Name;
    }
}
