using System.Numerics;
using Korvane.Numerics;
using Korvane.Platform.Logging;
using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;

namespace Korvane.UserData;

/// <summary>
/// Builds the formatter set of the save format and makes it the serializer's default options.
/// Every leaf type that saved records hold gets its formatter and, as asked per type, the
/// nullable, array, list and text-keyed dictionary formatters. The game adds its own value
/// types (its reward value) through <see cref="RegisterGameFormatter{T}"/> before set-up.
/// </summary>
public static class MessagePackConfigurator
{
    internal const string MissingFormatterMessage = "[MessagePack] No formatter registered for '{0}'";

    private static readonly System.Text.CompositeFormat MissingFormatter = System.Text.CompositeFormat.Parse(MissingFormatterMessage);

    private static readonly object Gate = new();
    private static readonly List<Registration> GameRegistrations = new();
    private static MessagePackSerializerOptions? configured;

    [Flags]
    public enum Opt
    {
        None = 0,
        Value = 1,
        Array = 2,
        Nullable = 4,
        List = 8,
        Dict = 16,
        All = Value | Array | Nullable | List | Dict,
    }

    /// <summary>The options of every save read and write; configured on first use.</summary>
    public static MessagePackSerializerOptions Options
    {
        get
        {
            lock (Gate)
            {
                return configured ?? ConfigureLocked();
            }
        }
    }

    /// <summary>
    /// Adds a value type of the game to the formatter set; the next <see cref="ConfigureMessagePack"/>
    /// registers and verifies it with the framework's own types. A second registration of one
    /// type replaces the first.
    /// </summary>
    public static void RegisterGameFormatter<T>(IMessagePackFormatter<T> formatter, Opt options = Opt.All)
    {
        ArgumentNullException.ThrowIfNull(formatter);
        lock (Gate)
        {
            GameRegistrations.RemoveAll(r => r.Type == typeof(T));
            GameRegistrations.Add(Registration.Of(formatter, options));
            configured = null;
        }
    }

    /// <summary>
    /// Builds and checks the formatter set once without making it the serializer's options and
    /// without logging, so that the set-up proper finds the library's types loaded and its code
    /// compiled. A start runs it on a worker thread while the window opens; safe from any thread.
    /// </summary>
    public static void WarmUp()
    {
        List<Registration> registrations;
        lock (Gate)
        {
            registrations = FrameworkRegistrations().Concat(GameRegistrations).ToList();
        }

        var resolver = BuildResolver(registrations);
        foreach (var type in Shapes(registrations))
        {
            try
            {
                _ = resolver.GetFormatterDynamic(type);
            }
            catch (Exception)
            {
                // The set-up proper reports what is missing.
            }
        }
    }

    public static void ConfigureMessagePack()
    {
        lock (Gate)
        {
            ConfigureLocked();
        }
    }

    /// <summary>
    /// Adds <paramref name="formatter"/> (with <see cref="Opt.Value"/>) and the shape formatters
    /// whose bits are set, in the order nullable, array, list, dictionary.
    /// </summary>
    public static void RegisterFormatters<T>(List<IMessagePackFormatter> list, IMessagePackFormatter<T>? formatter, Opt options)
    {
        ArgumentNullException.ThrowIfNull(list);
        if ((options & Opt.Value) != 0)
        {
            if (formatter is null)
            {
                throw new ArgumentNullException(nameof(formatter), typeof(T).FullName);
            }

            list.Add(formatter);
        }

        if ((options & Opt.Nullable) != 0 && typeof(T).IsValueType && formatter is not null)
        {
            list.Add((IMessagePackFormatter)Activator.CreateInstance(typeof(StaticNullableFormatter<>).MakeGenericType(typeof(T)), formatter)!);
        }

        if ((options & Opt.Array) != 0)
        {
            list.Add(new ArrayFormatter<T>());
        }

        if ((options & Opt.List) != 0)
        {
            list.Add(new ListFormatter<T>());
        }

        if ((options & Opt.Dict) != 0)
        {
            list.Add(new DictionaryFormatter<string, T>());
        }
    }

    private static MessagePackSerializerOptions ConfigureLocked()
    {
        var registrations = FrameworkRegistrations().Concat(GameRegistrations).ToList();
        var resolver = BuildResolver(registrations);
        Verify(resolver, registrations);

        var options = MessagePackSerializerOptions.Standard
            .WithResolver(resolver)
            .WithSecurity(MessagePackSecurity.TrustedData.WithMaximumObjectGraphDepth(SaveDepthGuard.MaxDepth * 4));
        MessagePackSerializer.DefaultOptions = options;
        configured = options;
        return options;
    }

    private static IFormatterResolver BuildResolver(List<Registration> registrations)
    {
        var resolvers = new IFormatterResolver[]
        {
            BuiltinResolver.Instance,
            PrimitiveObjectResolver.Instance,
            StandardResolver.Instance,
        };

        var formatters = new List<IMessagePackFormatter> { new DictionaryFormatter<string, string>() };
        foreach (var registration in registrations)
        {
            registration.Register(formatters);
        }

        return CompositeResolver.Create(formatters, resolvers);
    }

    private static IEnumerable<Registration> FrameworkRegistrations()
    {
        yield return Registration.Of<bool>(null, Opt.Dict);
        yield return Registration.Of<int>(null, Opt.Dict);
        yield return Registration.Of<float>(null, Opt.Dict);
        yield return Registration.Of<double>(null, Opt.Dict);
        yield return Registration.Of<DateTime>(null, Opt.Dict);

        // The engine's vector types are System.Numerics here; they have no formatter in the
        // library, so ours come with the value bit on.
        yield return Registration.Of(VectorFormatters.Vector2, Opt.Value | Opt.Dict);
        yield return Registration.Of(VectorFormatters.Vector3, Opt.Value | Opt.Dict);
        yield return Registration.Of(VectorFormatters.Vector4, Opt.Value | Opt.Dict);

        yield return Registration.Of(BigDoubleFormatter.Instance, Opt.All);
        yield return Registration.Of(FixedDoubleFormatter.Instance, Opt.All);
        yield return Registration.Of(GameTimeFormatter.Instance, Opt.All);
    }

    private static void Verify(IFormatterResolver resolver, List<Registration> registrations) => Verify(resolver, Shapes(registrations));

    private static List<Type> Shapes(List<Registration> registrations)
    {
        var types = new List<Type> { typeof(string), typeof(string[]), typeof(List<string>), typeof(Dictionary<string, string>) };
        foreach (var registration in registrations)
        {
            types.AddRange(registration.Shapes());
        }

        return types;
    }

    /// <summary>Logs one error per type the resolver has no formatter for; never throws.</summary>
    internal static void Verify(IFormatterResolver resolver, IEnumerable<Type> types)
    {
        foreach (var type in types)
        {
            object? formatter;
            try
            {
                formatter = resolver.GetFormatterDynamic(type);
            }
            catch (Exception)
            {
                formatter = null;
            }

            if (formatter is null)
            {
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, MissingFormatter, type));
            }
        }
    }

    private sealed class Registration
    {
        private Registration(Type type, Action<List<IMessagePackFormatter>> register)
        {
            Type = type;
            Register = register;
        }

        public Type Type { get; }

        public Action<List<IMessagePackFormatter>> Register { get; }

        public static Registration Of<T>(IMessagePackFormatter<T>? formatter, Opt options) =>
            new(typeof(T), list => RegisterFormatters(list, formatter, options));

        /// <summary>The type itself, its nullable form (value types), array, list and text-keyed dictionary.</summary>
        public IEnumerable<Type> Shapes()
        {
            yield return Type;
            if (Type.IsValueType)
            {
                yield return typeof(Nullable<>).MakeGenericType(Type);
            }

            yield return Type.MakeArrayType();
            yield return typeof(List<>).MakeGenericType(Type);
            yield return typeof(Dictionary<,>).MakeGenericType(typeof(string), Type);
        }
    }
}

/// <summary>Vectors as arrays of float 32, the form saved records have always used.</summary>
internal static class VectorFormatters
{
    public static readonly IMessagePackFormatter<Vector2> Vector2 = new Vector2Formatter();
    public static readonly IMessagePackFormatter<Vector3> Vector3 = new Vector3Formatter();
    public static readonly IMessagePackFormatter<Vector4> Vector4 = new Vector4Formatter();

    internal static void ReadFloats(ref MessagePackReader reader, scoped Span<float> values)
    {
        var count = reader.ReadArrayHeader();
        if (count != values.Length)
        {
            throw new MessagePackSerializationException($"A vector of {values.Length} floats was expected, found an array of {count}");
        }

        for (var i = 0; i < values.Length; i++)
        {
            values[i] = reader.ReadSingle();
        }
    }
}

internal sealed class Vector2Formatter : IMessagePackFormatter<Vector2>
{
    public void Serialize(ref MessagePackWriter writer, Vector2 value, MessagePackSerializerOptions options)
    {
        writer.WriteArrayHeader(2);
        writer.Write(value.X);
        writer.Write(value.Y);
    }

    public Vector2 Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        Span<float> v = stackalloc float[2];
        VectorFormatters.ReadFloats(ref reader, v);
        return new Vector2(v[0], v[1]);
    }
}

internal sealed class Vector3Formatter : IMessagePackFormatter<Vector3>
{
    public void Serialize(ref MessagePackWriter writer, Vector3 value, MessagePackSerializerOptions options)
    {
        writer.WriteArrayHeader(3);
        writer.Write(value.X);
        writer.Write(value.Y);
        writer.Write(value.Z);
    }

    public Vector3 Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        Span<float> v = stackalloc float[3];
        VectorFormatters.ReadFloats(ref reader, v);
        return new Vector3(v[0], v[1], v[2]);
    }
}

internal sealed class Vector4Formatter : IMessagePackFormatter<Vector4>
{
    public void Serialize(ref MessagePackWriter writer, Vector4 value, MessagePackSerializerOptions options)
    {
        writer.WriteArrayHeader(4);
        writer.Write(value.X);
        writer.Write(value.Y);
        writer.Write(value.Z);
        writer.Write(value.W);
    }

    public Vector4 Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        Span<float> v = stackalloc float[4];
        VectorFormatters.ReadFloats(ref reader, v);
        return new Vector4(v[0], v[1], v[2], v[3]);
    }
}
