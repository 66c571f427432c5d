using System.Reflection;
using System.Text;

namespace Korvane.DirtyDataEditor;

public static class DirtyDataUtils
{
    public const string FrameworkAssemblyName = "Korvane.Foundation";

    private const uint FnvOffset = 2166136261;
    private const uint FnvPrime = 16777619;

    private static readonly object Gate = new();
    private static IReadOnlyList<Assembly>? dependantAssemblies;

    /// <summary>
    /// The code modules scanned for definition classes and parser registrations: every loaded module
    /// that references the framework, in load order, then the framework itself, last. Built once.
    /// </summary>
    public static IReadOnlyList<Assembly> DependantAssemblies
    {
        get
        {
            var current = Volatile.Read(ref dependantAssemblies);
            if (current != null)
            {
                return current;
            }

            lock (Gate)
            {
                dependantAssemblies ??= FindDependantAssemblies();
                return dependantAssemblies;
            }
        }
    }

    /// <summary>The key hash: 32-bit FNV-1a over the UTF-16 code units, each unit taken whole, zero-extended.</summary>
    public static long GetHash(ReadOnlySpan<char> key)
    {
        var hash = FnvOffset;
        foreach (var c in key)
        {
            hash = unchecked((hash ^ c) * FnvPrime);
        }

        return hash;
    }

    public static long GetHash(string key) => GetHash(key.AsSpan());

    /// <summary>A type's name for messages: the short name, with generic arguments as "List&lt;Int32&gt;".</summary>
    public static string GetNiceName(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsGenericType)
        {
            return type.Name;
        }

        var name = type.Name;
        var mark = name.IndexOf('`', StringComparison.Ordinal);
        var builder = new StringBuilder(mark >= 0 ? name[..mark] : name);
        builder.Append('<');
        var arguments = type.GetGenericArguments();
        for (var i = 0; i < arguments.Length; i++)
        {
            if (i > 0)
            {
                builder.Append(',');
            }

            builder.Append(GetNiceName(arguments[i]));
        }

        builder.Append('>');
        return builder.ToString();
    }

    private static List<Assembly> FindDependantAssemblies()
    {
        LoadReferencedAssemblies();
        var framework = typeof(DirtyDataUtils).Assembly;
        var result = new List<Assembly>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly == framework || assembly.IsDynamic)
            {
                continue;
            }

            if (References(assembly, FrameworkAssemblyName))
            {
                result.Add(assembly);
            }
        }

        result.Add(framework);
        return result;
    }

    // The runtime loads a referenced module only when its code first runs, so at start-up the game's
    // definition modules may not be loaded yet. Loading the program's own references (walked from the
    // program through every module that uses the framework) makes "every loaded module" mean every
    // module the program is built from. Platform libraries are never loaded for this.
    private static void LoadReferencedAssemblies()
    {
        var entry = Assembly.GetEntryAssembly();
        if (entry == null)
        {
            return;
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Queue<Assembly>();
        pending.Enqueue(entry);
        foreach (var loaded in AppDomain.CurrentDomain.GetAssemblies())
        {
            seen.Add(loaded.GetName().Name ?? string.Empty);
            if (!loaded.IsDynamic && References(loaded, FrameworkAssemblyName))
            {
                pending.Enqueue(loaded);
            }
        }

        while (pending.Count > 0)
        {
            foreach (var reference in pending.Dequeue().GetReferencedAssemblies())
            {
                var name = reference.Name;
                if (name == null || IsPlatformLibrary(name) || !seen.Add(name))
                {
                    continue;
                }

                try
                {
                    pending.Enqueue(Assembly.Load(reference));
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // A reference the program does not ship cannot hold definitions either.
                }
            }
        }
    }

    private static bool IsPlatformLibrary(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name is "mscorlib" or "netstandard" or "WindowsBase";

    private static bool References(Assembly assembly, string name)
    {
        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            if (string.Equals(reference.Name, name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
