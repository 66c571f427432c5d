namespace Korvane.UserData;

/// <summary>A saved record declared two fields under the same key.</summary>
public sealed class UdDuplicatedPropertyKeyException : Exception
{
    public UdDuplicatedPropertyKeyException()
    {
    }

    public UdDuplicatedPropertyKeyException(string message)
        : base(message)
    {
    }

    public UdDuplicatedPropertyKeyException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
