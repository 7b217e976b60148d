namespace Tillvale.Platform.Content;

/// <summary>A design asset that cannot be had: a bad name, a missing or garbled file, or a name
/// asked for as two types. The message names the asset's file and the problem.</summary>
public sealed class DesignAssetException : Exception
{
    public DesignAssetException(string message, Exception? innerException = null)
        : base(message, innerException)
    {
    }
}
