using Korvane.Platform.Random;
using System.Text.RegularExpressions;

namespace Korvane.UserData;

/// <summary>
/// What the envelope writer and reader take from outside: the integrity constant mixed into the
/// save's hash, the source of the random salt and the clock for the time of writing. The
/// constant is a setting (its default is the value the shipped files were written with) and is
/// never logged. The hash only detects damaged files; with a constant shipped in the client it
/// does not stop anybody from editing a save.
/// </summary>
public sealed partial class SaveEnvironment
{
    /// <summary>The integrity constant that the game's files are written with.</summary>
    public const string BuiltInHashSalt = "q3vx8k2mz7rb4tn9wc6hy1pd";

    private static SaveEnvironment defaultEnvironment = new();

    private readonly string hashSalt = BuiltInHashSalt;

    /// <summary>The process-wide environment; roots use it unless given their own.</summary>
    public static SaveEnvironment Default
    {
        get => Volatile.Read(ref defaultEnvironment);
        set => Volatile.Write(ref defaultEnvironment, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>24 lowercase letters and digits.</summary>
    public string HashSalt
    {
        get => hashSalt;
        init
        {
            Validate(value);
            hashSalt = value;
        }
    }

    /// <summary>
    /// Draws the salt: a signed 32-bit integer from int.MinValue up to but excluding int.MaxValue.
    /// </summary>
    public Func<int> SaltSource { get; init; } = static () => EngineRandom.Range(int.MinValue, int.MaxValue);

    /// <summary>The clock whose UTC time is stored in every save.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Makes the digest report failure, as a broken crypto provider would.</summary>
    internal bool FailDigestForTests { get; init; }

    /// <summary>Throws when <paramref name="hashSalt"/> is not 24 lowercase letters and digits; the message never carries the value.</summary>
    public static void Validate(string? hashSalt)
    {
        if (hashSalt is null || !SaltPattern().IsMatch(hashSalt))
        {
            throw new ArgumentException("The save integrity constant must be 24 lowercase letters or digits", nameof(hashSalt));
        }
    }

    [GeneratedRegex("^[a-z0-9]{24}$", RegexOptions.CultureInvariant)]
    private static partial Regex SaltPattern();
}
