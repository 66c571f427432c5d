namespace Korvane.ExpressionParser;

/// <summary>The base of every error the formula compiler reports for a formula text.</summary>
public class ExpressionException : Exception
{
    public ExpressionException()
    {
    }

    public ExpressionException(string message)
        : base(message)
    {
    }

    public ExpressionException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

/// <summary>A formula text that the grammar does not accept.</summary>
public class ExpressionSyntaxException : ExpressionException
{
    public ExpressionSyntaxException()
    {
    }

    public ExpressionSyntaxException(string message)
        : base(message)
    {
    }

    public ExpressionSyntaxException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>The formula text that failed.</summary>
    public string Expression { get; init; } = string.Empty;

    /// <summary>Character index where the failure was found.</summary>
    public int Position { get; init; }
}

/// <summary>A call of an unknown function, or of a known one with the wrong number of arguments.</summary>
public class UndefinedFunctionException : ExpressionException
{
    public UndefinedFunctionException()
    {
    }

    public UndefinedFunctionException(string message)
        : base(message)
    {
    }

    public UndefinedFunctionException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public string FunctionName { get; init; } = string.Empty;
}

/// <summary>A variable that no scope in the chain defines.</summary>
public class UndefinedVariableException : ExpressionException
{
    public UndefinedVariableException()
    {
    }

    public UndefinedVariableException(string message)
        : base(message)
    {
    }

    public UndefinedVariableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public string VariableName { get; init; } = string.Empty;
}
