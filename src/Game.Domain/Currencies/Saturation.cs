namespace Game.Domain.Currencies;

/// <summary>
/// Amounts are saved as 32-bit values, but rewards multiplied by a multiplier or refills after a long
/// absence can pass that range; they are worked out in 64 bits and held at the range's ends rather
/// than wrapped around into a negative amount.
/// </summary>
public static class Saturation
{
    public static int ToInt(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    public static int Add(int a, int b) => ToInt((long)a + b);

    public static int Subtract(int a, int b) => ToInt((long)a - b);

    public static int Multiply(int a, int b) => ToInt((long)a * b);
}
