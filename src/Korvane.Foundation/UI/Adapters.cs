using Korvane.Formulas;
using Korvane.Numerics;
using Korvane.Platform.Binding;
using Korvane.Platform.Logging;

namespace Korvane.UI;

/// <summary>The approximate equality of the kit's float tests: relative 1e-6, or eight of the smallest floats near zero.</summary>
public static class ApproxFloat
{
    public static bool Equal(float a, float b) =>
        Math.Abs(a - b) < Math.Max(0.000001f * Math.Max(Math.Abs(a), Math.Abs(b)), float.Epsilon * 8f);
}

/// <summary>Numerator over denominator as a float: 0 for a denominator below 0.0001, 0 and an error for a non-finite quotient.</summary>
public sealed class BigDoubleRatioAdapter(string name, ViewVariableReference<BigDouble> numerator, ViewVariableReference<BigDouble> denominator) : Adapter<float>(name)
{
    private static readonly BigDouble MinDenominator = 0.0001f;

    protected override float Adapt()
    {
        var n = Resolve(numerator).Value;
        var d = Resolve(denominator).Value;
        if (d < MinDenominator)
        {
            return 0f;
        }

        var r = (n / d).ToFloatUnsafe();
        if (!float.IsFinite(r))
        {
            Log.Error(string.Concat("[BigDoubleRatioAdapter] Failed to divide '", BigString.ToString(n), "' / '", r.ToString(System.Globalization.CultureInfo.InvariantCulture), "'"));
            return 0f;
        }

        return r;
    }
}

public sealed class BigDoubleToFloatAdapter(string name, ViewVariableReference<BigDouble> source) : Adapter<float>(name)
{
    protected override float Adapt() => Resolve(source).Value.ToFloatUnsafe();
}

public sealed class BoolToFloatAdapter(string name, ViewVariableReference<bool> source) : Adapter<float>(name)
{
    public float TrueFloat { get; init; } = 1f;

    public float FalseFloat { get; init; }

    protected override float Adapt() => Resolve(source).Value ? TrueFloat : FalseFloat;
}

public sealed class IntToFloatAdapter(string name, ViewVariableReference<int> source) : Adapter<float>(name)
{
    protected override float Adapt() => Resolve(source).Value;
}

/// <summary>The source times 100 in single precision, rounded half to even (0.155 gives 16).</summary>
public sealed class FloatToPercentAdapter(string name, ViewVariableReference<float> source) : Adapter<float>(name)
{
    protected override float Adapt() => Percent(Resolve(source).Value);

    public static float Percent(float value)
    {
        var product = value * 100f;
        return MathF.Round(product, MidpointRounding.ToEven);
    }
}

/// <summary>(source + 1) × precision rounded half to even, over precision (0.5 gives 1.5).</summary>
public sealed class FloatToMultiplierAdapter(string name, ViewVariableReference<float> source) : Adapter<float>(name)
{
    public int Precision { get; init; } = 100;

    protected override float Adapt() => Multiplier(Resolve(source).Value, Precision);

    public static float Multiplier(float value, int precision)
    {
        var scaled = (value + 1f) * precision;
        return MathF.Round(scaled, MidpointRounding.ToEven) / precision;
    }
}
