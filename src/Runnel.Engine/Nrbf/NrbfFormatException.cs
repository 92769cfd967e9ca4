namespace Runnel.Engine.Nrbf;

/// <summary>
/// The one error for every defect of an NRBF stream: not NRBF at all, cut short, the wrong root class, a member of
/// the wrong type, an impossible list. The message says what was wrong; the decoder's own error, if any, is inside.
/// </summary>
public sealed class NrbfFormatException : Exception
{
    public NrbfFormatException(string message) : base(message) { }

    public NrbfFormatException(string message, Exception inner) : base(message, inner) { }
}
